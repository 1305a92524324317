/*
 * Holds the traditional ring tables as text and compares them with the packaged JSON and with the
 * faces built from it. The text tests read each ring file through ReadContent and compare words,
 * order and, for the mansions, spans. The face test builds each style in a headless engine, works
 * out every item's angle from its position, finds the cell that angle falls in and expects that
 * cell's word at its centre. Rings ties a ring's name to its words and its starting angle, so both
 * kinds of test share the same tables. Angles run clockwise from north in degrees.
 */
using System.Text.Json;
using GyrodialApp;

namespace Gyrodial.Tests.compass;

/// <summary>
/// The packaged ring texts and the faces built from them, checked against the traditional tables:
/// every cell's word, its order from north and the angle each face puts it at.
/// </summary>
public class RingDataTests
{
    // ---- The tables (Luopan ring contents), written as the tables give them. ----

    static readonly string[] Mountains = Words("子 癸 丑 艮 寅 甲 卯 乙 辰 巽 巳 丙 午 丁 未 坤 申 庚 酉 辛 戌 乾 亥 壬");

    /// <summary>
    /// Runs parallel to Mountains, one text for each 15° step from north: index 1 pairs 北偏东 with 癸.
    /// </summary>
    static readonly string[] Directions = Words(
        "正北 北偏东 东北偏北 东北 东北偏东 东偏北 正东 东偏南 东南偏东 东南 东南偏南 南偏东 " +
        "正南 南偏西 西南偏南 西南 西南偏西 西偏南 正西 西偏北 西北偏西 西北 西北偏北 北偏西");

    static readonly string[] Branches = Words("子 丑 寅 卯 辰 巳 午 未 申 酉 戌 亥");

    // Trigram sectors centred on 0, 45, … 315.
    static readonly string[] Later = Words("坎 艮 震 巽 离 坤 兑 乾");
    /// <summary>
    /// Same order as Later, so a symbol and its name share an index and must land at the same
    /// angle.
    /// </summary>
    static readonly string[] LaterSymbols = Words("☵ ☶ ☳ ☴ ☲ ☷ ☱ ☰");
    static readonly string[] Earlier = Words("坤 震 离 兑 乾 巽 坎 艮");
    static readonly string[] EarlierSymbols = Words("☷ ☳ ☲ ☱ ☰ ☴ ☵ ☶");

    /// <summary>
    /// Keyed by trigram, the first character of each pair: 坎 gives 辰. Static fields are set in the
    /// order they are written, so this table must stay above Rings, which looks words up in it.
    /// </summary>
    static readonly Dictionary<string, string> EightSha = Pairs("坎辰 艮寅 震申 巽酉 离亥 坤卯 兑巳 乾午");

    /// <summary>
    /// The text starts at 壬 rather than 子, which does no harm: Rings looks the terms up mountain by
    /// mountain and so puts them in ring order.
    /// </summary>
    static readonly Dictionary<string, string> SolarTerms = Pairs(
        "壬大雪 子冬至 癸小寒 丑大寒 艮立春 寅雨水 甲惊蛰 卯春分 乙清明 辰谷雨 巽立夏 巳小满 " +
        "丙芒种 午夏至 丁小暑 未大暑 坤立秋 申处暑 庚白露 酉秋分 辛寒露 戌霜降 乾立冬 亥小雪");

    // 穿山七十二龙 by mountain from 壬 (cell 0 at 337.5); (X) is the blank middle cell, drawn 正.
    static readonly string[] Dragons72 = Words(
        "癸亥 (壬) 甲子 丙子 戊子 庚子 壬子 (癸) 乙丑 丁丑 己丑 辛丑 癸丑 (艮) 丙寅 戊寅 庚寅 壬寅 " +
        "甲寅 (甲) 丁卯 己卯 辛卯 癸卯 乙卯 (乙) 戊辰 庚辰 壬辰 甲辰 丙辰 (巽) 己巳 辛巳 癸巳 乙巳 " +
        "丁巳 (丙) 庚午 壬午 甲午 丙午 戊午 (丁) 辛未 癸未 乙未 丁未 己未 (坤) 壬申 甲申 丙申 戊申 " +
        "庚申 (庚) 癸酉 乙酉 丁酉 己酉 辛酉 (辛) 甲戌 丙戌 戊戌 庚戌 壬戌 (乾) 乙亥 丁亥 己亥 辛亥")
        .Select(w => w.StartsWith('(') ? "正" : w).ToArray();

