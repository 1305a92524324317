/*
 * Exercises the flat compass screen with its reading line, detail panel, log and settings, feeding
 * headings and locations through the same bridge calls the host uses. Most screen tests call Open
 * first, which fills the compass and screen fields, then Heading, which sends a sensor report and
 * steps the engine so the texts catch up. Panels are found by searching the engine's roots after a
 * step or two. Record builds on Heading to save a log entry through the note panel. Tests of
 * persistence call Restart and then read with fresh objects, so that values held in memory cannot
 * pass for stored ones.
 */
using System.Diagnostics;
using Gyrodial.Tests.Support;

namespace Gyrodial.Tests.compass.readings;

/// <summary>The readings on the flat compass screen, driven through the host bridge as the desktop drives it.</summary>
public sealed class ReadingScreenTests : AppTest
{
    /// <summary>
    /// Both fields stay null until Open runs; the tests that only touch files or the log class do
    /// without them.
    /// </summary>
    Compass compass = null!;
    Player2DScreen screen = null!;

    /// <summary>
    /// The options are written before the scene is built so that the screen starts with tips hidden
    /// and automatic turning on. A test that scripts a location does so before calling this.
    /// </summary>
    void Open()
    {
        Engine.CreateHeadless(640, 960);
        compass = Global.AddMember<Compass>()!;
        compass.HideTipsPlay.Write(true);
        compass.OptAuto.Write(true);
        Player2DSceneTemplate.Build();
        Engine.Current.Step(2);
        screen = Engine.Current.Roots.Select(r => r.GetComponentInChildren<Player2DScreen>()).First(s => s != null)!;
    }

    void Heading(float h)
    {
        // The invariant culture keeps the decimal point, because a comma from the machine's locale
        // would break the JSON. The doubled dollar sign makes single braces literal and double
        // braces a hole.
        PlatformUtils.update_sensor($$"""{"heading": {{h.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}""");
        Engine.Current.Step(2);
    }

    Text ThirdLine => screen.GetComponent<ReadingLineUI>()!.textReading!;

