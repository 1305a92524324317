namespace GyrodialApp;

/// <summary>
/// The bridge to the host: two outbound calls answered at once, and the two inbound
/// entries the host uses to reach the current scene.
/// </summary>
public static class PlatformUtils
{
    /// <summary>The host; none means no host is attached and every command returns its default.</summary>
    public static IHost? Host { get; set; }

    static bool HostPlatform => GApp.PLATFORM == "Android";

    public static int CommC2PInt(string cmd, int def, string json = "")
    {
        GDebug.Console(GDebug.Format("CommC2PInt {0} {1} {2}", cmd, def, MaskSecrets(json)));
        if (!HostPlatform || Host == null)
            return def;
        try
        {
            return Host.CommC2PInt(cmd, def, json ?? "");
        }
        catch (Exception e)
        {
            Log.Warning("host command " + cmd + " failed: " + e.Message);
            return def;
        }
    }

    public static string CommC2PStr(string cmd, string def, string json = "")
    {
        if (!HostPlatform || Host == null)
            return def;
        try
        {
            return Host.CommC2PStr(cmd, def, json ?? "") ?? def;
        }
        catch (Exception e)
        {
            Log.Warning("host command " + cmd + " failed: " + e.Message);
            return def;
        }
    }

    /// <summary>The argument as it may be logged: values of secret fields replaced, at any depth.</summary>
    internal static string MaskSecrets(string? json)
    {
        if (string.IsNullOrEmpty(json) || json[0] != '{')
            return json ?? "";
        JsonValue? value = JsonValue.Parse(json);
        return value == null || !value.IsObject ? json : SecretMask.Json(value);
    }

    /// <summary>Inbound host event (JSON with "name" and "data"), raised on the current scene; dropped without one.</summary>
    public static void OnPlatEvent(string str) => UISystem.mInstance?.GetScene()?.OnPlatEvent(str);

    /// <summary>
    /// Inbound sensor report, handed to the current scene; dropped without one. A rhythm being recorded
    /// sees it first, and one being played holds it back.
    /// </summary>
    public static void update_sensor(string json)
    {
        if (RhythmDeck.TakeHostReport(json)) UISystem.mInstance?.GetScene()?.update_sensor(json);
    }

    /// <summary>Runs work on the host's own UI thread; the desktop host runs it before the next frame.</summary>
    public static void RunOnHostUiThread(Action work) => MainThread.Post(work);

    /// <summary>The host window's flags (full screen or not), set with a mask.</summary>
    public static void SetWindowFlags(int flags, int mask) => WindowFlags?.Invoke(flags, mask);

    /// <summary>Set by the host to apply window flags; none ignores them.</summary>
    public static Action<int, int>? WindowFlags { get; set; }

    /// <summary>The application's folder in shared storage, as the host reports it.</summary>
    public static string GetStorageDirectory()
    {
        JsonValue arg = JsonValue.NewObject().Set("main", GApp.COMPANY_FOLDER).Set("sub", GApp.APP_NAME);
        return CommC2PStr("get_external_storage_path", "", arg.ToString());
    }

    public static string GetCacheDirectory() => GApp.PLATFORM switch
    {
        "Android" => FileUtils.GetWritablePath(""),
        "iOS" => Path.GetTempPath().TrimEnd('/') + "/",
        _ => "",
    };
}
