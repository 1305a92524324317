using System.Text.RegularExpressions;
using Gyrodial.Server.Pages;

namespace Gyrodial.Server.Web;

/// <summary>Which api names each folder answers: "gyrodial" (the application's), "fb", "up".</summary>
public sealed partial class ApiRegistry
{
    public const string AppFolder = "gyrodial";

    private readonly Dictionary<(string Folder, string Api), ApiHandler?> _apis = [];
    private readonly Dictionary<string, DemoRule> _userApis = new(StringComparer.Ordinal);

    /// <summary>Every api that acts as a user ("folder/api") with what the demo account may do there.</summary>
    public IReadOnlyDictionary<string, DemoRule> UserApis => _userApis;

    /// <summary>Every registered api as "folder/api", working or pending.</summary>
    public IEnumerable<string> Names => _apis.Keys.Select(k => k.Folder + "/" + k.Api);

    /// <summary>Adds a working api.</summary>
    public void Add(string folder, string api, ApiHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Put(folder, api, handler);
    }

    /// <summary>Adds an api that acts as a user. Its handler runs only after <see cref="UserGate"/>
    /// has proven who the user is; <paramref name="demo"/> says whether the shared demo account may use it.</summary>
    public void AddUser(string folder, string api, UserApiHandler handler, DemoRule demo)
    {
        Add(folder, api, UserGate.Wrap(handler, demo));
        _userApis[folder + "/" + api] = demo;
    }

    private readonly Dictionary<string, AdminUse> _adminApis = new(StringComparer.Ordinal);

    /// <summary>Every api ("folder/api") that needs the administrator key, and for which requests.</summary>
    public IReadOnlyDictionary<string, AdminUse> AdminApis => _adminApis;

    /// <summary>Adds an api every request of which must carry the administrator key; the handler checks it.</summary>
    public void AddAdmin(string folder, string api, ApiHandler handler)
    {
        Add(folder, api, handler);
        _adminApis[folder + "/" + api] = AdminUse.Always;
    }

    /// <summary>Marks a registered api whose requests with <paramref name="field"/> = <paramref name="value"/>
    /// need the administrator key.</summary>
    public void MarkAdmin(string folder, string api, string field, string value)
    {
        if (!_apis.ContainsKey((folder, api)))
            throw new InvalidOperationException($"api '{folder}/{api}' is not registered");
        _adminApis[folder + "/" + api] = new AdminUse(field, value);
    }

    /// <summary>The parts families add to the moderation page.</summary>
    public IList<IAdminSection> AdminSections { get; } = [];

    /// <summary>Every route of the moderation page that acts (all need its key's session).</summary>
    public IEnumerable<string> AdminRoutes =>
        AdminPage.Actions.Concat(AdminSections.Select(s => s.Action)).Select(a => AdminPage.PagePath + a);

    /// <summary>What a family deletes of a cancelled account (its posts, pictures, messages).</summary>
    public IList<AccountCleanup> AccountCleanups { get; } = [];

    public void AddAccountCleanup(AccountCleanup cleanup)
    {
        ArgumentNullException.ThrowIfNull(cleanup);
        AccountCleanups.Add(cleanup);
    }

    /// <summary>An api whose family is not built yet: its posts are checked and answered "not built yet".</summary>
    public void AddPending(string folder, string api) => Put(folder, api, null);

    private void Put(string folder, string api, ApiHandler? handler)
    {
        if (!IsName(folder) || !IsName(api))
            throw new ArgumentException($"'{folder}/{api}' is not a valid api name");
        if (_apis.TryGetValue((folder, api), out var existing) && existing is not null)
            throw new InvalidOperationException($"api '{folder}/{api}' is registered twice");
        _apis[(folder, api)] = handler;
    }

    /// <summary>true when the api exists; <paramref name="handler"/> is null for a pending one.</summary>
    public bool TryFind(string folder, string api, out ApiHandler? handler) =>
        _apis.TryGetValue((folder, api), out handler);

    /// <summary>Names as they may appear in a route (and so in a log line).</summary>
    public static bool IsName(string? name) => name is not null && NamePattern().IsMatch(name);

    [GeneratedRegex("^[a-z][a-z0-9_]{0,31}$", RegexOptions.CultureInvariant)]
    private static partial Regex NamePattern();
}