    // 透地六十龙 from 337.5, five to each pair of mountains.
    static readonly string[] Dragons60 = Words(
        "甲子 丙子 戊子 庚子 壬子 乙丑 丁丑 己丑 辛丑 癸丑 丙寅 戊寅 庚寅 壬寅 甲寅 丁卯 己卯 辛卯 癸卯 乙卯 " +
        "戊辰 庚辰 壬辰 甲辰 丙辰 己巳 辛巳 癸巳 乙巳 丁巳 庚午 壬午 甲午 丙午 戊午 辛未 癸未 乙未 丁未 己未 " +
        "壬申 甲申 丙申 戊申 庚申 癸酉 乙酉 丁酉 己酉 辛酉 甲戌 丙戌 戊戌 庚戌 壬戌 乙亥 丁亥 己亥 辛亥 癸亥");

    // The Fu Xi circle from 0°, clockwise.
    static readonly string[] HexagramTable = Words(
        "复䷗ 颐䷚ 屯䷂ 益䷩ 震䷲ 噬嗑䷔ 随䷐ 无妄䷘ 明夷䷣ 贲䷕ 既济䷾ 家人䷤ 丰䷶ 离䷝ 革䷰ 同人䷌ " +
        "临䷒ 损䷨ 节䷻ 中孚䷼ 归妹䷵ 睽䷥ 兑䷹ 履䷉ 泰䷊ 大畜䷙ 需䷄ 小畜䷈ 大壮䷡ 大有䷍ 夬䷪ 乾䷀ " +
        "姤䷫ 大过䷛ 鼎䷱ 恒䷟ 巽䷸ 井䷯ 蛊䷑ 升䷭ 讼䷅ 困䷮ 未济䷿ 解䷧ 涣䷺ 坎䷜ 蒙䷃ 师䷆ " +
        "遁䷠ 咸䷞ 旅䷷ 小过䷽ 渐䷴ 蹇䷦ 艮䷳ 谦䷎ 否䷋ 萃䷬ 晋䷢ 豫䷏ 观䷓ 比䷇ 剥䷖ 坤䷁");

    /// <summary>
    /// The symbol is a single UTF-16 unit at the end of each entry, so cutting one char leaves the
    /// name, even one of two characters: 噬嗑䷔ gives 噬嗑.
    /// </summary>
    static readonly string[] HexagramNames = HexagramTable.Select(w => w[..^1]).ToArray();
    static readonly string[] HexagramSymbols = HexagramTable.Select(w => w[^1..]).ToArray();

    // King Wen numbers of the Fu Xi circle, for the code points U+4DC0 + (n − 1).
    static readonly int[] KingWen =
    [
        24, 27, 3, 42, 51, 21, 17, 25, 36, 22, 63, 37, 55, 30, 49, 13, 19, 41, 60, 61, 54, 38, 58, 10,
        11, 26, 5, 9, 34, 14, 43, 1, 44, 28, 50, 32, 57, 48, 18, 46, 6, 47, 64, 40, 59, 29, 4, 7,
        33, 31, 56, 62, 53, 39, 52, 15, 12, 45, 35, 16, 20, 8, 23, 2,
    ];

    // 二十八宿 in the table's (counter-clockwise) order: name, range start, range end.
    static readonly (string Name, float From, float To)[] Mansions =
    [
        ("角", 119.1f, 131.1f), ("亢", 110.1f, 119.1f), ("氐", 93.9f, 110.1f), ("房", 88.5f, 93.9f),
        ("心", 83.7f, 88.5f), ("尾", 66.3f, 83.7f), ("箕", 56.1f, 66.3f), ("斗", 34.5f, 56.1f),
        ("牛", 27.3f, 34.5f), ("女", 15.3f, 27.3f), ("虚", 6.3f, 15.3f), ("危", 348.3f, 6.3f),
        ("室", 329.7f, 348.3f), ("壁", 321.3f, 329.7f), ("奎", 303.3f, 321.3f), ("娄", 291.9f, 303.3f),
        ("胃", 271.5f, 291.9f), ("昴", 266.7f, 271.5f), ("毕", 249.9f, 266.7f), ("觜", 249.3f, 249.9f),
        ("参", 239.7f, 249.3f), ("井", 209.1f, 239.7f), ("鬼", 207.3f, 209.1f), ("柳", 192.3f, 207.3f),
        ("星", 188.1f, 192.3f), ("张", 168.9f, 188.1f), ("翼", 149.1f, 168.9f), ("轸", 131.1f, 149.1f),
    ];

