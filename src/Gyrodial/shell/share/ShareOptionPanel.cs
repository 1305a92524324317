/*
 * Turns a press on the share panel into a link that the host can hand to a friend or the timeline.
 * For a file, the chooser calls back with a path, ShareFile packs what it read into a Pending, and
 * that record travels as the flag of both posts. The two posts use one api name, so their replies
 * meet in OnHttpResponse, which tells them apart by whether the flag's Key is still empty. The
 * panel has no instance fields of its own, so the record carries the state between steps. Sharing
 * the application itself needs no post and goes straight to the destination chooser.
 */
namespace GyrodialApp;

/// <summary>
/// Shares the application's page, a rhythm or a program. A file is shared in three steps: the server
/// issues its storage key, the host uploads the compressed file under it, and the server registers it
/// and answers the link's identifier; any step that fails tells the user so.
/// </summary>
public class ShareOptionPanel : BasePanel
{
    public const string SHARE_DESC = "天池罗经的分享，在应用中打开即可使用。";

    /// <summary>A share in progress, carried as the requests' flag.</summary>
    public sealed record Pending(ShareKind Kind, string Name, string Content, string Title, string Key = "");

    public static void OnButtonShareApp()
    {
        var panel = UIManager.ShowPanel<SelectSharePanel>();
        panel?.SetItem(() => ShareApp("WXSceneSession"), () => ShareApp("WXSceneTimeline"));
    }

    public static void ShareApp(string scene) =>
        PlatformUtils.CommC2PInt("wx_share_url", 0, ShareArgs(scene, Global.Lang(GApp.APP_NAME), GApp.URL_ROOT));

    public void OnButtonShareRhythm() => OpenChooser(ShareKind.Rhythm, OnOpenRhythm);

    public void OnButtonShareProgram() => OpenChooser(ShareKind.Program, OnOpenProgram);

    static void OpenChooser(ShareKind kind, Action<string, bool> onOpen)
    {
        var panel = UIManager.ShowPanel<FilePanel>();
        if (panel == null) return;
        panel.SetTitle(Global.Lang(kind.OpenCaption));
        panel.SetItem(true, kind.Folder, kind.Suffix, onOpen);
    }

    public void OnOpenRhythm(string path, bool preset) => ShareFile(ShareKind.Rhythm, path, preset);

    public void OnOpenProgram(string path, bool preset) => ShareFile(ShareKind.Program, path, preset);

    void ShareFile(ShareKind kind, string path, bool preset)
    {
        string content = ShareFiles.Read(path, preset);
        // Empty text ends the share here, before any request goes out.
        if (content.Length == 0)
        {
            UIManager.ShowFloat(Global.Lang("内容为空！"), "FloatTips");
            return;
        }
        string name = ShareFiles.DisplayName(path);
        // Only a preset's name is translated; a user's own file name stays as typed.
        if (preset) name = Global.Lang(name);
        string title = GDebug.Format(Global.Lang(kind.ShareText), name);
        // Key stays empty here, which marks the coming reply as the one that brings the storage
        // key.
        RequestKey(new Pending(kind, name, content, title));
    }

    /// <summary>Asks the server for the storage key of a new share file.</summary>
    public void RequestKey(Pending share)
    {
        ArgumentNullException.ThrowIfNull(share);
        if (!HttpPost(ApiIndex.UP_SHARE, JsonValue.NewObject().Set("act", "key"), share)) Failed();
    }

    /// <summary>Compresses <paramref name="data"/> and has the host upload it; true only when the host says it did.</summary>
    public static bool UploadFile(string key, string data) => SharedItem.Upload(key, data);

    public void RequestUpload(string name, string key, string comment, Pending share)
    {
        // SharedItem.FromReply decodes a share's name from Base64 and takes its kind from the
        // comment, so writer and reader must change together.
        var json = JsonValue.NewObject()
            .Set("act", "ins")
            .Set("plat", "wx")
            .Set("name", GCrypto.Base64Encode(name))
            .Set("path", key)
            .Set("comment", comment);
        if (!HttpPost(ApiIndex.UP_SHARE, json, share)) Failed();
    }

    public override void OnHttpResponse(string api, JsonValue json, object? flag)
    {
        if (api != ApiIndex.UP_SHARE || flag is not Pending share) return;
        if (share.Key.Length == 0)
        {
            string key = GJson.GetString(json, "path", "");
            // An empty key ends the test before UploadFile runs, so nothing is uploaded without a
            // name to store it under.
            if (key.Length == 0 || !UploadFile(key, share.Content))
            {
                Failed();
                return;
            }
            // The copy with Key filled in is what moves the share on; with the old record the next
            // reply would be read as another key reply and never yield the link's id.
            RequestUpload(share.Name, key, share.Kind.Comment, share with { Key = key });
            return;
        }
        string id = GJson.GetString(json, "id", "");
        if (id.Length == 0)
        {
            Failed();
            return;
        }
        OnButtonShareURL(share.Title, id);
    }

    public override void OnHttpError(string api, object? request, object? flag)
    {
        if (api == ApiIndex.UP_SHARE) Failed();
    }

    static void Failed() => UIManager.ShowFloat(Global.Lang("通讯失败！"), "FloatTips");

    /// <summary>
    /// The root must end in a slash, since none is added: id 42 gives the root followed by
    /// "share.php?id=42".
    /// </summary>
    public static string ShareLinkOf(string id) => GDebug.Format("{0}share.php?id={1}", GApp.URL_ROOT, id);

    public static void OnButtonShareURL(string title, string id)
    {
        string link = ShareLinkOf(id);
        GDebug.LogFormat("share link: {0}", link);
        var panel = UIManager.ShowPanel<SelectSharePanel>();
        panel?.SetItem(() => ShareURL("WXSceneSession", title, link), () => ShareURL("WXSceneTimeline", title, link));
    }

    public static void ShareURL(string scene, string title, string url) =>
        PlatformUtils.CommC2PInt("wx_share_url", 0, ShareArgs(scene, title, url));

    static string ShareArgs(string scene, string title, string url) => JsonValue.NewObject()
        .Set("scene", scene)
        .Set("title", title)
        .Set("desc", Global.Lang(SHARE_DESC))
        .Set("url", url)
        .ToString();
}
