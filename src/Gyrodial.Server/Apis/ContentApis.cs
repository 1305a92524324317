using System.Collections.Concurrent;
using System.Text;
using System.Text.RegularExpressions;
using Dapper;
using Gyrodial.Server.Storage;
using Gyrodial.Server.Web;

namespace Gyrodial.Server.Apis;

/// <summary>"config" (the configuration sections) and "resource" (the agreement and policy texts).</summary>
public sealed partial class ContentApis : IApiFamily
{
    public SchemaFamily? Schema { get; } = new("content",
    [
        // Installations that asked for the configuration: when each was first and last seen.
        new Migration(1, """
            CREATE TABLE installs (
                guid TEXT PRIMARY KEY,
                plat TEXT NOT NULL,
                app_ver BIGINT NOT NULL,
                first_seen BIGINT NOT NULL,
                last_seen BIGINT NOT NULL,
                seen BIGINT NOT NULL
            )
            """),
    ]);

    /// <summary>An installation is recorded at most once a minute: a client that asks again and
    /// again costs no write each time.</summary>
    private static readonly TimeSpan RecordEvery = TimeSpan.FromMinutes(1);
    private const int MaxRemembered = 100_000;
    private readonly ConcurrentDictionary<string, long> _recorded = new(StringComparer.Ordinal);
    private int _remembered; // ConcurrentDictionary.Count takes every lock: keep our own count


    public void Map(ApiRegistry apis)
    {
        ArgumentNullException.ThrowIfNull(apis);
        apis.Add(ApiRegistry.AppFolder, "config", ConfigAsync);
        apis.Add(ApiRegistry.AppFolder, "resource", ResourceAsync);
    }

    /// <summary>The client's version of each section that it caches, by the field it sends it in.</summary>
    private static readonly Dictionary<string, string> VersionFields = new()
    {
        ["config"] = "ver_config",
        ["notice"] = "ver_notice",
        ["union"] = "ver_union",
    };

    private async Task<ApiReply> ConfigAsync(ApiRequest req)
    {
        var guid = req.Text("guid");
        var plat = req.Text("plat");
        var appVer = req.Integer("ver") ?? 0;
        var known = new Dictionary<string, string?>();
        foreach (var (section, field) in VersionFields)
            known[section] = req.TextOrNumber(field);

        if (guid is not null && GuidPattern().IsMatch(guid) && Due(guid))
            await RecordInstallAsync(req, guid, plat, appVer).ConfigureAwait(false);

        var sections = req.Server.Content.Config.Sections;
        return ApiReply.Ok(w =>
        {
            foreach (var s in sections)
            {
                // A section the client already holds at this version is left out.
                if (s.Ver is not null && known.TryGetValue(s.Name, out var has) && has == s.Ver)
                    continue;
                w.WritePropertyName(s.Name);
                w.WriteRawValue(s.Json, skipInputValidation: true);
            }
        });
    }

    private bool Due(string guid)
    {
        var now = Environment.TickCount64;
        if (Volatile.Read(ref _remembered) >= MaxRemembered)
        {
            _recorded.Clear();
            Volatile.Write(ref _remembered, 0);
        }
        // Compare-and-swap, so of two posts at the same moment only one records.
        while (true)
        {
            if (!_recorded.TryGetValue(guid, out var last))
            {
                if (_recorded.TryAdd(guid, now))
                {
                    Interlocked.Increment(ref _remembered);
                    return true;
                }
                continue;
            }
            if (now - last < (long)RecordEvery.TotalMilliseconds)
                return false;
            if (_recorded.TryUpdate(guid, now, last))
                return true;
        }
    }

    private static async Task RecordInstallAsync(ApiRequest req, string guid, string? plat, long appVer)
    {
        var platform = plat is not null && PlatPattern().IsMatch(plat) ? plat : "";
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        await using var conn = await req.Server.Database.OpenConnectionAsync(req.Aborted).ConfigureAwait(false);
        await conn.ExecuteAsync(new CommandDefinition(
            "INSERT INTO installs (guid, plat, app_ver, first_seen, last_seen, seen) VALUES (@guid, @plat, @appVer, @now, @now, 1) " +
            "ON CONFLICT (guid) DO UPDATE SET plat = excluded.plat, app_ver = excluded.app_ver, last_seen = excluded.last_seen, seen = installs.seen + 1",
            new { guid, plat = platform, appVer, now }, cancellationToken: req.Aborted)).ConfigureAwait(false);
    }

    private static Task<ApiReply> ResourceAsync(ApiRequest req)
    {
        var name = req.RequiredText("name");
        var time = req.TextOrNumber("time");
        // The copy in the client's language when there is one, so the text consented to is the one read.
        var suffix = Pages.RawTextPage.LanguageSuffix(req.TextOrNumber("lang"));
        var text = (suffix.Length > 0 ? req.Server.Content.Text(name + suffix) : null) ?? req.Server.Content.Text(name);
        if (text is null)
            return Task.FromResult(ApiReply.Fail(ApiCode.NotFound, Web.Tips.UnknownResource));
        if (!string.IsNullOrEmpty(time) && time == text.Time)
            return Task.FromResult(ApiReply.Fail(ApiCode.Unchanged, Web.Tips.Unchanged));
        var res = Convert.ToBase64String(Encoding.UTF8.GetBytes(text.Text));
        return Task.FromResult(ApiReply.Ok(w =>
        {
            w.WriteString("name", name);
            w.WriteString("res", res);
            w.WriteString("time", text.Time);
        }));
    }

    [GeneratedRegex("^[0-9A-Za-z-]{1,64}$", RegexOptions.CultureInvariant)]
    private static partial Regex GuidPattern();

    [GeneratedRegex("^[A-Za-z]{1,16}$", RegexOptions.CultureInvariant)]
    private static partial Regex PlatPattern();
}
