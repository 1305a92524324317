namespace GyrodialApp;

/// <summary>
/// Identity constants: generic until <see cref="Game.UpdateAppInfo"/> gives them this
/// product's values, plus a few fixed facts other parts put into requests and links.
/// </summary>
public static class GApp
{
    /// <summary>Scheme, host and port of the back-end service; the desktop may point it elsewhere before start-up.</summary>
    public static string SERVER_ROOT = "http://127.0.0.1:8421/";

    /// <summary>
    /// Points the client at the back-end at <paramref name="root"/> ("http://host:port/"); the
    /// application folder of <see cref="URL_ROOT"/> stays as it was.
    /// </summary>
    public static void SetServerRoot(string root)
    {
        if (!root.EndsWith('/'))
            root += "/";
        string old = SERVER_ROOT;
        SERVER_ROOT = root;
        string url = URL_ROOT;
        if (url.StartsWith(old, StringComparison.Ordinal))
            URL_ROOT = root + url[old.Length..];
    }

    /// <summary>The company's folder name in shared storage and under the pictures folder.</summary>
    public const string COMPANY_FOLDER = "Tarnwick";

    public static bool isSnap;
    public static bool isAdmin;
    public static bool FULL_SCREEN;
    public static string APP_ID;
    public static int VER_CODE;
    public static string VER_STRING;
    public static string PROJECT;
    public static string APP_NAME;
    public static string COMPANY;
    public static string APP_DESC;
    public static string URL_ROOT;
    public static string BANNER_PARAMS;

    static GApp() => ResetIdentity();

    /// <summary>The generic values every run starts with, before <see cref="Game"/> starts.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(APP_ID), nameof(VER_STRING), nameof(PROJECT), nameof(APP_NAME),
        nameof(COMPANY), nameof(APP_DESC), nameof(URL_ROOT), nameof(BANNER_PARAMS))]
    internal static void ResetIdentity()
    {
        isSnap = false;
        isAdmin = false;
        FULL_SCREEN = false;
        APP_ID = "com.tarnwick.app";
        VER_CODE = 1000;
        VER_STRING = "1.0.00";
        PROJECT = "APP";
        APP_NAME = "App名称";
        COMPANY = "塔恩维克软件工作室";
        APP_DESC = "App描述";
        URL_ROOT = SERVER_ROOT + "app/";
        BANNER_PARAMS = "";
    }

    public const string PRODUCT_APP_ID = "com.tarnwick.gyrodial";
    public const int PRODUCT_VER_CODE = 1023;
    public const string PRODUCT_VER_STRING = "1.0.23";
    public const string PRODUCT_PROJECT = "Gyrodial";
    public const string PRODUCT_APP_NAME = "天池罗经";
    public const string PRODUCT_APP_DESC = "随设备转动的二十四山罗盘，坐向度数一目了然。";

    public static int SCR_W => 640;
    public static int SCR_H => 960;
    public static float SCR_RATIO => 0.6666667f;
    public static string CHANNEL => "MI";

    /// <summary>
    /// The platform the application follows: "Windows", "OSX" and "iOS" as the toolkit reports
    /// them; every other operating system (Linux included) takes the Android paths.
    /// </summary>
    public static string PLATFORM => Application.Platform switch
    {
        "Windows" or "OSX" or "iOS" => Application.Platform,
        _ => "Android",
    };

    /// <summary>Whether this is the development editor; desktop builds never are.</summary>
    public static bool IsEditor => Application.IsEditor;
}
