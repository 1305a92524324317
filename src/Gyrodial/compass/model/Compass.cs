using System.Globalization;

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

    /// <summary>Largest calibration offset either way, in degrees: a whole turn.</summary>
    public const float OffsetLimit = 360f;

    /// <summary>
    /// Farthest a stored face position lies from the centre on either axis, in canvas units. The canvas is
    /// 960 units tall (or 640 wide) on any window and a face at its largest scale reaches some 3000 units
    /// from its centre, so a face beyond this shows on no screen and no pan brings it back in sight.
    /// </summary>
    public const float PositionReach = 8192f;

    /// <summary>Range of the opacity in percent.</summary>
    public const int AlphaMin = 0, AlphaMax = 100;

    /// <summary>Range of the mountain-text size, as its panel's slider offers it.</summary>
    public const int MoutainSizeMin = 24, MoutainSizeMax = 72;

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
        ValOffset = Global.NewData(VAR_VAL_OFFSET, 0f, Within(VAR_VAL_OFFSET, -OffsetLimit, OffsetLimit));
        OptAlpha = Global.NewData(VAR_OPT_ALPHA, 100, Within(VAR_OPT_ALPHA, AlphaMin, AlphaMax));
        XPos = Global.NewData(VAR_XPOS, 0f, Within(VAR_XPOS, -PositionReach, PositionReach));
        YPos = Global.NewData(VAR_YPOS, 0f, Within(VAR_YPOS, -PositionReach, PositionReach));
        Scale = Global.NewData(VAR_SCALE, 1f, Within(VAR_SCALE, Player2D.MinScale, Player2D.MaxScale));
        XPos3D = Global.NewData(VAR_XPOS_3D, 0f, Within(VAR_XPOS_3D, -PositionReach, PositionReach));
        YPos3D = Global.NewData(VAR_YPOS_3D, 0f, Within(VAR_YPOS_3D, -PositionReach, PositionReach));
        Scale3D = Global.NewData(VAR_SCALE_3D, 1f, Within(VAR_SCALE_3D, Player3D.MinScale, Player3D.MaxScale));
        MoutainSize = Global.NewData(VAR_MOUTAIN_SIZE, 45, Within(VAR_MOUTAIN_SIZE, MoutainSizeMin, MoutainSizeMax));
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

    // A stored number outside what the screens can show (NaN, a face off every screen, an offset that
    // takes ages to fold) is a damaged or hand-edited file: the default takes its place, with a warning.
    static GData<float>.LoadHandler Within(string key, float min, float max) => (str, def) =>
    {
        float v = Global.LoadFloat(str, def);
        if (float.IsFinite(v) && v >= min && v <= max) return v;
        Log.Warning(string.Format(CultureInfo.InvariantCulture,
            "{0}: the stored {1} is not a number from {2} to {3}; the default {4} is used", key, str, min, max, def));
        return def;
    };

    static GData<int>.LoadHandler Within(string key, int min, int max) => (str, def) =>
    {
        int v = Global.LoadInt(str, def);
        if (v >= min && v <= max) return v;
        Log.Warning(string.Format(CultureInfo.InvariantCulture,
            "{0}: the stored {1} is not a whole number from {2} to {3}; the default {4} is used", key, str, min, max, def));
        return def;
    };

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

    /// <summary>
    /// Folds any angle into one turn, [0, 360]: exactly 360 stays 360 (as does a negative angle too small to
    /// tell from a whole turn in single precision); anything not finite is 0. The remainder of a double by
    /// 360 is exact, so this takes one step however large the angle.
    /// </summary>
    public static float CalcAngle(float angle)
    {
        if (!float.IsFinite(angle)) return 0f;
        if (angle is >= 0f and <= 360f) return angle;
        double r = (double)angle % 360.0;
        if (r < 0) r += 360.0;
        return (float)r;
    }
}
