using System.Globalization;

namespace GyrodialApp;

/// <summary>The screenshot's requests to the host and the tips for the host's answers.</summary>
public static class ScreenshotMediaRequests
{
    public const string PUB_DIR = "Pictures";
    public const string TEMP_NAME = "shot.p";
    public const string StoragePermission = "android.permission.WRITE_EXTERNAL_STORAGE";
    public const string PermissionText = "修改存储权限使用说明：\n用于截图保存功能。";
    public const string NoPubDirTip = "找不到可保存的外部目录，无法保存!";

    /// <summary>截图24年05月01日13点05分09秒.png for 13:05:09 on 1 May 2024; the units are literal text.</summary>
    public static string FileName(DateTime time, string suffix) =>
        string.Format(CultureInfo.InvariantCulture, "截图{0:yy年MM月dd日HH点mm分ss秒}.{1}", time, suffix);

    public static JsonValue MediaRequest(string path, string suffix, DateTime time) => JsonValue.NewObject()
        .Set("path", path)
        .Set("main", GApp.COMPANY_FOLDER)
        .Set("sub", GApp.APP_NAME)
        .Set("fname", FileName(time, suffix))
        .Set("pub", PUB_DIR)
        .Set("scan", true);

    public static JsonValue DirRequest(string pub, bool mkdir) => JsonValue.NewObject().Set("pub", pub).Set("mkdir", mkdir);

    /// <summary>The tip for a "save_media" result; none for 0 (nothing to report).</summary>
    public static string? TipFor(int result) => result switch
    {
        0 => null,
        1 => GDebug.Format(Global.Lang("已保存至<{0}/Tarnwick/{1}>"), PUB_DIR, GApp.APP_NAME),
        -1 => Global.Lang("找不到图片文件..."),
        -2 => Global.Lang("保存失败！请检查修改存储权限是否被允许。"),
        -102 => Global.Lang("请检查相册是否被授权操作。"),
        _ => GDebug.Format(Global.Lang("发生未知错误:{0}"), result),
    };
}
