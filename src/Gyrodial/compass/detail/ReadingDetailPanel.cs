/*
 * Turns one facing bearing into the texts and the flying-star chart of the detail sheet. The
 * bearing comes from a followed PlayerScreen or from a fixed degree, and Degree picks between
 * them. Refresh runs from LateUpdate and after a change: it reads ReadingOptions, builds the
 * Reading and the chart, and passes them to static helpers that format the strings and fill the
 * cells. The period, kind and rule buttons write to the options and then refresh, so those choices
 * live in the options and not in the panel. Start must have run before Refresh does anything.
 */
using System.Globalization;

namespace GyrodialApp;

/// <summary>
/// Everything read from the current facing: 山向 with 兼, offset and zone, the nearest 空亡 line,
/// 分金 and the 240 ratio, 元龙 and both 阴阳, the north in use, the flying-star chart with its
/// period and rules, and the map-bearing converter. Follows the face of the screen it was opened on.
/// </summary>
public class ReadingDetailPanel : BasePanel
{
    public const string NAME = "ReadingDetailPanel";

    /// <summary>
    /// Each of these may be null; Refresh tests them one by one, so a panel with only some of them
    /// still works. ReadingTemplates.BuildDetail fills them in.
    /// </summary>
    public Text? textMain;
    public Text? textFacts;
    public Text? textPeriod;
    public Text? textKind;
    public Text? textRule;
    public Text? textCaption;
    public Text? textConvert;
    public InputField? inputMap;
    /// <summary>
    /// Filled by the template, one cell per palace. The order does not matter here, because Draw
    /// goes by each cell's luoShu.
    /// </summary>
    public readonly List<ChartCell> cells = new();

    public PlayerScreen? screen;
    /// <summary>
    /// Null until Start despite the non-null type, which is why Refresh tests it first.
    /// </summary>
    ReadingOptions options = null!;

    /// <summary>The bearing shown when no screen is followed (tests, or a reading opened from the log).</summary>
    public float fixedDegree = float.NaN;

    protected override void Start()
    {
        base.Start();
        options = ReadingOptions.Instance;
        inputMap?.OnValueChanged.AddListener(_ => Refresh());
        Refresh();
    }

    /// <summary>
    /// Follow and Show undo each other: the last one called decides the bearing. Clearing
    /// fixedDegree keeps an old logged bearing from coming back if the screen is later gone.
    /// </summary>
    public void Follow(PlayerScreen player)
    {
        screen = player;
        fixedDegree = float.NaN;
    }

    public void Show(float degree)
    {
        screen = null;
        fixedDegree = degree;
    }

    /// <summary>
    /// The screen wins over the fixed degree. With neither set, NaN becomes 0, so the formatters
    /// below never receive NaN from an unset panel.
    /// </summary>
    float Degree => screen != null ? screen.mFaceDegree : float.IsNaN(fixedDegree) ? 0 : fixedDegree;

    /// <summary>
    /// The followed face can turn and the clock moves on, so the texts are worked out again each
    /// frame instead of waiting for an event.
    /// </summary>
    protected override void LateUpdate() => Refresh();

    /// <summary>The reading now on show.</summary>
    public Reading Current => Reading.Of(Degree, ReadingOptions.Instance.Band);

    /// <summary>
    /// Needs Start to have run, since it reads the options field. Current goes through
    /// ReadingOptions.Instance and has no such need.
    /// </summary>
    public FlyingStarChart CurrentChart(DateTimeOffset now) =>
        Current.Chart(options.PeriodFor(now), options.ChartKind.Get(), options.FiveYellow.Get());

    public void Refresh()
    {
        if (options == null) return;
        // One moment serves the north, the period, the chart and the converter, so a single
        // refresh cannot mix two times.
        var now = DateTimeOffset.Now;
        var r = Current;
        var north = options.North(now);
        if (textMain != null)
        {
            string main = PaperColors(ReadingLineUI.Compose(r));
            // Fit resets the font size and measures the text, so it runs only when the line
            // changed, and after the new value is set, because it measures what the label then
            // holds.
            if (main != textMain.Value)
            {
                textMain.Value = main;
                ReadingLineUI.Fit(textMain, 32, textMain.RectTransform?.Rect.Width ?? 560);
            }
        }
        if (textFacts != null) textFacts.Value = Facts(r, north, options.Band);
        var chart = CurrentChart(now);
        int period = options.PeriodFor(now);
        // A stored period of 0 means "follow the date": the label then adds 当前 to the number
        // PeriodFor returned. A stored 1 to 9 is shown without it.
        if (textPeriod != null)
            textPeriod.Value = string.Format(CultureInfo.InvariantCulture, Global.Lang(options.Period.Get() == 0 ? "{0}运 (当前)" : "{0}运"), Numeral(period));
        if (textKind != null) textKind.Value = Global.Lang(KindName(options.ChartKind.Get()));
        if (textRule != null) textRule.Value = string.Format(CultureInfo.InvariantCulture, Global.Lang("五黄 {0}"), options.FiveYellow.Get());
        if (textCaption != null) textCaption.Value = Caption(chart, options.ChartKind.Get() == StarChartKind.Auto);
        foreach (var cell in cells) Draw(cell, chart);
        if (textConvert != null) textConvert.Value = Convert(inputMap?.Text ?? "", options.Here(now));
    }