    /// <summary>Evenly spaced cells: cell i spans start + i·w to start + (i+1)·w, w = 360 / count.</summary>
    sealed record Cells(float Start, string[] Words);

    // 120 分金 as faces draw them: only the usable 2nd and 4th cells of each mountain are named.
    static readonly string[] FenJinNamed = Enumerable.Range(0, 120)
        .Select(i => FenJin.Of(i / 5, i % 5)).Select(f => f.Usable ? f.Name : "").ToArray();

    // What each named ring of a face must show, and where.
    static readonly Dictionary<string, Cells> Rings = new()
    {
        ["Mountains24"] = new(352.5f, Mountains),
        ["EarthPlate"] = new(352.5f, Mountains),
        ["ManPlate"] = new(345f, Mountains),
        ["HeavenPlate"] = new(0f, Mountains),
        ["Branches12"] = new(345f, Branches),
        ["TrigramsLater"] = new(337.5f, Later),
        ["TrigramsLaterSymbols"] = new(337.5f, LaterSymbols),
        ["TrigramsEarlier"] = new(337.5f, Earlier),
        ["TrigramsEarlierSymbols"] = new(337.5f, EarlierSymbols),
        ["EightSha"] = new(337.5f, Later.Select(t => EightSha[t]).ToArray()),
        ["SolarTerms24"] = new(352.5f, Mountains.Select(m => SolarTerms[m]).ToArray()),
        ["Dragons72"] = new(337.5f, Dragons72),
        ["Dragons60"] = new(337.5f, Dragons60),
        ["Hexagrams64"] = new(0f, HexagramNames),
        ["Hexagrams64Symbols"] = new(0f, HexagramSymbols),
        ["FenJin120"] = new(352.5f, FenJinNamed),
        ["EarthFenJin"] = new(352.5f, FenJinNamed),
        ["ManFenJin"] = new(345f, FenJinNamed),
        ["HeavenFenJin"] = new(0f, FenJinNamed),
    };


    // ---- The ring texts. ----

    public static TheoryData<string, string[]> EvenTexts => new()
    {
        { "Mountains24", Mountains },
        { "Branches12", Branches },
        { "TrigramsLater", Later },
        { "TrigramsLaterSymbols", LaterSymbols },
        { "TrigramsEarlier", Earlier },
        { "TrigramsEarlierSymbols", EarlierSymbols },
        { "EightSha", Rings["EightSha"].Words },
        { "SolarTerms24", Rings["SolarTerms24"].Words },
        { "Dragons72", Dragons72 },
        { "Dragons60", Dragons60 },
        { "Hexagrams64", HexagramNames },
        { "Hexagrams64Symbols", HexagramSymbols },
        { "FenJin120", FenJinNamed },
    };

    [Theory]
    [MemberData(nameof(EvenTexts))]
    public void Ring_text_holds_the_table_in_order_from_north(string resource, string[] expected)
    {
        // Line breaks inside stacked words are removed first, as the tables are written without
        // them. The comparison is by position, so a right word in the wrong place fails.
        var words = ReadContent("Items/Rings/" + resource).Select(e => Joined(e.GetProperty("word").GetString())).ToArray();
        Assert.Equal(expected, words);
    }

    [Fact]
    public void Mountain_list_starts_with_zi_at_north_and_carries_the_direction_texts()
    {
        // This list comes from Configs, not from the ring texts, so its words could drift from the
        // ring's. The last assert ties the two files together at entry 0.
        var entries = ReadContent("Configs/CX");
        Assert.Equal(Mountains, entries.Select(e => e.GetProperty("word").GetString()).ToArray());
        Assert.Equal(Directions, entries.Select(e => e.GetProperty("dir").GetString()).ToArray());
        // Entry 0 is centred on 0°, so the mountain ring must put the same word there.
        Assert.Equal(Joined(ReadContent("Items/Rings/Mountains24")[0].GetProperty("word").GetString()), entries[0].GetProperty("word").GetString());
    }

