/*
 * Answers the account requests, from opening an account to cancelling it. Map registers the
 * handlers: three sign-in routes that need no session, and five that are given the signed-in user.
 * The sign-in routes check a password, a PIN or a provider's answer, then end in SignedInAsync,
 * which issues a session token and writes the user. Handlers that need the database open their own
 * connection and leave the account SQL to AccountStore. The state kept here between requests is a
 * short-lived cache of accounts, filled and read by UserInfoAsync and cleared of one user by
 * CancelAsync.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Gyrodial.Server.Accounts;
using Gyrodial.Server.Storage;
using Gyrodial.Server.Web;

namespace Gyrodial.Server.Apis;

/// <summary>
/// Sign-in and the account: "login" (e-mail and password; an unknown address opens an account),
/// "loginpin", "auth" (provider routes, only with a configured verifier), and the user-acting
/// "userinfo", "refresh", "pin", "logout" and "cancel_account", which go through <see cref="UserGate"/>.
/// </summary>
public sealed partial class AccountApis : IApiFamily
{
    /// <summary>The apis a client address may call only so often (see <see cref="SignInLimiter"/>).</summary>
    public static readonly IReadOnlySet<string> SignInApis = new HashSet<string>(StringComparer.Ordinal) { "login", "loginpin", "auth" };

    /// <summary>
    /// Checked only when an account is opened; an existing one signs in with whatever password it
    /// has.
    /// </summary>
    public const int MinPasswordLength = 8;
    public const int PinLength = 6;
    /// <summary>
    /// E-mail accounts are stored with "apple", which is not listed, so a provider sign-in cannot
    /// ask for them.
    /// </summary>
    static readonly string[] ProviderPlats = ["wx", "qq", "hw", "sa"];

    public SchemaFamily? Schema => AccountStore.Schema;

    /// <summary>Accounts read lately, by user number, so a busy signed-in client costs no store
    /// read per "userinfo". Trusted for a few seconds; this server drops an entry whenever it
    /// changes the account.</summary>
    private readonly System.Collections.Concurrent.ConcurrentDictionary<long, (Account Account, long ReadAt)> _recent = new();
    /// <summary>
    /// Bounds how long a change made elsewhere, by another server for instance, can stay unseen in
    /// "userinfo".
    /// </summary>
    private static readonly TimeSpan RecentLifetime = TimeSpan.FromSeconds(10);
    private const int MaxRecent = 100_000;
    /// <summary>
    /// Kept beside the dictionary because ConcurrentDictionary.Count takes every lock. It goes up
    /// only for a new key, down for a removed one, and to zero when the cache is emptied.
    /// </summary>
    private int _recentCount;

    public void Map(ApiRegistry apis)
    {
        ArgumentNullException.ThrowIfNull(apis);
        apis.Add(ApiRegistry.AppFolder, "login", LoginAsync);
        apis.Add(ApiRegistry.AppFolder, "loginpin", LoginPinAsync);
        apis.Add(ApiRegistry.AppFolder, "auth", AuthAsync);
        // The demo account may only read itself here; the other user apis refuse it.
        apis.AddUser(ApiRegistry.AppFolder, "userinfo", UserInfoAsync, DemoRule.Allowed);
        apis.AddUser(ApiRegistry.AppFolder, "refresh", RefreshAsync, DemoRule.Refused);
        apis.AddUser(ApiRegistry.AppFolder, "pin", PinAsync, DemoRule.Refused);
        apis.AddUser(ApiRegistry.AppFolder, "logout", LogoutAsync, DemoRule.Refused);
        apis.AddUser(ApiRegistry.AppFolder, "cancel_account", CancelAsync, DemoRule.Refused);
    }

    /// <summary>
    /// Looks the address up and either checks the password or opens an account with it.
    /// </summary>
    static async Task<ApiReply> LoginAsync(ApiRequest req)
    {
        // One spelling per address: it decides both the lookup and the hash kept after a
        // cancellation.
        var mail = (req.RequiredText("mail")).Trim().ToLowerInvariant();
        if (mail.Length > 254 || !MailPattern().IsMatch(mail))
            return ApiReply.Fail(ApiCode.BadField, Web.Tips.BadMail);
        var password = Secret(req, "password");
        if (password.Length == 0)
            return ApiReply.Fail(ApiCode.BadField, Web.Tips.WrongPassword);

        await using var conn = await req.Server.Database.OpenConnectionAsync(req.Aborted).ConfigureAwait(false);
        // TryCreateAsync gives null when another request took the number or the address first. The
        // next pass then finds that account and checks the password against it, or tries a new
        // number; after five passes the reply is Unavailable.
        for (var attempt = 0; attempt < 5; attempt++)
        {
            var account = await AccountStore.ByMailAsync(conn, mail, req.Aborted).ConfigureAwait(false);
            if (account is not null)
            {
                // Checked before the cancelled test, so both paths cost one hash. A cancelled
                // account has no hash left and gets its own answer whatever the password.
                var ok = SecretHash.Verify(password, account.PasswordHash);
                if (account.IsCancelled)
                    return ApiReply.Fail(ApiCode.Forbidden, Web.Tips.Cancelled);
                if (!ok)
                    return ApiReply.Fail(ApiCode.Unauthorized, Web.Tips.WrongPassword);
                return await SignedInAsync(conn, account, req, loginReply: true).ConfigureAwait(false);
            }
            if (password.Length < MinPasswordLength)
                return ApiReply.Fail(ApiCode.BadField, Web.Tips.ShortPassword);
            var fresh = new Account
            {
                Mail = mail,
                Plat = "apple",
                OpenId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)),
                PasswordHash = SecretHash.Create(password),
            };
            if (await AccountStore.TryCreateAsync(conn, req.Server.Database.Kind, fresh, req.Aborted).ConfigureAwait(false) is { } uid)
            {
                // The insert chose the number; the session and the reply both read it from here.
                fresh.Uid = uid;
                return await SignedInAsync(conn, fresh, req, loginReply: true).ConfigureAwait(false);
            }
        }
        return ApiReply.Fail(ApiCode.Unavailable, Web.Tips.Unavailable);
    }

    /// <summary>An unknown number, one without a PIN, a cancelled one and a wrong PIN get the same
    /// answer after the same work; five failures in a row lock the number, known or not.</summary>
    static async Task<ApiReply> LoginPinAsync(ApiRequest req)
    {
        var typed = (req.TextOrNumber("uid") ?? "").Trim();
        var pin = Secret(req, "pin");
        if (typed.Length is 0 or > 12 || !typed.All(char.IsAsciiDigit)
            || !long.TryParse(typed, NumberStyles.None, CultureInfo.InvariantCulture, out var uid))
        {
            // A malformed number costs one hash as well, like a wrong PIN.
            SecretHash.Burn(pin);
            return ApiReply.Fail(ApiCode.Unauthorized, Web.Tips.WrongPin);
        }
        // The parsed number is the key, so "00123" and "123" share one failure count.
        var key = uid.ToString(CultureInfo.InvariantCulture);
        await using var conn = await req.Server.Database.OpenConnectionAsync(req.Aborted).ConfigureAwait(false);
        // A locked number is refused before the PIN is looked at, so even the right PIN fails
        // until the lock ends.
        if (await AccountStore.PinLockedUntilAsync(conn, key, req.Aborted).ConfigureAwait(false) is not null)
            return ApiReply.Fail(ApiCode.Locked, Web.Tips.PinLocked);
        var account = await AccountStore.ByUidAsync(conn, uid, req.Aborted).ConfigureAwait(false);
        // Verify has to stand on the left of the && here: for an unknown or cancelled account it
        // still does the work of a hash, and the right side then refuses.
        var ok = SecretHash.Verify(pin, account?.PinHash) && account is { IsCancelled: false };
        if (!ok)
        {
            await AccountStore.PinFailedAsync(conn, key, req.Aborted).ConfigureAwait(false);
            return ApiReply.Fail(ApiCode.Unauthorized, Web.Tips.WrongPin);
        }
        await AccountStore.PinSucceededAsync(conn, key, req.Aborted).ConfigureAwait(false);
        return await SignedInAsync(conn, account!, req, loginReply: false).ConfigureAwait(false);
    }

    /// <summary>
    /// Signs in with an identity the provider has confirmed, opening an account at the first visit.
    /// Unlike "login", the user's fields go at the top level of the reply.
    /// </summary>
    static async Task<ApiReply> AuthAsync(ApiRequest req)
    {
        var plat = req.Text("plat") ?? "";
        var (identity, refusal) = await VerifyAsync(req, plat).ConfigureAwait(false);
        if (refusal is not null)
            return refusal;
        await using var conn = await req.Server.Database.OpenConnectionAsync(req.Aborted).ConfigureAwait(false);
        // As in LoginAsync, a null from TryCreateAsync means the number was taken, so the identity
        // is looked up again before another insert.
        for (var attempt = 0; attempt < 5; attempt++)
        {
            var account = await AccountStore.ByProviderAsync(conn, plat, identity!.OpenId, identity.UnionId, req.Aborted).ConfigureAwait(false);
            if (account is not null)
            {
                return account.IsCancelled
                    ? ApiReply.Fail(ApiCode.Forbidden, Web.Tips.Cancelled)
                    : await SignedInAsync(conn, account, req, loginReply: false, flat: true).ConfigureAwait(false);
            }
            // Mail stays null, which ByProviderAsync requires to find this account next time.
            var fresh = new Account
            {
                Plat = plat,
                OpenId = identity.OpenId,
                UnionId = identity.UnionId,
                Name = identity.Name ?? "",
                Head = identity.Head ?? "",
            };
            if (await AccountStore.TryCreateAsync(conn, req.Server.Database.Kind, fresh, req.Aborted).ConfigureAwait(false) is { } uid)
            {
                fresh.Uid = uid;
                return await SignedInAsync(conn, fresh, req, loginReply: false, flat: true).ConfigureAwait(false);
            }
        }
        return ApiReply.Fail(ApiCode.Unavailable, Web.Tips.Unavailable);
    }

    /// <summary>A provider's token refresh: verified like "auth", and only for the token's own provider account.</summary>
    static async Task<ApiReply> RefreshAsync(ApiRequest req, SignedInUser user)
    {
        var plat = req.Text("plat") ?? "";
        var (identity, refusal) = await VerifyAsync(req, plat).ConfigureAwait(false);
        if (refusal is not null)
            return refusal;
        await using var conn = await req.Server.Database.OpenConnectionAsync(req.Aborted).ConfigureAwait(false);
        var account = await AccountStore.ByUidAsync(conn, user.Uid, req.Aborted).ConfigureAwait(false);
        // The same choice as ByProviderAsync: a union identifier decides when there is one,
        // otherwise the open identifier.
        var same = account is not null && account.Plat == plat
            && (identity!.UnionId.Length > 0 ? account.UnionId == identity.UnionId : account.OpenId == identity.OpenId);
        return same ? ApiReply.Ok() : ApiReply.Fail(ApiCode.Unauthorized, Web.Tips.NotYourAccount);
    }

    /// <summary>
    /// Replies from the cached account when it is at most ten seconds old, else reads the store and
    /// caches what it found. Either way a cancelled account is refused as an ended session.
    /// </summary>
    async Task<ApiReply> UserInfoAsync(ApiRequest req, SignedInUser user)
    {
        Account? account;
        if (_recent.TryGetValue(user.Uid, out var seen) && Environment.TickCount64 - seen.ReadAt <= (long)RecentLifetime.TotalMilliseconds)
        {
            account = seen.Account;
        }
        else
        {
            await using var conn = await req.Server.Database.OpenConnectionAsync(req.Aborted).ConfigureAwait(false);
            account = await AccountStore.ByUidAsync(conn, user.Uid, req.Aborted).ConfigureAwait(false);
            if (account is not null)
            {
                // A full cache is emptied as a whole rather than entry by entry, at the price of a
                // new store read per user afterwards.
                if (Volatile.Read(ref _recentCount) >= MaxRecent)
                {
                    _recent.Clear();
                    Volatile.Write(ref _recentCount, 0);
                }
                // TryAdd fails when an expired entry is still there; it is then replaced without
                // being counted twice.
                if (_recent.TryAdd(user.Uid, (account, Environment.TickCount64))) Interlocked.Increment(ref _recentCount);
                else _recent[user.Uid] = (account, Environment.TickCount64);
            }
        }
        if (account is null || account.IsCancelled)
            return ApiReply.Fail(ApiCode.Unauthorized, Web.Tips.SessionEnded);
        return ApiReply.Ok(w =>
        {
            w.WritePropertyName("user");
            w.WriteStartObject();
            WriteUser(w, account);
            w.WriteEndObject();
        });
    }

    /// <summary>Sets the PIN (six digits) or, with an empty one, removes it.</summary>
    static async Task<ApiReply> PinAsync(ApiRequest req, SignedInUser user)
    {
        var pin = Secret(req, "pin");
        if (pin.Length != 0 && (pin.Length != PinLength || !pin.All(char.IsAsciiDigit)))
            return ApiReply.Fail(ApiCode.BadField, Web.Tips.BadPin);
        var hash = pin.Length == 0 ? null : SecretHash.Create(pin);
        await using var conn = await req.Server.Database.OpenConnectionAsync(req.Aborted).ConfigureAwait(false);
        await AccountStore.SetPinAsync(conn, user.Uid, hash, req.Aborted).ConfigureAwait(false);
        // Clears failures and any lock left from the old PIN, so the new one works at once. The
        // key must be formatted as in LoginPinAsync.
        await AccountStore.PinSucceededAsync(conn, user.Uid.ToString(CultureInfo.InvariantCulture), req.Aborted).ConfigureAwait(false);
        return ApiReply.Ok();
    }

    /// <summary>Ends the session whose token came with the request; other devices stay signed in.</summary>
    static async Task<ApiReply> LogoutAsync(ApiRequest req, SignedInUser user)
    {
        await using var conn = await req.Server.Database.OpenConnectionAsync(req.Aborted).ConfigureAwait(false);
        // Removed from the store first, so that a lookup after Forget cannot find it there again.
        await Sessions.RevokeAsync(conn, user.TokenHash!, req.Aborted).ConfigureAwait(false);
        req.Server.Sessions.Forget(user.TokenHash!);
        return ApiReply.Ok();
    }

    /// <summary>
    /// Cancels in the store, then runs the other cleanups, then drops what this server remembers of
    /// the user.
    /// </summary>
    async Task<ApiReply> CancelAsync(ApiRequest req, SignedInUser user)
    {
        if (user.Uid == SignedInUser.DemoUid)
            return ApiReply.Fail(ApiCode.Forbidden, Web.Tips.DemoRefused);
        await using var conn = await req.Server.Database.OpenConnectionAsync(req.Aborted).ConfigureAwait(false);
        // Read from the store, not from the cache, because AccountStore.CancelAsync hashes the
        // address it is given and needs an account not yet cancelled.
        var account = await AccountStore.ByUidAsync(conn, user.Uid, req.Aborted).ConfigureAwait(false);
        if (account is null || account.IsCancelled)
            return ApiReply.Fail(ApiCode.Unauthorized, Web.Tips.SessionEnded);
        await AccountStore.CancelAsync(conn, account, req.Aborted).ConfigureAwait(false);
        foreach (var cleanup in req.Server.AccountCleanups)
            await cleanup(req.Server, account.Uid, req.Aborted).ConfigureAwait(false);
        req.Server.Sessions.ForgetUser(account.Uid);
        if (_recent.TryRemove(account.Uid, out _)) Interlocked.Decrement(ref _recentCount);
        return ApiReply.Ok();
    }

    /// <summary>
    /// Returns either an identity or a refusal, never both, so callers that find no refusal may use
    /// the identity as non-null.
    /// </summary>
    static async Task<(VerifiedIdentity? Identity, ApiReply? Refusal)> VerifyAsync(ApiRequest req, string plat)
    {
        if (!ProviderPlats.Contains(plat) || !req.Server.Settings.Verifiers.TryGetValue(plat, out var verifier))
            return (null, ApiReply.Fail(ApiCode.Forbidden, Web.Tips.NoVerifier));
        var identity = await verifier.VerifyAsync(req).ConfigureAwait(false);
        // One identifier is enough. With both empty, ByProviderAsync would search for an empty
        // openid and could join unrelated users in one account.
        if (identity is null || (identity.OpenId.Length == 0 && identity.UnionId.Length == 0))
            return (null, ApiReply.Fail(ApiCode.Unauthorized, Web.Tips.NotVerified));
        return (identity, null);
    }

    /// <summary>The reply of a sign-in: a new session token with the user. "login" also names the
    /// user number and identifier at the top; "auth" is read as a user object itself.</summary>
    static async Task<ApiReply> SignedInAsync(System.Data.Common.DbConnection conn, Account account, ApiRequest req, bool loginReply, bool flat = false)
    {
        var token = await Sessions.IssueAsync(conn, account.Uid, req.Aborted).ConfigureAwait(false);
        return ApiReply.Ok(w =>
        {
            w.WriteString("token", token);
            // "auth" gives token, uid, plat and so on side by side; "login" gives token, uid,
            // openid and a user object; "loginpin" only token and user.
            if (flat)
            {
                WriteUser(w, account);
                return;
            }
            if (loginReply)
            {
                w.WriteString("uid", account.Uid.ToString(CultureInfo.InvariantCulture));
                w.WriteString("openid", account.OpenId);
            }
            w.WritePropertyName("user");
            w.WriteStartObject();
            WriteUser(w, account);
            w.WriteEndObject();
        });
    }

    /// <summary>The back-end user object: "name" is Base64 of the display name.</summary>
    static void WriteUser(Utf8JsonWriter w, Account a)
    {
        w.WriteString("uid", a.Uid.ToString(CultureInfo.InvariantCulture));
        w.WriteString("plat", a.Plat);
        w.WriteString("openid", a.OpenId);
        w.WriteString("unionid", a.UnionId);
        w.WriteString("name", a.Name.Length == 0 ? "" : Convert.ToBase64String(Encoding.UTF8.GetBytes(a.Name)));
        w.WriteString("head", a.Head);
        // After a cancellation the column holds a hash of the address, which is not shown.
        w.WriteString("mail", a.IsCancelled ? "" : a.Mail ?? "");
        w.WriteNumber("score", a.Score);
    }

    /// <summary>A secret sent as Base64 of UTF-8 ("password", "pin"); empty when absent.</summary>
    static string Secret(ApiRequest req, string field)
    {
        var text = req.Text(field);
        if (string.IsNullOrEmpty(text))
            return "";
        // Base64 decodes to fewer bytes than it has characters, so the buffer is large enough and
        // a false result means bad Base64. The limit of 1024 characters allows 768 bytes.
        var bytes = new byte[text.Length];
        if (text.Length > 1024 || !Convert.TryFromBase64String(text, bytes, out var n))
            throw new ApiFieldException();
        try
        {
            // The strict decoder throws on invalid UTF-8; a lenient one would turn different bad
            // bytes into the same replacement character, and so different secrets into one.
            return new UTF8Encoding(false, true).GetString(bytes, 0, n);
        }
        catch (DecoderFallbackException e)
        {
            throw new ApiFieldException(Web.Tips.BadField, e);
        }
    }

    // An address alone: no display name, no angle brackets, no spaces.
    [GeneratedRegex(@"^[a-z0-9._%+\-]+@[a-z0-9\-]+(\.[a-z0-9\-]+)+$", RegexOptions.CultureInvariant)]
    private static partial Regex MailPattern();
}
