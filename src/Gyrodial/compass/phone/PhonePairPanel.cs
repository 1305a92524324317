using System.Globalization;

namespace GyrodialApp;

/// <summary>
/// Pairs a phone as the heading source: the QR code and the address of the phone's page, the short
/// pairing code, the certificate's fingerprint and the state (waiting, connected with the phone's
/// name, reports per second and the last report's age), read from the host a few times a second.
/// </summary>
public class PhonePairPanel : BasePanel
{
    public RawImage? imageQr;
    public SceneObject? objectQr;
    public SceneObject? objectCodeRow;
    public Text? textAddress;
    public Text? textCode;
    public Text? textState;
    public Text? textRate;
    public Text? textFingerprint;

    /// <summary>Raised over the scene when the phone has connected for the first time in this panel.</summary>
    public const string ON_PHONE_SENSOR = "on_phone_sensor";

    const float Every = 0.25f;

    /// <summary>The QR code's side in design pixels.</summary>
    public const int QrSide = 300;

    float mWait;
    string? mUrl;
    bool mAnnounced;

    protected override void Start()
    {
        base.Start();
        Refresh();
    }

    protected override void Update()
    {
        mWait -= Time.DeltaTime;
        if (mWait > 0) return;
        mWait = Every;
        Refresh();
    }

    /// <summary>Reads the state from the host and shows it.</summary>
    public void Refresh()
    {
        var json = JsonValue.Parse(PlatformUtils.CommC2PStr("phone_state", ""));
        string state = json?["state"]?.AsString ?? "";
        string url = json?["url"]?.AsString ?? "";
        if (url != mUrl)
        {
            mUrl = url;
            ShowQr(url);
        }
        SetText(textAddress, json?["address"]?.AsString ?? "");
        string code = json?["code"]?.AsString ?? "";
        SetText(textCode, code.Length == 6 ? code[..3] + " " + code[3..] : code);
        if (objectCodeRow != null && objectCodeRow.ActiveSelf != code.Length > 0) objectCodeRow.SetActive(code.Length > 0);
        SetText(textFingerprint, Fingerprint(json?["fingerprint"]?.AsString ?? ""));
        SetText(textState, StateText(state, json));
        SetText(textRate, RateText(state, json));
        if (state == "connected" && !mAnnounced)
        {
            mAnnounced = true;
            PushEvent(ON_PHONE_SENSOR);
        }
    }

    /// <summary>The state line in the user's language.</summary>
    public static string StateText(string state, JsonValue? json) => state switch
    {
        "waiting" => Global.Lang("等待手机连接…"),
        "connected" => string.Format(CultureInfo.InvariantCulture, Global.Lang("已连接：{0}"), json?["phone"]?.AsString ?? ""),
        "lost" => Global.Lang("手机已断开，等待重新连接…"),
        "failed" => string.Format(CultureInfo.InvariantCulture, Global.Lang("无法打开手机连接：{0}"), json?["error"]?.AsString ?? ""),
        "closed" => Global.Lang("手机连接已关闭"),
        "opening" => Global.Lang("正在打开手机连接…"),
        _ => Global.Lang("此版本无法使用手机作感应器"),
    };

    /// <summary>Reports per second and the age of the last one, once there is one.</summary>
    public static string RateText(string state, JsonValue? json)
    {
        float age = json?["age"]?.AsFloat ?? -1;
        if (state is not ("connected" or "lost") || age < 0) return "";
        int rate = (int)(json?["rate"]?.AsFloat ?? 0);
        string line = string.Format(CultureInfo.InvariantCulture, Global.Lang("每秒 {0} 次，上次 {1:N1} 秒前"), rate, age);
        float dropped = json?["dropped"]?.AsFloat ?? 0;
        if (dropped > 0)
            line += string.Format(CultureInfo.InvariantCulture, Global.Lang("，丢弃 {0} 条"), (long)dropped);
        return line;
    }

    /// <summary>The fingerprint in two lines of sixteen pairs.</summary>
    static string Fingerprint(string fp)
    {
        if (fp.Length == 0) return "";
        string head = Global.Lang("证书指纹（SHA-256）");
        return fp.Length > 48 ? head + "\n" + fp[..48] + "\n" + fp[48..] : head + "\n" + fp;
    }

    void ShowQr(string url)
    {
        objectQr?.SetActive(url.Length > 0);
        if (imageQr == null) return;
        imageQr.Texture = url.Length == 0 ? null : PhoneQr.Render(url, QrSide);
    }

    static void SetText(Text? label, string value)
    {
        if (label != null && label.Value != value) label.Value = value;
    }

    /// <summary>Lets the paired phone go: a new code, and the next phone that uses it is taken.</summary>
    public void OnButtonRelease()
    {
        PlatformUtils.CommC2PInt("phone_release", 0);
        mAnnounced = false;
        Refresh();
    }
}