    /// <summary>
    /// Offsets count from the nearest mountain centre, and centres lie 15 degrees apart. 201.5 is
    /// 6.5 past 195 and 1.0 short of the line at 202.5, so it is only near; 187.4 is 0.1 from
    /// 187.5, so it is on the line.
    /// </summary>
    [Theory]
    [InlineData(185f, "子山午向兼癸丁  偏 +5.0°")]
    [InlineData(187.4f, "子山午向 / 癸山丁向  偏 +7.4°  <color=#ff5a3c>骑线 小空亡</color>")]
    [InlineData(201.5f, "癸山丁向兼丑未  偏 +6.5°  <color=#f2c14e>近空亡</color>")]
    [InlineData(180f, "子山午向  偏 0.0°")]
    public void ThirdLineFollowsTheFace(float heading, string text)
    {
        Open();
        Heading(heading);
        Assert.Equal(text, ThirdLine.Value);
        // The two reading lines stay as they were.
        Assert.StartsWith("向", screen.textDegreeUp!.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void ThirdLineIsASettingOnByDefault()
    {
        // No option is written before the first check, so the strip being visible is the default
        // itself.
        Open();
        var strip = screen.GetComponent<ReadingLineUI>()!.objectStrip!;
        Assert.True(strip.ActiveSelf);
        ReadingOptions.Instance.ShowLine.Write(false);
        Engine.Current.Step();
        Assert.False(strip.ActiveSelf);
    }

    [Fact]
    public void TrueNorthTurnsTheFaceByTheDeclinationAndSaysSo()
    {
        Host.StrAnswers["get_location"] = """{"lat":39.9,"lon":116.41}""";
        Open();
        Heading(185);
        Assert.Equal(185f, screen.mFaceDegree, 2);
        var line = screen.GetComponent<ReadingLineUI>()!;
        Assert.False(line.objectNorth!.ActiveSelf);

        ReadingOptions.Instance.TrueNorth.Write(true);
        Engine.Current.Step(2);
        // The expected value is computed for today because declination drifts with the date; a
        // fixed number would go stale. For the same reason the text check below covers only the
        // sign.
        double d = MagneticModel.Wmm2025!.Declination(39.9, 116.41, 0, MagneticModel.DecimalYear(DateTimeOffset.Now));
        Assert.Equal((float)Mountains.Norm(185 + d), screen.mFaceDegree, 2);
        Assert.True(line.objectNorth.ActiveSelf);
        Assert.StartsWith("真北 D = −", line.textNorth!.Value, StringComparison.Ordinal);
    }

    /// <summary>
    /// The sources are added from the weakest to the strongest, and the weaker ones stay set. Each
    /// check therefore shows that the newcomer wins over what is already there, not merely that it
    /// is used when alone.
    /// </summary>
    [Fact]
    public void LocationComesFromTheServiceThenTheReportThenTheUser()
    {
        Open();
        var options = ReadingOptions.Instance;
        options.UserPlace.Write(new Place(22.3, 114.17, "香港").Store());
        Assert.Equal(PlaceSource.User, options.CurrentPlace(DateTime.UtcNow)!.Source);
        PlatformUtils.update_sensor("""{"heading": 10, "lat": -33.87, "lon": 151.21}""");
        // The time passed in moves on by ten seconds at each check, so no two lookups are made for
        // the same moment.
        var reported = options.CurrentPlace(DateTime.UtcNow.AddSeconds(10))!;
        Assert.Equal((PlaceSource.Report, -33.87), (reported.Source, Math.Round(reported.Lat, 2)));
        Host.StrAnswers["get_location"] = """{"lat":1.35,"lon":103.82}""";
        Assert.Equal(PlaceSource.Service, options.CurrentPlace(DateTime.UtcNow.AddSeconds(20))!.Source);
    }

    /// <summary>
    /// The period 9 chart for facing 180, laid out with south at the top: Luo Shu 4 9 2, then 3 5
    /// 7, then 8 1 6. The bottom middle cell is number 1, the sitting side, where both nines meet.
    /// </summary>
    static readonly string[] workedStars =
    [
        "山6  向3", "山1  向8", "山8  向1",
        "山7  向2", "山5  向4", "山3  向6",
        "山2  向7", "山9  向9", "山4  向5",
    ];

    [Fact]
    public void DetailPanelDrawsTheWorkedChartSouthUpAndMarksTheDisputedStar()
    {
        Open();
        // Fixing the period keeps the chart independent of the date on which the test runs.
        ReadingOptions.Instance.Period.Write(9);
        Heading(180);
        screen.OnButtonDetail();
        Engine.Current.Step(2);
        var panel = Engine.Current.Roots.Select(r => r.GetComponentInChildren<ReadingDetailPanel>()).First(p => p != null)!;
        Assert.Equal([4, 9, 2, 3, 5, 7, 8, 1, 6], panel.cells.Select(c => c.luoShu));
        Assert.Equal(workedStars, panel.cells.Select(c => c.textStars!.Value));
        Assert.Equal(["运8", "运4", "运6", "运7", "运9", "运2", "运3", "运5", "运1"], panel.cells.Select(c => c.textPeriod!.Value));
        Assert.Equal("巽 东南", panel.cells[0].textName!.Value);
        Assert.Contains("双星会坐", panel.textCaption!.Value, StringComparison.Ordinal);

        // It follows the live heading: at 185 the reading leans, so the automatic chart is 替卦.
        Heading(185);
        Assert.Contains("替卦", panel.textCaption.Value, StringComparison.Ordinal);
        Assert.NotEqual(workedStars, panel.cells.Select(c => c.textStars!.Value));
        // Cell 4 is the centre. The asterisk marks the disputed mountain star, which is 1 under
        // the rule in force at the start; the facing star 6 has no mark.
        Assert.Equal("山1*  向6", panel.cells[4].textStars!.Value);
        Assert.Contains("有争议", panel.textCaption.Value, StringComparison.Ordinal);

        // Moves on to the next rule, under which the mountain star starts from 5 instead of 1. The
        // facing star does not depend on the rule and stays 6.
        panel.OnButtonRule();
        Engine.Current.Step();
        Assert.Equal("山5*  向6", panel.cells[4].textStars!.Value);
    }

    /// <summary>
    /// In the first row the declination is between 7 and 8 degrees west, so the compass shows 190
    /// plus that, or 197 and a fraction. The fraction changes with the date and is left out. An
    /// empty location leaves the host unscripted, so no place is known.
    /// </summary>
    [Theory]
    [InlineData("190", """{"lat":39.9,"lon":116.41}""", "罗盘 197.")]
    [InlineData("x", """{"lat":39.9,"lon":116.41}""", "方位须是数字")]
    [InlineData("190", "", "位置未知")]
    public void MapBearingConverter(string typed, string location, string expected)
    {
        if (location.Length > 0) Host.StrAnswers["get_location"] = location;
        Open();
        screen.OnButtonDetail();
        Engine.Current.Step(2);
        var panel = Engine.Current.Roots.Select(r => r.GetComponentInChildren<ReadingDetailPanel>()).First(p => p != null)!;
        panel.inputMap!.Text = typed;
        Engine.Current.Step();
        Assert.StartsWith(expected, panel.textConvert!.Value, StringComparison.Ordinal);
    }

    /// <summary>
    /// Saves one entry the way a user does, through the record button and the note panel. The four
    /// steps at the end come before a next call searches for a LogNotePanel, since First takes
    /// whichever one it meets.
    /// </summary>
    void Record(float heading, string note)
    {
        Heading(heading);
        screen.OnButtonRecord();
        Engine.Current.Step(2);
        var panel = Engine.Current.Roots.Select(r => r.GetComponentInChildren<LogNotePanel>()).First(p => p != null)!;
        panel.inputNote!.Text = note;
        panel.OnButtonSave();
        Engine.Current.Step(4);
    }

    [Fact]
    public void ThreeReadingsSurviveARestartAndExportAsCsvAndJson()
    {
        Open();
        Record(185, "正门");
        // A note that begins with an equals sign would run as a formula in a spreadsheet. The CSV
        // must carry it with a leading apostrophe, as the script below checks.
        Record(187.4f, "=cmd|' /C calc'!A0");
        Record(180, "后门, \"北\"");
        Restart();
        // A new log object on the same folder has to load the entries from disk. Page gives the
        // newest first, so the reading at 180, recorded last, leads.
        var log = new ReadingLog(Path.Combine(DataDir, ReadingLog.DIR));
        var page = log.Page(0, ReadingLogPanel.PAGE_SIZE);
        Assert.Equal(["子山午向", "子山午向 / 癸山丁向", "子山午向兼癸丁"], page.Select(r => r.Reading));
        Assert.Equal(["", "骑线 小空亡", ""], page.Select(r => r.Warning));
        Assert.All(page, r => Assert.Equal("magnetic", r.North));

        string docs = Path.Combine(DataDir, "Documents");
        var (csv, json) = log.Export(docs, new DateTime(2026, 12, 24, 10, 0, 0));
        // A second export with the same timestamp must get a name of its own instead of
        // overwriting the first.
        var again = log.Export(docs, new DateTime(2026, 12, 24, 10, 0, 0));
        Assert.NotEqual(csv, again.Csv);
        Assert.Equal(3, System.Text.Json.JsonDocument.Parse(File.ReadAllText(json)).RootElement.GetArrayLength());

        // A spreadsheet's view: UTF-8 (with its mark), one header row, three rows, the note as text.
        var check = Process.Start(new ProcessStartInfo("python3", ["-c", """
import csv, sys
with open(sys.argv[1], encoding="utf-8-sig", newline="") as f:
    rows = list(csv.reader(f))
assert rows[0][:3] == ["time", "facing", "north"], rows[0]
assert len(rows) == 4, len(rows)
assert [r[rows[0].index("reading")] for r in rows[1:]] == ["子山午向兼癸丁", "子山午向 / 癸山丁向", "子山午向"], rows
notes = [r[rows[0].index("note")] for r in rows[1:]]
assert notes == ["正门", "'=cmd|' /C calc'!A0", '后门, "北"'], notes
print("ok")
""", csv]) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        // The wait comes first because ExitCode throws while the process is still running.
        Assert.True(check.WaitForExit(20000));
        Assert.True(check.ExitCode == 0, check.StandardError.ReadToEnd());
        // The utf-8-sig codec also accepts a file without the mark, so the three bytes need a
        // check of their own.
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, File.ReadAllBytes(csv)[..3]);
    }

    [Fact]
    public void LogPanelPagesNewestFirstAndDeletesAfterConfirming()
    {
        Open();
        // Two entries more than a page holds: with seven records, n6 to n2 fill the first page and
        // n1 and n0 the second.
        for (int i = 0; i < ReadingLogPanel.PAGE_SIZE + 2; i++) Record(10 * i, "n" + i);
        UIManager.ShowPanel(ReadingLogPanel.NAME);
        Engine.Current.Step(2);
        var panel = Engine.Current.Roots.Select(r => r.GetComponentInChildren<ReadingLogPanel>()).First(p => p != null)!;
        Assert.Equal("n6", panel.shown[0].Note);
        panel.OnButtonNext();
        Assert.Equal(["n1", "n0"], panel.shown.Select(r => r.Note));

        // Row numbers count within the page shown, so row 0 here is n1 and not the newest entry.
        panel.OnButtonRow(0);
        Assert.True(panel.objectOpen!.ActiveSelf);
        panel.OnButtonDelete();
        Engine.Current.Step(2);
        var confirm = Engine.Current.Roots.Select(r => r.GetComponentInChildren<ConfirmPanel>()).First(p => p != null)!;
        // The delete button only opens the question; the count stays at 7 until the yes button is
        // pressed, and then the page refreshes to n0 alone.
        Assert.Equal(7, ReadingRecorder.Log.Count);
        confirm.OnButtonYes();
        Engine.Current.Step(2);
        Assert.Equal(6, ReadingRecorder.Log.Count);
        Assert.Equal(["n0"], panel.shown.Select(r => r.Note));
    }

    [Fact]
    public void ExportGoesToTheDocumentsFolderWithATipNamingTheFile()
    {
        // The test does not create this folder. GetFiles throws if it is missing, so the checks
        // below also show that the export made it.
        string docs = Path.Combine(DataDir, "MyDocs");
        Environment.SetEnvironmentVariable(DocumentsFolder.OVERRIDE, docs);
        try
        {
            Open();
            Record(90, "");
            ReadingLogPanel.OnButtonExport();
            Assert.Single(Directory.GetFiles(docs, "*.csv"));
            Assert.Single(Directory.GetFiles(docs, "*.json"));
        }
        finally
        {
            // Environment variables belong to the whole process, so the override is removed even
            // when a check fails; otherwise later exports would land in this test's folder.
            Environment.SetEnvironmentVariable(DocumentsFolder.OVERRIDE, null);
        }
    }

    /// <summary>
    /// The home prefix is replaced by the directory passed in. An entry that names only the home
    /// directory counts as no answer, as does a file without the documents key.
    /// </summary>
    [Theory]
    [InlineData("XDG_DOCUMENTS_DIR=\"$HOME/文档\"", "/home/u/文档")]
    [InlineData("# c\nXDG_DOCUMENTS_DIR=\"/data/docs\"", "/data/docs")]
    [InlineData("XDG_DOCUMENTS_DIR=\"$HOME/\"", null)]
    [InlineData("XDG_MUSIC_DIR=\"$HOME/Music\"", null)]
    public void DocumentsFolderFromUserDirs(string content, string? expected)
    {
        string file = Path.Combine(DataDir, "user-dirs.dirs");
        File.WriteAllText(file, content);
        Assert.Equal(expected, DocumentsFolder.FromUserDirs(file, "/home/u"));
    }

    [Fact]
    public void ABrokenLogIsKeptAsideNotOverwritten()
    {
        string dir = Path.Combine(DataDir, "broken");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, ReadingLog.FILE), "{ not json");
        // Loading the unreadable file gives an empty log instead of an exception and moves the old
        // text to a name ending in .broken- and a suffix.
        var log = new ReadingLog(dir);
        Assert.Equal(0, log.Count);
        Assert.Single(Directory.GetFiles(dir, ReadingLog.FILE + ".broken-*"));
        log.Add(new ReadingRecord { Time = DateTimeOffset.Now, Reading = "子山午向" });
        // A second object reads the folder again, which proves that the new entry reached a fresh
        // file.
        Assert.Equal(1, new ReadingLog(dir).Count);
    }