    /// <summary>The warning colours of the dark bar, darkened for rice paper.</summary>
    public static string PaperColors(string line) =>
        line.Replace(ReadingLineUI.OnLineColor, "#b8291c", StringComparison.Ordinal).Replace(ReadingLineUI.NearColor, "#9a6a10", StringComparison.Ordinal);

    /// <summary>
    /// Index 0 is a filler so that numerals[n] matches n; Numeral uses the table for 1 to 9 only.
    /// </summary>
    static readonly string[] numerals = ["", "一", "二", "三", "四", "五", "六", "七", "八", "九"];

    /// <summary>Chinese numerals for a period ("九运"); digits in English ("Period 9").</summary>
    public static string Numeral(int n) =>
        n is >= 1 and <= 9 && Global.GetMember<LangManager>()?.GetLang() != Lang.English ? numerals[n] : n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns the untranslated key, as YuanLongName does; callers pass it through Global.Lang.
    /// StatusName differs, translating its own result.
    /// </summary>
    public static string KindName(StarChartKind kind) => kind switch
    {
        StarChartKind.XiaGua => "下卦",
        StarChartKind.TiGua => "替卦",
        _ => "自动",
    };

    static string YinYang(bool yang) => Global.Lang(yang ? "阳" : "阴");

    /// <summary>The facts under the main line, one per row.</summary>
    public static string Facts(Reading r, NorthState north, double band)
    {
        // Invariant formatting keeps the decimal point the same whatever the system's region is.
        var inv = CultureInfo.InvariantCulture;
        string zone = Global.Lang(r.Zone == ReadingZone.Jian ? "兼向 · 替卦" : "正向 · 下卦");
        string line1 = string.Format(inv, Global.Lang("{0}　向 {1:0.0}°　坐 {2:0.0}°"), zone, r.FacingBearing, r.SittingBearing);
        // Empty when the bearing is clear of the lines, so the 空亡 row still shows the nearest line
        // and its distance but no warning.
        string warn = r.Line.Level switch
        {
            KongWangLevel.OnLine => Global.Lang("骑线"),
            KongWangLevel.Near => Global.Lang("近空亡"),
            _ => "",
        };
        string line2 = string.Format(inv, Global.Lang("空亡：最近 {0:0.0}° {1}，相距 {2:0.0}° {3}"), r.Line.Bearing, ReadingLineUI.KindText(r.Line.Kind), r.Line.Distance, warn);
        string line2b = string.Format(inv, Global.Lang("（提示带 {0:0.0}°，为本软件建议，非典籍定规）"), band);
        string line3 = string.Format(inv, Global.Lang("分金：向 {0} {1} · 坐 {2} {3}"),
            r.FacingFenJin.Name, StatusName(r.FacingFenJin.Status), r.SittingFenJin.Name, StatusName(r.SittingFenJin.Status));
        string line4 = string.Format(inv, Global.Lang("二百四十分金：{0} · {1}"), r.Ratio.Text, Global.Lang(YuanLongName(r.YuanLong)));
        string line5 = string.Format(inv, Global.Lang("阴阳：玄空 向{0} 坐{1} · 三合 向{2} 坐{3}"),
            YinYang(r.FacingYangXuanKong), YinYang(r.SittingYangXuanKong), YinYang(r.FacingYangSanHe), YinYang(r.SittingYangSanHe));
        string line6 = north.TrueNorth ? north.Label() : Global.Lang("磁北 (传统)");
        // Always seven rows, which is what the height of the facts label in the template has to
        // hold.
        return string.Join("\n", line1, line2, line2b, line3, line4, line5, line6);
    }

    public static string YuanLongName(YuanLong y) => y switch
    {
        YuanLong.Di => "地元龙",
        YuanLong.Tian => "天元龙",
        _ => "人元龙",
    };

    public static string StatusName(FenJinStatus s) => Global.Lang(s switch
    {
        FenJinStatus.Gu => "孤",
        FenJinStatus.Xu => "虚",
        FenJinStatus.KongWang => "龟甲空亡",
        FenJinStatus.Wang => "旺",
        _ => "相",
    });

    public static string Caption(FlyingStarChart c, bool auto)
    {
        // The first two parts are always there, the others are added only when they apply. A 替卦
        // chart with no difference from 下卦 says so, so that identical stars are not taken for an
        // error.
        var parts = new List<string>
        {
            Global.Lang(c.TiGua ? (c.SameAsXiaGua ? "替卦同下卦" : "替卦") : "下卦"),
            string.Format(CultureInfo.InvariantCulture, Global.Lang("{0}运"), Numeral(c.Period)),
        };
        if (auto) parts.Add(Global.Lang("自动：兼向用替卦"));
        if (c.DoubleAtSitting) parts.Add(Global.Lang("双星会坐"));
        if (c.DoubleAtFacing) parts.Add(Global.Lang("双星会向"));
        if (c.MountainDisputed || c.FacingDisputed)
            parts.Add(string.Format(CultureInfo.InvariantCulture, Global.Lang("* 五黄替星有争议 (规则 {0})"), c.Rule));
        return string.Join(" · ", parts);
    }

