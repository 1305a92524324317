using GyrodialApp;

namespace Gyrodial.Desktop;

/// <summary>
/// The desktop's answers to the application's bridge commands: log file, language, permissions,
/// sensors, exit; advertising does not exist on the desktop and is only recorded.
/// </summary>
public sealed class DesktopHost : IHost
{
    readonly HostLog log;
    readonly PreferenceStore settings;
    readonly string dataDirectory;

    public DesktopHost(string dataDirectory, string language, MediaStore? media = null)
    {
        this.dataDirectory = dataDirectory;
        Media = media ?? new MediaStore(log: m => log!.Write(m));
        Language = language;
        log = new HostLog(dataDirectory);
        settings = new PreferenceStore(Path.Combine(dataDirectory, "host.json"));
        log.Option = int.TryParse(settings.GetString("log_opt", "0"), out var opt) ? opt : 0;
        Album = new AlbumPicker(() => Media.PicturesDir, m => log.Write(m));
    }

    /// <summary>The file chooser behind "pick_album".</summary>
    public AlbumPicker Album { get; }

    /// <summary>"set_log_opt" 1: the application's own lines are not recorded until 0 is set again.</summary>
    public const int LogOptPaused = 1;

    public string Language { get; }
    public HostLog Log => log;

    /// <summary>The public picture folder ("check_pub_dir", "save_media").</summary>
    public MediaStore Media { get; }

    /// <summary>The heading source's sensor bits ("get_sensor_flag").</summary>
    public Func<int> SensorFlags { get; set; } = () => 0;

    /// <summary>Tells the heading source which method the user chose ("set_magnetic").</summary>
    public Action<int> SetMagnetic { get; set; } = _ => { };

    /// <summary>The phone as heading source: "phone_open", "phone_state", "phone_release" (see <see cref="PhoneHeadingSource.Answer"/>).</summary>
    public Func<string, string, string>? Phone { get; set; }

    /// <summary>The location service ("get_location"), started by the first request.</summary>
    public GeoClueLocation Location { get; set; } = new();

    /// <summary>Host events for the application, delivered on the UI thread at the next frame.</summary>
    public static void RaiseEvent(string name, string data)
    {
        var json = JsonValue.NewObject().Set("name", name).Set("data", data).ToString();
        MainThread.Post(() => PlatformUtils.OnPlatEvent(json));
    }

    /// <summary>A short tip through the application's own tip float.</summary>
    public static void ShowTip(string tip) => RaiseEvent("show_float", GCrypto.Base64Encode(tip));

    public int CommC2PInt(string cmd, int def, string json)
    {
        switch (cmd)
        {
            case "write_log":
                if (log.Option != LogOptPaused) log.Write(json);
                return 0;
            case "check_permission":
                return 1; // a desktop grants its own files and cameras
            case "request_permission":
                return 0;
            case "exit_app":
                log.Write("exit_app " + json);
                Application.Quit();
                return 0;
            case "get_sensor_flag":
                return SensorFlags();
            case "has_touch_screen":
                return TouchScreens.Present() ? 1 : 0;
            case "set_magnetic":
                SetMagnetic(int.TryParse(json, out var m) ? m : 0);
                return 0;
            case "phone_open" or "phone_release":
                return int.TryParse(Phone?.Invoke(cmd, json), out var done) ? done : def;
            case "get_api":
                return MediaStore.GetApi();
            case "check_pub_dir":
                return Media.CheckPubDir(json);
            case "save_media":
                return Media.SaveMedia(json);
            case "set_ad_type" or "set_ad_param" or "set_config" or "init_ads" or "create_banner" or "load_and_show_interstitial":
                log.Write($"{cmd} (no advertising on the desktop) {json}");
                return def;
            case "personal_ads":
                settings.SetString("personal_ads", json == "1" ? "1" : "0");
                settings.Flush();
                return 1;
            case "clear_log":
                log.Clear();
                return 0;
            case "set_log_opt":
                log.Option = int.TryParse(json, out var opt) && opt == LogOptPaused ? LogOptPaused : 0;
                // Written even while paused, so the log shows why it has a gap.
                log.Write(log.Option == LogOptPaused ? "log paused by the user" : "log recording");
                settings.SetString("log_opt", log.Option.ToString(System.Globalization.CultureInfo.InvariantCulture));
                settings.Flush();
                return 0;
            case "login":
                // No WeChat, QQ, Huawei or Apple app answers on a desktop: say which routes do.
                log.Write("login " + (json is "wx" or "qq" or "hw" or "sa" ? json : "?") + " (needs the phone app)");
                ShowTip(ProviderTip);
                return 0;
            case "user_info":
                log.Write("user_info " + UserSummary(json));
                return 0;
            case "logout":
                log.Write("logout " + (SafeSegment(json) && json.All(char.IsAsciiLetter) ? json : "?"));
                return 0;
            case "is_wx_install":
                return 0;
            case "pick_album":
                Album.Pick();
                return 0;
            case "oss_put_object":
                return ObjectStoreHost.Put(json, GApp.SERVER_ROOT, Session.TokenToSend(), m => log.Write(m));
            case "wx_share_url" or "qq_share_url":
                return ShareLink(json);
            default:
                return def;
        }
    }

    public string CommC2PStr(string cmd, string def, string json)
    {
        switch (cmd)
        {
            case "get_language":
                return Language;
            case "get_config":
                // "pa" reads back the "personal_ads" choice; off until the user turns it on.
                return json == "pa" ? settings.GetString("personal_ads", "0") : settings.GetString("config." + json, def);
            case "get_external_storage_path":
                return StoragePath(json, def);
            case "phone_state":
                return Phone?.Invoke(cmd, json) ?? def;
            case "get_location":
                return Location.Answer(def);
            case "oss_url":
                return ObjectStoreHost.Url(json, GApp.SERVER_ROOT) is { Length: > 0 } url ? url : def;
            default:
                return def;
        }
    }

    public const string ProviderTip = "此登录方式需要手机应用。桌面版请使用邮箱和密码、用户号和PIN码，或体验帐号登录";

    /// <summary>The user report as the log may keep it: the number and the route, nothing else.</summary>
    static string UserSummary(string json)
    {
        var user = JsonValue.Parse(json);
        var uid = user?["uid"]?.AsString ?? "";
        var plat = user?["plat"]?.AsString ?? "";
        return "uid=" + (uid.All(char.IsAsciiDigit) ? uid : "?") + " plat=" + (plat.All(char.IsAsciiLetter) ? plat : "?");
    }

    static int ShareLink(string json)
    {
        var arg = JsonValue.Parse(json);
        var url = arg?["url"]?.AsString ?? "";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
        {
            ShowTip("分享链接无效");
            return 0;
        }
        Clipboard.Text = url;
        ShowTip("分享链接已复制到剪贴板");
        return 0;
    }

    string StoragePath(string json, string def)
    {
        var arg = JsonValue.Parse(json);
        var main = arg?["main"]?.AsString ?? "";
        var sub = arg?["sub"]?.AsString ?? "";
        // Folder names come from the application, but keep them to one plain path segment each.
        if (!SafeSegment(main) || !SafeSegment(sub)) return def;
        var dir = Path.Combine(dataDirectory, "storage", main, sub);
        try
        {
            Directory.CreateDirectory(dir);
            return dir + Path.DirectorySeparatorChar;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"get_external_storage_path failed: {e.Message}");
            return def;
        }
    }

    static bool SafeSegment(string s) =>
        s.Length > 0 && s != "." && s != ".." && s.IndexOfAny(['/', '\\', '\0']) < 0;
}