    [Fact]
    public void PlaceIsFoundByNameOrTypedAndKeptAcrossARestart()
    {
        Open();
        UIManager.ShowPanel(ReadingSetPanel.NAME);
        Engine.Current.Step(2);
        var panel = Engine.Current.Roots.Select(r => r.GetComponentInChildren<ReadingSetPanel>()).First(p => p != null)!;
        // The Latin name finds the place although the result is listed under its Chinese name, and
        // the results are there without an engine step.
        panel.inputSearch!.Text = "taipei";
        Assert.StartsWith("台北", panel.resultTexts[0].Value, StringComparison.Ordinal);
        panel.OnButtonResult(0);
        Assert.Equal("台北", Place.Restore(ReadingOptions.Instance.UserPlace.Get())!.Name);

        // Text that cannot be read as coordinates must leave the stored place untouched.
        panel.inputCoords!.Text = "north pole";
        panel.OnButtonCoords();
        Assert.Equal("台北", Place.Restore(ReadingOptions.Instance.UserPlace.Get())!.Name);
        panel.inputCoords.Text = "-33.87, 151.21";
        panel.OnButtonCoords();
        Assert.StartsWith("地点：33.87°S 151.21°E", panel.textPlace!.Value, StringComparison.Ordinal);

        Restart();
        // A new ReadingOptions is used in place of the shared instance, so the value has to come
        // from the saved settings.
        var restored = Place.Restore(new ReadingOptions().UserPlace.Get())!;
        Assert.Equal((-33.87, 151.21), (restored.Lat, restored.Lon));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFaceHeldStillAllocatesNothingAFrameAndTurningStillUpdatesTheLines(bool trueNorth)
    {
        Host.StrAnswers["get_location"] = """{"lat":39.9,"lon":116.41}""";
        Open();
        ReadingOptions.Instance.TrueNorth.Write(trueNorth);
        Heading(185);
        // Ten frames let the texts and any caches settle, so that only the steady state is
        // measured.
        Engine.Current.Step(10);
        // The counter covers the current thread alone, which is the one that calls Step. One byte
        // allocated in the thirty frames is enough to fail.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Engine.Current.Step(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // What the lines show still follows the face, however little it turns.
        ReadingOptions.Instance.TrueNorth.Write(false);
        // The face turns by only 0.06 degrees, yet 5.06 now rounds to 5.1. A shortcut that skips
        // small turns to save work would leave the old text standing.
        Heading(185.06f);
        Assert.Equal("子山午向兼癸丁  偏 +5.1°", ThirdLine.Value);
        Assert.Contains("185.1", screen.textDegreeUp!.Value, StringComparison.Ordinal);
        Heading(187.4f);
        Assert.Equal("子山午向 / 癸山丁向  偏 +7.4°  <color=#ff5a3c>骑线 小空亡</color>", ThirdLine.Value);
        Assert.Contains("187.4", screen.textDegreeUp!.Value, StringComparison.Ordinal);
    }
}
