namespace GyrodialApp;

/// <summary>
/// Shows the picture of a record: from the file cache when it holds a usable copy, else through the
/// download cache from the address the host gives ("oss_url"), styled (reduced) where the template
/// asks for it. A cached copy that no longer decodes is deleted and fetched anew.
/// </summary>
public class BasePreview : BaseUI
{
    public const string STYLE_PARAM = "?x-oss-process=style/";

    public PreviewTips? previewTips;
    public bool isPreview;
    public CardConfig configItem = new();
    public string cacheFlag = "";
    public string previewName = "";
    public string previewStyle = "";
    public string previewPath = "";

    public virtual void SetItem(CardConfig config)
    {
        previewTips?.Hide();
        configItem = config;
        previewName = config.image;
        cacheFlag = "";
        if (string.IsNullOrEmpty(config.image))
        {
            OnPreviewFailed();
            return;
        }
        bool styled = isPreview && previewStyle.Length > 0;
        if (styled) previewName += STYLE_PARAM + previewStyle;
        bool broken = false;
        string path = FileManager.GetCachePath(previewName);
        byte[]? cached = FileManager.GetCache(previewName);
        if (cached != null)
        {
            if (ApplyPreview(cached))
            {
                previewPath = path;
                return;
            }
            // A broken copy would fail for ever: it goes, and the download replaces it.
            TryDelete(path);
            broken = true;
        }
        var arg = JsonValue.NewObject().Set("key", config.image);
        if (styled) arg.Set("proccess", "style/" + previewStyle);
        string url = PlatformUtils.CommC2PStr("oss_url", "", arg.ToString());
        if (string.IsNullOrEmpty(url)) return;
        cacheFlag = CacheSystem.GetUniqueFlag();
        PushEvent(CacheSystem.REQ_CACHE, new CacheArgs(previewName, url, cacheFlag, broken));
    }

    public virtual bool ApplyPreview(byte[]? data) => false;

    public virtual void OnPreviewFailed() { }

    public virtual void OnPreviewSuccess() { }

    public string GetPreviewPath() => previewPath;

    public override void OnEvent(UIEvent evt)
    {
        base.OnEvent(evt);
        if (cacheFlag.Length == 0 || evt.name != CacheSystem.RESP_CACHE + previewName + cacheFlag)
            return;
        cacheFlag = "";
        string path = FileManager.GetCachePath(previewName);
        if (evt.value is true && ApplyPreview(FileManager.GetCache(previewName)))
        {
            previewPath = path;
            return;
        }
        if (evt.value is true) TryDelete(path);
        OnPreviewFailed();
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GDebug.LogFormat("cache: cannot delete a broken copy: {0}", e.Message);
        }
    }
}
