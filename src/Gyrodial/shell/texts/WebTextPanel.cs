using System.Globalization;

namespace GyrodialApp;

/// <summary>
/// A legal or help text from the first source that has it: a packaged text, the downloaded copy in
/// the writable folder, or the server's web-text page. Every failure ends in a tip in the panel.
/// </summary>
public class WebTextPanel : BasePanel
{
    public const string POLICY_FOLDER = "policy";
    public const string RAWTEXT_PAGE = "rawtext.php";

    /// <summary>The web texts answer within eight seconds or count as a network error.</summary>
    public static TimeSpan WebTimeout { get; set; } = TimeSpan.FromSeconds(8);

    public Text? textCaption;
    public Text? textContent;
    public Text? textTips;
    public string sType = "";
    public LoadTextMethod eMethod;

    /// <summary>Called right after the panel opens, before it starts.</summary>
    public void SetItem(string caption, string type, LoadTextMethod method)
    {
        if (textCaption != null) textCaption.Value = Global.Lang(caption);
        sType = type;
        eMethod = method;
    }

    protected override void Start()
    {
        base.Start();
        Load();
    }

    public void SetText(string text)
    {
        if (textContent != null)
        {
            textContent.Value = text;
            textContent.SceneObject.SetActive(true);
        }
        textTips?.SceneObject.SetActive(false);
    }

    public void SetTips(string text)
    {
        if (textTips != null)
        {
            textTips.Value = text;
            textTips.SceneObject.SetActive(true);
        }
        textContent?.SceneObject.SetActive(false);
    }

    void Load()
    {
        if (string.IsNullOrEmpty(sType))
        {
            SetTips(Global.Lang("参数为空！"));
            return;
        }
        if (eMethod.HasFlag(LoadTextMethod.RES))
        {
            string? packaged = Resources.LoadText(Global.Lang("Texts/" + sType));
            if (!string.IsNullOrEmpty(packaged))
            {
                SetText(packaged);
                return;
            }
        }
        if (eMethod.HasFlag(LoadTextMethod.FILE))
        {
            string local = ReadLocal(sType);
            if (local.Length > 0)
            {
                SetText(local);
                return;
            }
        }
        if (!eMethod.HasFlag(LoadTextMethod.WEB))
            return;
        if (!Network.IsReachable)
        {
            SetTips(Global.Lang("当前网络不可用！"));
            return;
        }
        SetTips(Global.Lang("加载中..."));
        SendRequest(WebTextUrl(sType));
    }

    /// <summary>
    /// The text in the writable folder: for the agreement and the policy the copy that "resource"
    /// downloaded (the one consent records the time of), for the others "policy/{type}.txt".
    /// </summary>
    public static string ReadLocal(string type)
    {
        string? resource = TextNames.ResourceOf(type);
        if (resource != null)
            return FileUtils.GetStringFromFile(FileUtils.GetWritablePath(GRes.DIRECTORY + "/" + resource));
        if (!FileUtils.CheckFileName(type))
            return "";
        return FileUtils.GetStringFromFile(FileUtils.GetWritablePath(POLICY_FOLDER + "/" + type + ".txt"));
    }

    /// <summary>The server's web-text address for <paramref name="type"/>, every value escaped; the time defeats caches.</summary>
    public static string WebTextUrl(string type)
    {
        string lang = Global.GetMember<LangManager>()?.GetDesc() ?? "";
        string rnd = DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        return GApp.SERVER_ROOT + RAWTEXT_PAGE
            + "?type=" + Uri.EscapeDataString(type)
            + "&app=" + Uri.EscapeDataString(GApp.APP_ID)
            + "&ver=" + GApp.VER_CODE.ToString(CultureInfo.InvariantCulture)
            + "&channel=" + Uri.EscapeDataString(GApp.CHANNEL)
            + "&lang=" + Uri.EscapeDataString(lang)
            + "&rnd=" + rnd;
    }

    /// <summary>Fetches the text off the UI thread; the outcome comes back on it, and not at all once the panel is gone.</summary>
    public void SendRequest(string url)
    {
        GDebug.LogFormat("network download:{0}", url);
        _ = Fetch(url);
    }

    async Task Fetch(string url)
    {
        WebRequest request = await HttpTransport.GetAsync(url, WebTimeout).ConfigureAwait(false);
        HttpPump.Deliver(() =>
        {
            if (!IsDestroyed) OnWebText(request);
        });
    }

    /// <summary>A transport failure, a status other than 200, a blank text or the text itself.</summary>
    void OnWebText(WebRequest request)
    {
        if (request.isNetworkError)
        {
            GDebug.LogFormat("network error url:{0} {1}", request.url, request.error);
            SetTips(Global.Lang("网络错误！"));
            return;
        }
        GDebug.LogFormat("network resp url:{0} {1}", request.url, request.responseCode);
        if (request.responseCode != 200)
        {
            SetTips(string.Format(CultureInfo.InvariantCulture, Global.Lang("返回错误:{0}"), request.responseCode));
            return;
        }
        string body = request.text;
        if (string.IsNullOrWhiteSpace(body))
        {
            SetTips(Global.Lang("获取失败！\n请检查网络"));
            return;
        }
        SetText(body);
    }

    /// <summary>A connection failure or an error status.</summary>
    public static bool IsWebRequestError(WebRequest request) => UISystem.IsWebRequestError(request);
}