    [Fact]
    public void Hexagram_symbols_are_the_king_wen_code_points_in_fu_xi_order()
    {
        var symbols = ReadContent("Items/Rings/Hexagrams64Symbols").Select(e => e.GetProperty("word").GetString()!).ToArray();
        // For 复, number 24, the code point is 0x4DC0 + 23 = 0x4DD7, which is ䷗.
        Assert.Equal(KingWen.Select(n => char.ConvertFromUtf32(0x4DC0 + n - 1)).ToArray(), symbols);
        // Catches a number entered twice, which the comparison above would miss if the file had
        // the same mistake.
        Assert.Equal(64, symbols.Distinct().Count());
        // 坤|复 meet at north, 乾|姤 at south.
        Assert.Equal(("复", "坤"), (HexagramNames[0], HexagramNames[63]));
        // Each of the 64 cells is 5.625° wide, so cell 32 begins at exactly 180° and these two
        // meet at south.
        Assert.Equal(("乾", "姤"), (HexagramNames[31], HexagramNames[32]));
    }

    [Fact]
    public void Mansions_have_the_table_spans_and_stand_at_their_centres()
    {
        var entries = ReadContent("Items/Rings/Mansions28");
        Assert.Equal(Mansions.Length, entries.Length);
        for (int i = 0; i < Mansions.Length; i++)
        {
            var (name, from, to) = Mansions[i];
            // Turn is needed for the mansion that crosses north: 危 runs from 348.3 to 6.3, and
            // −342 becomes a span of 18. Its centre is then 357.3.
            float span = Turn(to - from);
            var e = entries[i];
            Assert.Equal(name, e.GetProperty("word").GetString());
            Assert.Equal(from, e.GetProperty("from").GetSingle(), 0.001f);
            Assert.Equal(span, e.GetProperty("span").GetSingle(), 0.01f);
            Assert.Equal(Turn(from + span / 2), e.GetProperty("angle").GetSingle(), 0.01f);
            // Counter-clockwise order: each mansion begins where the next one ends.
            Assert.Equal(from, Mansions[(i + 1) % Mansions.Length].To, 0.001f);
        }
        // With each start equal to the next one's end, a total of 360 shows that the spans go
        // round the circle exactly once. The wider tolerance takes up the rounding of 28 added
        // values.
        Assert.Equal(360f, entries.Sum(e => e.GetProperty("span").GetSingle()), 0.05f);
    }

    // ---- The faces: every item in its own cell, at the cell's centre. ----

    public static TheoryData<string, string[]> FaceRings => new()
    {
        { "Default", ["Degrees", "Mountains24", "Branches12", "TrigramsLaterSymbols", "TrigramsLater"] },
        { "Black", ["Degrees", "Mountains24", "Branches12", "TrigramsLaterSymbols", "TrigramsLater"] },
        { "Standard", ["Degrees", "Mansions28", "FenJin120", "Dragons60", "Dragons72", "SolarTerms24", "Mountains24", "EightSha",
            "TrigramsLaterSymbols", "TrigramsLater", "TrigramsEarlierSymbols", "TrigramsEarlier"] },
        { "Y3S5Classic", ["Degrees", "Hexagrams64Symbols", "Hexagrams64", "Mountains24", "TrigramsEarlierSymbols", "TrigramsEarlier"] },
        { "H3S5Classic", ["Degrees", "HeavenFenJin", "ManFenJin", "EarthFenJin", "HeavenPlate", "Dragons60", "ManPlate", "Dragons72", "EarthPlate"] },
    };

