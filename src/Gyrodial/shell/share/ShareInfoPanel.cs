namespace GyrodialApp;

/// <summary>
/// The item a shared link points to: looked up, shown with its kind and name, downloaded on OK, checked,
/// and saved under a name the user picks. A saved program can be applied and a saved rhythm played at once.
/// </summary>
public class ShareInfoPanel : BasePanel, ISchemeItemPanel
{
    public const string FLAG_SHARE = "share";

    public Text? textCaption;
    public Text? textUrl;
    public string strShareData = "";
    public Dictionary<string, string> vParams = new(StringComparer.Ordinal);
    public string strSchemeUrl = "";
    public string strDownloadUrl = "";

    /// <summary>The item as the look-up gave it; the save panel offers its name as the file name.</summary>
    public SharedItem? item;

    bool downloading;

    public ShareKind Kind => ShareKind.FromType(vParams.GetValueOrDefault("T"));

    public void SetItem(string info)
    {
        strSchemeUrl = GCrypto.Base64Decode(info ?? "");
        if (textCaption != null) textCaption.Value = Global.Lang("拉取数据...");
    }

    protected override void Start()
    {
        base.Start();
        if (string.IsNullOrEmpty(strSchemeUrl))
        {
            if (textCaption != null) textCaption.Value = Global.Lang("分享内容为空！");
            return;
        }
        RequestShareInfo(ShareLink.ExtractQueryParams(strSchemeUrl).GetValueOrDefault("share") ?? "");
    }

    public void RequestShareInfo(string id)
    {
        if (!HttpPost(ApiIndex.UP_SHARE, JsonValue.NewObject().Set("act", "sel").Set("id", id)))
            UIManager.ShowFloat(Global.Lang("通讯失败！"), "FloatTips");
    }

    public override void OnHttpResponse(string api, JsonValue json, object? flag)
    {
        if (api != ApiIndex.UP_SHARE) return;
        var found = SharedItem.FromReply(json);
        if (found == null) return;
        item = found;
        vParams = new Dictionary<string, string>(found.Params, StringComparer.Ordinal);
        strDownloadUrl = Resolve(found.Address);
        if (textUrl != null) textUrl.Value = strDownloadUrl;
        ShowCaption();
    }

    /// <summary>A relative address (the server's object store) is taken from the server's root.</summary>
    public static string Resolve(string address)
    {
        if (Uri.TryCreate(address, UriKind.Absolute, out var abs) && (abs.Scheme == Uri.UriSchemeHttp || abs.Scheme == Uri.UriSchemeHttps))
            return abs.AbsoluteUri;
        if (address.Length == 0 || !Uri.TryCreate(GApp.SERVER_ROOT, UriKind.Absolute, out var root)) return "";
        return Uri.TryCreate(root, address.TrimStart('/'), out var full) ? full.AbsoluteUri : "";
    }

    public override void OnHttpError(string api, object? request, object? flag)
    {
        if (api == ApiIndex.UP_SHARE) UIManager.ShowFloat(Global.Lang("通讯失败！"), "FloatTips");
    }

    public void OnButtonOK()
    {
        if (strDownloadUrl.Length == 0 || downloading) return;
        Download(strDownloadUrl);
    }

    public void Download(string url)
    {
        downloading = true;
        if (textCaption != null) textCaption.Value = Global.Lang("下载中...");
        if (!HttpDownload(url, false, FLAG_SHARE)) OnDownloadError(url, null, FLAG_SHARE);
    }

    public override void OnDownloadError(string url, object? request, object? flag)
    {
        if (flag as string != FLAG_SHARE) return;
        downloading = false;
        ShowCaption();
        UIManager.ShowFloat(Global.Lang("下载分享失败！"), "FloatTips");
    }

    public override void OnDownloadResponse(string url, byte[] data, object? flag)
    {
        if (flag as string != FLAG_SHARE) return;
        downloading = false;
        ShowCaption();
        var kind = Kind;
        var text = ShareLink.DecodeShare(data, kind);
        if (text == null)
        {
            UIManager.ShowFloat(Global.Lang("分享数据错误！"), "FloatTips");
            return;
        }
        strShareData = text;
        var panel = UIManager.ShowPanel<FilePanel>();
        if (panel == null) return;
        panel.SetTitle(Global.Lang(kind.SaveCaption));
        panel.SetItem(false, kind.Folder, kind.Suffix, OnSave);
        if (panel.inputField != null && item != null && ShareFileName.IsVaildFname(item.Name)) panel.inputField.Text = item.Name;
    }

    void ShowCaption()
    {
        if (textCaption != null && item != null) textCaption.Value = item.Caption;
    }

    /// <summary>Writes the downloaded file; once it is saved the panel's work is done, and the file can be used at once.</summary>
    public void OnSave(string path, bool preset)
    {
        if (!ShareFiles.SaveWithTip(path, strShareData)) return;
        var kind = Kind;
        string data = strShareData;
        OnButtonClose();
        var confirm = UIManager.ShowPanel<ConfirmPanel>();
        if (confirm == null) return;
        confirm.SetText(Global.Lang(kind == ShareKind.Rhythm ? "节奏已保存，现在播放吗？" : "过程已保存，现在应用吗？"));
        confirm.SetOK(Global.Lang(kind == ShareKind.Rhythm ? "播放" : "应用"), () => ShareFiles.Use(kind, data, ShareFiles.DisplayName(path)));
        confirm.SetCancel(Global.Lang("稍后"), null);
    }
}
