using System.Globalization;

namespace GyrodialApp;

/// <summary>
/// The third reading line under the facing and sitting lines: 山向 with 兼, the signed offset and a
/// 空亡 warning, and the north in use when it is true north. Follows the face of its screen.
/// </summary>
public class ReadingLineUI : BaseUI
{
    public PlayerScreen? screen;
    public SceneObject? objectStrip;
    public Text? textReading;
    public Text? textNorth;
    public SceneObject? objectNorth;

    /// <summary>The strong warning colour (on the line) and the softer one (near it), readable on the dark bar.</summary>
    public const string OnLineColor = "#ff5a3c";
    public const string NearColor = "#f2c14e";
    public const float FontSize = 30;

    ReadingOptions? options;

    protected override void Start()
    {
        base.Start();
        options = ReadingOptions.Instance;
        AddDataListener<bool>(ReadingOptions.VAR_READING_LINE, (_, v, _) => objectStrip?.SetActive(v is true));
    }

    protected override void LateUpdate()
    {
        if (screen == null || options == null) return;
        var north = options.North(DateTimeOffset.Now);
        // The language's own "偏 {0}" changes with the language, so it stands for it in the keys below.
        string language = Global.Lang("偏 {0}");
        // Worked out again only when what it shows changed: a steady frame allocates nothing.
        if (!north.Equals(shownNorth) || !ReferenceEquals(language, shownLanguage))
        {
            shownNorth = north;
            string label = north.Label();
            objectNorth?.SetActive(label.Length > 0);
            if (textNorth != null) textNorth.Value = label;
            shownFace = float.NaN;
        }
        shownLanguage = language;
        if (!options.ShowLine.Get()) return;
        if (textReading == null) return;
        float face = screen.mFaceDegree;
        double band = options.Band;
        if (face.Equals(shownFace) && band.Equals(shownBand)) return;
        shownFace = face;
        shownBand = band;
        var reading = Reading.Of(face, band);
        // Turning, the text changes only at a tenth of a degree or a new mountain: compose it then.
        var key = ShownKey(reading);
        bool sameOffset = reading.Offset.TryFormat(offsetChars, out int written, "+0.0;−0.0;0.0", CultureInfo.InvariantCulture)
            && offsetChars.AsSpan(0, written).SequenceEqual(shownOffsetChars.AsSpan(0, shownOffsetLength));
        if (key == shownKey && sameOffset && textReading.Value.Length > 0) return;
        shownKey = key;
        offsetChars.AsSpan(0, written).CopyTo(shownOffsetChars);
        shownOffsetLength = written;
        string text = Compose(reading);
        if (text == textReading.Value) return;
        textReading.Value = text;
        // A long line (on a line, or in English) shrinks to the strip instead of running off it.
        Fit(textReading, FontSize, (objectStrip?.RectTransform?.Rect.Width ?? 640) - 16);
    }

    NorthState? shownNorth;
    string? shownLanguage;
    float shownFace = float.NaN;
    double shownBand = double.NaN;
    (int, int, ReadingZone, int, KongWangLevel, KongWangKind, bool)? shownKey;
    // The offset as the line prints it, formatted into a buffer to compare without a new string.
    readonly char[] offsetChars = new char[32], shownOffsetChars = new char[32];
    int shownOffsetLength;

    /// <summary>Everything <see cref="Compose"/> reads from a reading but the offset.</summary>
    static (int, int, ReadingZone, int, KongWangLevel, KongWangKind, bool) ShownKey(Reading r)
    {
        // The side of the nearest line picks the order of the two candidates.
        bool clockwise = Mountains.Norm(r.Line.Bearing - r.FacingBearing + 180) - 180 > 0;
        return (r.Facing, r.Sitting, r.Zone, r.Lean, r.Line.Level, r.Line.Kind, clockwise);
    }

    /// <summary>Gives a one-line label its size again, smaller only as far as it must be to fit <paramref name="room"/>.</summary>
    public static void Fit(Text label, float size, float room)
    {
        label.FontSize = size;
        if (label.PreferredWidth > room) label.FontSize = MathF.Max(14, MathF.Floor(size * room / label.PreferredWidth));
    }

    /// <summary>"子山午向兼癸丁  偏 +5.0°", on a line both candidates and the warning in its colour.</summary>
    public static string Compose(Reading r)
    {
        string offset = string.Format(CultureInfo.InvariantCulture, Global.Lang("偏 {0}"), r.OffsetText);
        return r.Line.Level switch
        {
            KongWangLevel.OnLine => string.Format(CultureInfo.InvariantCulture, "{0}  {1}  <color={2}>{3}</color>", r.CandidatesText, offset, OnLineColor, WarningText(r.Line)),
            KongWangLevel.Near => string.Format(CultureInfo.InvariantCulture, "{0}  {1}  <color={2}>{3}</color>", r.Text, offset, NearColor, WarningText(r.Line)),
            _ => r.Text + "  " + offset,
        };
    }

    public static string KindText(KongWangKind kind) => Global.Lang(kind == KongWangKind.Great ? "大空亡" : "小空亡");

    /// <summary>"骑线 大空亡" or "近空亡"; empty when clear of the lines.</summary>
    public static string WarningText(KongWangLine line) => line.Level switch
    {
        KongWangLevel.OnLine => Global.Lang("骑线") + " " + KindText(line.Kind),
        KongWangLevel.Near => Global.Lang("近空亡"),
        _ => "",
    };
}
