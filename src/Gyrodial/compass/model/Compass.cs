namespace GyrodialApp;

/// <summary>
/// The registry member holding every compass setting, the style list and the mountain list,
/// with the angle arithmetic every view and text relies on.
/// </summary>
public class Compass : GComponent
{
    public static readonly string VAR_USR = "VAR_USR";
    public static readonly string VAR_SENSORS = "VAR_SENSORS";
    public static readonly string VAR_OPT_METHOD = "VAR_OPT_METHOD";
    public static readonly string VAR_OPT_LOCK = "VAR_OPT_LOCK";
    public static readonly string VAR_OPT_AUTO = "VAR_OPT_AUTO";
    public static readonly string VAR_OPT_OFFSET = "VAR_OPT_OFFSET";
    public static readonly string VAR_VAL_OFFSET = "VAR_VAL_OFFSET";
    public static readonly string VAR_OPT_ALPHA = "VAR_OPT_ALPHA";
    public static readonly string VAR_XPOS = "VAR_XPOS";
    public static readonly string VAR_YPOS = "VAR_YPOS";
    public static readonly string VAR_SCALE = "VAR_SCALE";
    public static readonly string VAR_XPOS_3D = "VAR_XPOS_3D";
    public static readonly string VAR_YPOS_3D = "VAR_YPOS_3D";
    public static readonly string VAR_SCALE_3D = "VAR_SCALE_3D";
    public static readonly string VAR_MOUTAIN_SIZE = "VAR_MOUTAIN_SIZE";
    public static readonly string VAR_STYLE = "VAR_STYLE";
    public static readonly string VAR_HIDE_TIPS_PLAY = "VAR_HIDE_TIPS_PLAY";
    public static readonly string VAR_HIDE_TIPS_ADJUST = "VAR_HIDE_TIPS_ADJUST";

    public readonly GData<int> Sensors;
    public readonly GData<UserInfo> User;
    public readonly GData<bool> HideTipsPlay;
    public readonly GData<bool> HideTipsAdjust;
    public readonly GData<bool> OptLock;
    public readonly GData<bool> OptAuto;
    public readonly GData<bool> OptOffset;
    public readonly GData<float> ValOffset;
    public readonly GData<int> OptAlpha;
    public readonly GData<float> XPos;
    public readonly GData<float> YPos;
    public readonly GData<float> Scale;
    public readonly GData<float> XPos3D;
    public readonly GData<float> YPos3D;
    public readonly GData<float> Scale3D;
    public readonly GData<int> MoutainSize;
    public readonly GData<CompassStyle> Style;
    public readonly GData<MagicMethod> OptMethod;
    public List<CompassConfig> listConfigs = new();
    public readonly List<CompassMoutain> listMoutains;

    public Compass()
    {
        Sensors = Global.NewData(VAR_SENSORS, 0);
        User = Global.NewData(VAR_USR, new UserInfo(), UserInfo.LoadUserInfo);
        HideTipsPlay = Global.NewData(VAR_HIDE_TIPS_PLAY, false, Global.LoadBool);
        HideTipsAdjust = Global.NewData(VAR_HIDE_TIPS_ADJUST, false, Global.LoadBool);
        OptLock = Global.NewData(VAR_OPT_LOCK, false, Global.LoadBool);
        OptAuto = Global.NewData(VAR_OPT_AUTO, false, Global.LoadBool);
        OptOffset = Global.NewData(VAR_OPT_OFFSET, false, Global.LoadBool);
        ValOffset = Global.NewData(VAR_VAL_OFFSET, 0f, Global.LoadFloat);
        OptAlpha = Global.NewData(VAR_OPT_ALPHA, 100, Global.LoadInt);
        XPos = Global.NewData(VAR_XPOS, 0f, Global.LoadFloat);
        YPos = Global.NewData(VAR_YPOS, 0f, Global.LoadFloat);
        Scale = Global.NewData(VAR_SCALE, 1f, Global.LoadFloat);
        XPos3D = Global.NewData(VAR_XPOS_3D, 0f, Global.LoadFloat);
        YPos3D = Global.NewData(VAR_YPOS_3D, 0f, Global.LoadFloat);
        Scale3D = Global.NewData(VAR_SCALE_3D, 1f, Global.LoadFloat);
        MoutainSize = Global.NewData(VAR_MOUTAIN_SIZE, 45, Global.LoadInt);
        Style = Global.NewData(VAR_STYLE, CompassStyle.Simple, Global.LoadEnum);
        OptMethod = Global.NewData(VAR_OPT_METHOD, MagicMethod.Undefined, Global.LoadEnum);
        listMoutains = new List<CompassMoutain>();
        var setting = Game.Setting;
        if (setting != null) listConfigs = setting.compassConfigs;
        else GDebug.LogFormat("Compass: the settings resource {0} is missing", GameSetting.RESOURCE);
        LoadC3();
    }

    /// <summary>Fills the mountain list from the packaged "Configs/CX".</summary>
    protected void LoadC3()
    {
        var text = Resources.LoadText("Configs/CX");
        if (string.IsNullOrEmpty(text)) return;
        try
        {
            var root = JsonValue.Parse(text);
            if (root == null || !root.IsObject || root["content"] is not { IsArray: true } content) return;
            listMoutains.Clear();
            foreach (var e in content.Items)
            {
                if (!e.IsObject) continue;
                listMoutains.Add(new CompassMoutain
                {
                    moutain = e["word"] is { IsString: true } w ? w.AsString : null,
                    direction = e["dir"] is { IsString: true } d ? d.AsString : null,
                });
            }
        }
        catch (Exception e)
        {
            Log.Warning("LoadC3: " + e);
        }
    }

    public CompassConfig? FindConfigByStyle(CompassStyle style)
    {
        foreach (var c in listConfigs)
            if (c.style == style) return c;
        return null;
    }

    public static string GetMagicMethodDesc(MagicMethod method) => method switch
    {
        MagicMethod.Direction => "方向感应器",
        MagicMethod.Magnetic => "磁场感应器",
        _ => "未定义",
    };

    /// <summary>Mountain i covers (i·s − s/2, i·s + s/2]; a boundary belongs to the lower one, and the top wraps to 0.</summary>
    public CompassMoutain? GetMoutain(float angle)
    {
        if (listMoutains.Count == 0) return null;
        int n = listMoutains.Count;
        float s = 360f / n;
        float a = angle - s / 2f;
        int index = 0;
        // Whole steps first, so a huge angle costs nothing; the loop then settles the boundary exactly.
        if (a > s * 4)
        {
            int skip = (int)(a / s) - 2;
            index += skip;
            a -= skip * s;
        }
        while (a > 0)
        {
            index++;
            a -= s;
        }
        if (index < 0 || index >= n) index = 0;
        return listMoutains[index];
    }

    /// <summary>Folds an angle into [0, 360]; exactly 360 stays 360.</summary>
    public static float CalcAngle(float angle)
    {
        if (float.IsNaN(angle) || float.IsInfinity(angle)) return 0f;
        if (angle < 0) angle += 360f * MathF.Ceiling(-angle / 360f);
        while (angle < 0) angle += 360;
        if (angle > 360) angle -= 360f * MathF.Floor(angle / 360f);
        while (angle > 360) angle -= 360;
        return angle;
    }
}