    /// <summary>A palace's three stars; a disputed star carries a star mark.</summary>
    public static string Stars(FlyingStarChart c, int luoShu)
    {
        // The substituted star stands in the centre; that is where the mark goes.
        string m = c.MountainStar(luoShu).ToString(CultureInfo.InvariantCulture) + (c.MountainDisputed && luoShu == 5 ? "*" : "");
        // Palace 5 is the centre. A disputed facing star 7 there gives "7*", while the same star
        // in another palace stays "7"; the caption explains the mark.
        string f = c.FacingStar(luoShu).ToString(CultureInfo.InvariantCulture) + (c.FacingDisputed && luoShu == 5 ? "*" : "");
        return string.Format(CultureInfo.InvariantCulture, Global.Lang("山{0}  向{1}"), m, f);
    }

    static void Draw(ChartCell cell, FlyingStarChart c)
    {
        int n = cell.luoShu;
        if (cell.textStars != null) cell.textStars.Value = Stars(c, n);
        if (cell.textPeriod != null) cell.textPeriod.Value = string.Format(CultureInfo.InvariantCulture, Global.Lang("运{0}"), c.PeriodStar(n));
        // Sitting is tested before facing. A palace that is neither gets an empty mark, and that
        // same emptiness switches its frame off below.
        string mark = n == c.SittingPalace ? Global.Lang("坐") : n == c.FacingPalace ? Global.Lang("向") : "";
        if (cell.textMark != null) cell.textMark.Value = mark;
        if (cell.imageFrame != null) cell.imageFrame.Enabled = mark.Length > 0;
    }

    /// <summary>
    /// A map (true-north) bearing as the luopan reads it: the needle points to magnetic north, so
    /// magnetic = true − D; with true north on the face already reads true bearings.
    /// </summary>
    public static string Convert(string typed, NorthState here)
    {
        if (string.IsNullOrWhiteSpace(typed)) return Global.Lang("输入地图或卫星图上的方位 (真北)");
        // The invariant culture takes "185.5" but not "185,5". The finite test is needed because
        // the parser also accepts words such as "NaN" and "Infinity".
        if (!double.TryParse(typed, NumberStyles.Float, CultureInfo.InvariantCulture, out double map) || !double.IsFinite(map))
            return Global.Lang("方位须是数字，例如 185.5");
        // Without a declination nothing is converted, even when true north is in use, because this
        // test comes before that choice. Expired picks which of the two reasons is shown.
        if (here.Declination is not double d)
            return Global.Lang(here.Expired ? "磁偏角模型已过期，无法换算" : "位置未知，请先设置地点");
        // With true north in use the typed bearing is only normalised; otherwise the declination
        // is taken into account.
        double luopan = here.TrueNorth ? Mountains.Norm(map) : NorthState.MapToMagnetic(map, d);
        var r = Reading.Of(luopan);
        return string.Format(CultureInfo.InvariantCulture, Global.Lang("罗盘 {0:0.0}° ({1})　{2}"), luopan,
            here.TrueNorth ? Global.Lang("真北") : string.Format(CultureInfo.InvariantCulture, Global.Lang("磁北, D = {0}"), NorthState.Degrees(d)), r.Text);
    }

    public void OnButtonPeriodPrev() => StepPeriod(-1);

    public void OnButtonPeriodNext() => StepPeriod(+1);

    /// <summary>Steps through "current", then 1 … 9.</summary>
    void StepPeriod(int step)
    {
        int p = options.Period.Get();
        // Adding 10 before the second remainder is needed because C# keeps the sign: from 0, a
        // step of -1 gives -1, then 9. From 9, a step of +1 gives 10, then 0, which is "current"
        // again.
        int next = ((p + step) % 10 + 10) % 10;
        options.Period.Write(next, true);
        Refresh();
    }

    public void OnButtonKind()
    {
        // Cycles through the values 0, 1, 2 and back to 0. The 3 must match the number of chart
        // kinds if one is added.
        options.ChartKind.Write((StarChartKind)(((int)options.ChartKind.Get() + 1) % 3), true);
        Refresh();
    }

    public void OnButtonRule()
    {
        options.FiveYellow.Write((FiveYellowRule)(((int)options.FiveYellow.Get() + 1) % 3), true);
        Refresh();
    }

    /// <summary>
    /// Static because it needs nothing from the panel; the template hands it straight to the
    /// button.
    /// </summary>
    public static void OnButtonPlace() => UIManager.ShowPanel(ReadingSetPanel.NAME);

    public static void OnButtonLog() => UIManager.ShowPanel(ReadingLogPanel.NAME);
}