    [Theory]
    [MemberData(nameof(FaceRings))]
    public void Face_puts_every_ring_item_at_its_cell_centre(string style, string[] rings)
    {
        var engine = Engine.CreateHeadless(1218, 1218);
        var face = FaceModels.Build(style);
        Assert.NotNull(face);
        // The items must have been laid out before their positions are read below.
        engine.Step(2);
        Assert.Equal(new Vector2(FaceBuilder.Size, FaceBuilder.Size), face!.RectTransform!.SizeDelta);

        var found = new List<string>();
        // The search includes inactive children, so a hidden ring is checked and counted too.
        foreach (var ring in face.GetComponentsInChildren<Component>(true).Where(c => c is CompassCircle or SpecCircle or NumberCircle))
        {
            found.Add(ring.Name);
            var items = Items(ring).ToList();
            if (ring is NumberCircle)
            {
                Assert.Equal(36, items.Count);
                // A degree ring needs no table: each number must be the angle at which it stands,
                // rounded to a whole degree.
                foreach (var (angle, text) in items) Assert.Equal(MathF.Round(angle).ToString(System.Globalization.CultureInfo.InvariantCulture), text);
            }
            else if (ring.Name == "Mansions28")
            {
                Assert.Equal(Mansions.Length, items.Count);
                foreach (var (angle, text) in items)
                {
                    // Single fails on no match as well as on two. The ranges include their start
                    // but not their end, so an angle on a border belongs to one mansion only.
                    var m = Assert.Single(Mansions, m => Inside(angle, m.From, m.To));
                    Assert.Equal(m.Name, text);
                    Assert.Equal(0f, Delta(angle, m.From + Turn(m.To - m.From) / 2), 0.02f);
                }
            }
            else
            {
                // A ring without an entry in Rings fails here by name, so a new ring on a face
                // needs its table added there.
                Assert.True(Rings.TryGetValue(ring.Name, out var cells), $"{style}: unexpected ring {ring.Name}");
                int n = cells!.Words.Length;
                float w = 360f / n;
                Assert.Equal(n, items.Count);
                foreach (var (angle, text) in items)
                {
                    // Example for Mountains24, with start 352.5 and width 15: an item at 15° is
                    // 22.5° past the start, 22.5 / 15 = 1.5, so it is cell 1, 癸. The remainder
                    // keeps the index in range should the division round up to n.
                    int cell = (int)MathF.Floor(Turn(angle - cells.Start) / w) % n;
                    Assert.Equal(cells.Words[cell], text);
                    // The centre may come out above 360, as in 352.5 + 22.5 = 375 for the item at
                    // 15°. Delta compares round the circle, so that still counts as zero.
                    Assert.Equal(0f, Delta(angle, cells.Start + w * (cell + 0.5f)), 0.02f);
                }
            }
        }
        // Both lists are sorted, so the order of rings on the face is free, but a missing, extra
        // or doubled ring fails.
        Assert.Equal(rings.Order(), found.Order());
        SceneObject.DestroyImmediate(face);
    }

    // ---- Helpers ----

    static IEnumerable<(float Angle, string Text)> Items(Component ring)
    {
        // Yields the angle and joined text of each visible child. The angle comes from where the
        // item really stands, not from the data it was built from.
        foreach (var child in ring.SceneObject.Children)
        {
            if (!child.ActiveSelf) continue;   // the hidden item template
            var p = child.RectTransform!.AnchoredPosition;
            // X is passed before Y on purpose: this measures clockwise from straight up, not
            // counter-clockwise from the right. (0, r) gives 0, (r, 0) gives 90, and (−r, 0) gives
            // −90, which Turn makes 270.
            float angle = Turn(MathF.Atan2(p.X, p.Y) * 180f / MathF.PI);
            yield return (angle, Joined(child.GetComponentInChildren<Text>(true)!.Value));
        }
    }

    static JsonElement[] ReadContent(string resource)
    {
        string path = Path.Combine(Resources.Root, resource + ".json");
        Assert.True(File.Exists(path), "missing " + path);
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        // An element is only valid while its document is open, and the document is disposed on
        // return. Clone detaches each one, and ToArray makes that happen before the disposal.
        return doc.RootElement.GetProperty("content").EnumerateArray().Select(e => e.Clone()).ToArray();
    }

    /// <summary>
    /// Dropping empty entries lets the long tables be joined from several strings with spare spaces
    /// at the seams.
    /// </summary>
    static string[] Words(string s) => s.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// The key is the first character and the value is the rest, so 壬大雪 gives 大雪 for 壬. A key given
    /// twice throws.
    /// </summary>
    static Dictionary<string, string> Pairs(string s) => Words(s).ToDictionary(p => p[..1], p => p[1..]);

    // Stacked cells keep one character a line.
    static string Joined(string? word) => (word ?? "").Replace("\n", "");

    /// <summary>
    /// Brings an angle into 0 up to but not including 360. The remainder keeps the sign in C#,
    /// hence the second step: −7.5 becomes 352.5.
    /// </summary>
    static float Turn(float a) => ((a % 360f) + 360f) % 360f;

    /// <summary>
    /// Signed shortest way from b to a, above −180 and up to 180. For 359 and 1 the turn is 358,
    /// which becomes −2, so angles on either side of north compare as close.
    /// </summary>
    static float Delta(float a, float b)
    {
        float d = Turn(a - b);
        return d > 180 ? d - 360 : d;
    }

    /// <summary>
    /// Both sides are measured from the range's start, so a range across north works: for 348.3 to
    /// 6.3, the angle 357.3 gives 9 &lt; 18.
    /// </summary>
    static bool Inside(float angle, float from, float to) => Turn(angle - from) < Turn(to - from);
}
