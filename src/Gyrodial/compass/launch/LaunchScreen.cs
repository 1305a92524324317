using System.Globalization;
namespace GyrodialApp;

/// <summary>
/// The hub between start-up and the compass scenes: shows which heading sensors the device has,
/// picks the sensor method and rotation mode on the first run, re-checks them on every later
/// start, and opens the flat or the 3D compass.
/// </summary>
public partial class LaunchScreen : BaseScreen
{
    public Toggle?[] toggleSensors = new Toggle?[3];
    public Text? textTips;
    public Compass? mCompass;
    public Button? buttonPhone;

    public const string SCENE_NAME = "LaunchScene";
    public const string SCENE_2D = "Player2DScene";
    public const string SCENE_3D = "Player3DScene";

    const string TipDirection = "检测到方向感应器\n默认设置罗盘自动旋转";
    const string TipMagnetic = "检测到磁场感应器\n默认设置罗盘自动旋转";
    const string TipNone = "无法检测到指南针所需的相关感应器\n罗盘无法自动旋转，已切至手动模式\n提示：大部分平板没有罗盘感应功能";
    const string TipNoneIOS = "无法检测到指南针所需的相关感应器\n罗盘无法自动旋转，已切至手动模式";

    protected override void Start()
    {
        base.Start();
        mCompass = Global.GetMember<Compass>();
        CheckMagicOption();
        OfferPhone(open: true);
        UpdateUserInfo();
        if (!string.IsNullOrEmpty(UniversalScreen.SCHEME_INFO)) UniversalScreen.OpenSchemeInfo(UniversalScreen.SCHEME_INFO);
    }

    /// <summary>
    /// The phone entry shows when no sensor is found, and while the phone is the source (to pair
    /// another); a phone source that has no phone yet opens the pairing panel at once.
    /// </summary>
    protected void OfferPhone(bool open)
    {
        string state = JsonValue.Parse(PlatformUtils.CommC2PStr("phone_state", ""))?["state"]?.AsString ?? "";
        int flags = PlatformUtils.CommC2PInt("get_sensor_flag", 0, "");
        buttonPhone?.SceneObject.SetActive(flags == 0 || state.Length > 0);
        if (open && state is "opening" or "waiting") UIManager.ShowPanel<PhonePairPanel>();
    }

    public void OnButtonPhone()
    {
        if (PlatformUtils.CommC2PInt("phone_open", 0) != 1)
        {
            UIManager.ShowFloat("此版本无法使用手机作感应器", "FloatTips");
            return;
        }
        OfferPhone(open: false);
        UIManager.ShowPanel<PhonePairPanel>();
    }

    /// <summary>A phone now turns the compass: automatic rotation, then the usual check with its message.</summary>
    void OnPhoneSensor()
    {
        if (mCompass == null) return;
        mCompass.OptAuto.Write(true, true);
        CheckMagicOption();
    }

    protected void CheckMagicOption()
    {
        int v = PlatformUtils.CommC2PInt("get_sensor_flag", 0, "");
        SetSensor(0, GFlag.Contains(v, (int)Magic.Orientation));
        SetSensor(1, GFlag.Contains(v, (int)Magic.MagneticField));
        SetSensor(2, GFlag.Contains(v, (int)Magic.Accelerometer));
        if (mCompass == null)
        {
            Log.Warning("LaunchScreen: the compass member is not registered; the sensor check is skipped");
            return;
        }
        mCompass.Sensors.Set(v);

        string platform = GApp.PLATFORM;
        if (platform == "Android" || (platform == "Windows" && GApp.IsEditor))
        {
            bool dir = GFlag.Contains(v, (int)Magic.Orientation);
            bool mag = GFlag.Contains(v, (int)(Magic.MagneticField | Magic.Accelerometer));
            if (mCompass.OptMethod.Get() == MagicMethod.Undefined)
            {
                bool auto;
                string tips;
                if (dir)
                {
                    mCompass.OptMethod.Write(MagicMethod.Direction);
                    auto = true;
                    tips = TipDirection;
                }
                else if (mag)
                {
                    mCompass.OptMethod.Write(MagicMethod.Magnetic);
                    auto = true;
                    tips = TipMagnetic;
                }
                else
                {
                    auto = false;
                    tips = TipNone;
                }
                ShowTips(Global.Lang(tips));
                mCompass.OptAuto.Write(auto, true);
            }
            else if (dir && mag)
            {
                string mode = Global.Lang(mCompass.OptAuto.Get() ? "自动" : "手动");
                string method = Global.Lang(Compass.GetMagicMethodDesc(mCompass.OptMethod.Get()));
                ShowTips(string.Format(CultureInfo.InvariantCulture, Global.Lang("当前设置{0}模式"), mode) + "\n" + string.Format(CultureInfo.InvariantCulture, Global.Lang("当前使用{0}"), method));
            }
            else
            {
                ShowTips(Global.Lang(TipNone));
                mCompass.OptAuto.Write(false, true);
            }
        }
        else if (platform == "iOS")
        {
            bool auto = GFlag.Contains(v, (int)(Magic.Orientation | Magic.MagneticField));
            ShowTips(Global.Lang(auto ? TipDirection : TipNoneIOS));
            mCompass.OptAuto.Write(auto, true);
        }
    }

    void SetSensor(int idx, bool on)
    {
        if (idx < toggleSensors.Length && toggleSensors[idx] is { } t) t.IsOn = on;
    }

    protected void ShowTips(string tips)
    {
        if (textTips != null) textTips.Value = tips;
    }

    public override void OnKeyBack() => GFunc.ExitApp();

    public static void OnButtonPlayer2D() => Enter(SCENE_2D);

    public static void OnButtonPlayer3D() => Enter(SCENE_3D);

    /// <summary>Loads a compass scene; one that this build does not have gets a tip instead.</summary>
    static void Enter(string scene)
    {
        if (SceneManager.IsRegistered(scene))
        {
            UIManager.LoadScene(scene);
            return;
        }
        Log.Warning($"LaunchScreen: scene {scene} is not in this build");
        UIManager.ShowFloat(scene == SCENE_3D ? "立体罗盘尚未完成，敬请期待" : "平面罗盘尚未完成，敬请期待", "FloatTips");
    }
}
