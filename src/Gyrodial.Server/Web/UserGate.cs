using System.Globalization;

namespace Gyrodial.Server.Web;

/// <summary>
/// The one check every api that acts as a user goes through (registered with
/// <see cref="ApiRegistry.AddUser"/>): the user comes from the session token in the request's
/// "token" field, never from the "uid" it names. A missing, unknown, revoked or idle token, or
/// a "uid" naming someone else, is answered 401. A request without a token that names user
/// 100000 is the shared demo account, let through only where the api's <see cref="DemoRule"/> allows.
/// </summary>
public static class UserGate
{
    public const string TokenField = "token";
    public const string UidField = "uid";

    public static ApiHandler Wrap(UserApiHandler handler, DemoRule demo)
    {
        ArgumentNullException.ThrowIfNull(handler);
        return async req =>
        {
            var (user, refusal) = await CheckAsync(req, demo).ConfigureAwait(false);
            return refusal ?? await handler(req, user!).ConfigureAwait(false);
        };
    }

    public static async Task<(SignedInUser? User, ApiReply? Refusal)> CheckAsync(ApiRequest req, DemoRule demo)
    {
        ArgumentNullException.ThrowIfNull(req);
        var named = NamedUid(req);
        var token = req.Text(TokenField);
        if (string.IsNullOrEmpty(token))
        {
            if (named == SignedInUser.DemoUid)
            {
                return demo == DemoRule.Allowed
                    ? (new SignedInUser(SignedInUser.DemoUid, null), null)
                    : (null, ApiReply.Fail(ApiCode.Forbidden, Tips.DemoRefused));
            }
            return (null, ApiReply.Fail(ApiCode.Unauthorized, Tips.SignInFirst));
        }
        var hash = Sessions.Hash(token);
        var uid = await TokenUserAsync(req.Server, token, req.Aborted).ConfigureAwait(false);
        if (uid is null)
            return (null, ApiReply.Fail(ApiCode.Unauthorized, Tips.SessionEnded));
        if (named is not null && named != uid)
            return (null, ApiReply.Fail(ApiCode.Unauthorized, Tips.NotYourAccount));
        return (new SignedInUser(uid.Value, hash), null);
    }

    /// <summary>The user a session token proves, or null. The same check serves routes outside the
    /// envelope (the object store's upload).</summary>
    public static async Task<long?> TokenUserAsync(ServerContext server, string token, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(server);
        var hash = Sessions.Hash(token);
        var uid = server.Sessions.Find(hash);
        if (uid is null)
        {
            await using (var conn = await server.Database.OpenConnectionAsync(ct).ConfigureAwait(false))
                uid = await Sessions.ResolveAsync(conn, token, ct).ConfigureAwait(false);
            if (uid is not null)
                server.Sessions.Remember(hash, uid.Value);
        }
        return uid;
    }

    /// <summary>The user number the request names: null when it names none ("0" and "" are none);
    /// a text that is not a number names nobody who could hold a token, so it is refused as such.</summary>
    static long? NamedUid(ApiRequest req)
    {
        var text = req.TextOrNumber(UidField);
        if (string.IsNullOrEmpty(text) || text == "0")
            return null;
        return long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1;
    }
}
