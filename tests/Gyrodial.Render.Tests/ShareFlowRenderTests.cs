/*
 * Drives two application windows with real mouse and keyboard input against an in-process server,
 * each user having a data folder under one temporary root. Clicks go to fixed design points, so
 * each step relies on the panel the previous one left open. Progress is read from outside, by
 * polling app.log, the saved program files and prefs.json, before the next input is sent. The
 * share id taken from Ann's log is what joins her half of the flow to Bo's.
 */
using System.Diagnostics;
using System.Text.Json;
using Gyrodial.Server;

namespace Gyrodial.Render.Tests;

/// <summary>
/// Sharing a compass set-up between two people with real input, against a standalone server: Ann saves
/// her set-up as a program and shares it; Bo's running window gets the link from a second start (as a
/// browser's "open in the app" would), downloads it, saves it under a new name and applies it, so his
/// set-up is hers; Ann's messages then tell her the share was downloaded.
/// </summary>
public sealed class ShareFlowRenderTests : IDisposable
{
    // Points of the 640 × 960 design.
    static readonly (int X, int Y) Badge = (550, 45), Agree = (69, 861), MailField = (320, 191), PasswordField = (320, 265),
        MailLogin = (320, 345), Gear = (52, 282), ProgramsRow = (320, 474), SaveProgram = (320, 378), ShareRow = (320, 762),
        NameField = (320, 740), Save = (463, 830), ShareProgram = (320, 408), LastRow = (250, 602), ToChat = (320, 406),
        Download = (460, 667), ApplyNow = (450, 566), MyMessages = (320, 154),
        SheetCancel = (320, 696), ProgramsDone = (320, 858), OptionsDone = (320, 860);

    readonly string _root = Directory.CreateTempSubdirectory("gyrodial-share-flow-").FullName;

    /// <summary>Where the flow's screenshots go when GYRODIAL_SHOTS names a folder; none otherwise.</summary>
    static readonly string? Shots = Environment.GetEnvironmentVariable("GYRODIAL_SHOTS");

    // Ann's set-up: a style, opacity, offset and face places that no fresh installation has.
    const string AnnPrefs = """{"VAR_STYLE":"Black","VAR_OPT_ALPHA":"70","VAR_MOUTAIN_SIZE":"38","VAR_OPT_OFFSET":"True","VAR_VAL_OFFSET":"2.5","VAR_SCALE":"1.25","VAR_YPOS":"-40","VAR_SCALE_3D":"0.8","VAR_HIDE_TIPS_PLAY":"True"}""";

    /// <summary>
    /// The keys that Values compares, in a fixed order so that two set-ups can be compared as text.
    /// VAR_HIDE_TIPS_PLAY is left out because both users start with it.
    /// </summary>
    static readonly string[] SetUp = ["VAR_STYLE", "VAR_OPT_ALPHA", "VAR_MOUTAIN_SIZE", "VAR_OPT_OFFSET", "VAR_VAL_OFFSET", "VAR_XPOS", "VAR_YPOS", "VAR_SCALE", "VAR_XPOS_3D", "VAR_YPOS_3D", "VAR_SCALE_3D"];

    [Fact]
    public async Task A_shared_program_reaches_the_running_window_of_another_user_and_its_owner_hears_of_it()
    {
        await using var server = await GyrodialServer.StartAsync(new ServerSettings { DataDir = Path.Combine(_root, "server") });
        string serverUrl = server.BaseAddress.ToString();
        var annData = Directory.CreateDirectory(Path.Combine(_root, "ann")).FullName;
        // The preferences are written before the window starts, so that it comes up with this
        // set-up.
        File.WriteAllText(Path.Combine(annData, "prefs.json"), AnnPrefs);
        using var ann = LiveApp.Start(annData, null, "--server", serverUrl);
        SignIn(ann, "ann@example.org", "100001");

        Press(ann, Gear, ProgramsRow, SaveProgram, NameField);
        ann.Type("hall");
        Shot(ann, "share-save.png");
        Press(ann, Save);
        var hall = Path.Combine(annData, "Programs", "hall.pro");
        Assert.True(LiveApp.Poll(() => File.Exists(hall), 20), "the set-up was saved as a program");

        Press(ann, ShareRow);
        Shot(ann, "share-sheet.png");
        Press(ann, ShareProgram);
        // The count covers the whole log: saving "hall" opened the first FilePanel, so the chooser
        // is the second.
        Assert.True(LiveApp.Poll(() => Count(ann.AppLog, "BasePanel:Start ... FilePanel") == 2, 20), "the program chooser opened");
        // Scrolling down brings the end of the list into view, which the fixed LastRow point
        // relies on.
        Wheel(ann, 10);
        Shot(ann, "share-open.png");
        Press(ann, LastRow);
        Assert.True(LiveApp.Poll(() => Count(ann.AppLog, "share link: ") == 1, 30), "the share was uploaded and registered: " + Tail(ann.AppLog));
        string link = Lines(ann.AppLog).Last(l => l.Contains("share link: ", StringComparison.Ordinal));
        // Takes what follows the last "id=", so a line ending in "id=17" gives "17". Were "id="
        // missing, LastIndexOf would return -1 and the slice would start at index 2; the
        // digits-only check below rejects that text.
        string id = link[(link.LastIndexOf("id=", StringComparison.Ordinal) + 3)..].Trim();
        Assert.Matches("^[0-9]+$", id);
        // Closes the open panels from the innermost outwards, so that Badge can be clicked again
        // once Bo is done.
        Press(ann, ToChat, SheetCancel, ProgramsDone, OptionsDone);

        var boData = Directory.CreateDirectory(Path.Combine(_root, "bo")).FullName;
        File.WriteAllText(Path.Combine(boData, "prefs.json"), """{"VAR_HIDE_TIPS_PLAY":"True"}""");
        // Bo's window is disposed at the end of this block, before input goes to Ann's window
        // again.
        using (var bo = LiveApp.Start(boData, null, "--server", serverUrl))
        {
            SignIn(bo, "bo@example.org", "100002");
            // The set-ups must differ beforehand, or their equality at the end would prove
            // nothing.
            Assert.NotEqual(Values(annData), Values(boData));

            // The link as a browser hands it on: a second start on Bo's folder, which passes it to his window.
            HandOver(boData, $"gyrodial://share?share={id}");
            Assert.True(LiveApp.Poll(() => Count(bo.AppLog, "network resp <../up/share>") >= 1 && Count(bo.AppLog, "BasePanel:Start ... ShareInfoPanel") == 1, 30), "the shared item was looked up");
            bo.Pause(0.5);
            Shot(bo, "share-info.png");
            Press(bo, Download);
            Assert.True(LiveApp.Poll(() => Count(bo.AppLog, "BasePanel:Start ... FilePanel") == 1, 30), "downloaded and offered for saving: " + Tail(bo.AppLog));
            Press(bo, NameField);
            // The offered name is the shared one; it gives way to a new one.
            Key(bo, "End");
            // Eight presses from the end of the field are more than the four letters of "hall"
            // need.
            for (int i = 0; i < 8; i++) Key(bo, "BackSpace");
            bo.Type("from-ann");
            Shot(bo, "share-keep.png");
            Press(bo, Save);
            var kept = Path.Combine(boData, "Programs", "from-ann.pro");
            Assert.True(LiveApp.Poll(() => File.Exists(kept), 20), "saved under the new name");
            Assert.Equal(File.ReadAllText(hall), File.ReadAllText(kept));
            Shot(bo, "share-apply.png");
            Press(bo, ApplyNow);
            // Both conditions are polled together, since the log line alone does not show that the
            // applied values have reached prefs.json.
            Assert.True(LiveApp.Poll(() => Count(bo.AppLog, "program applied: from-ann") == 1 && Values(boData) == Values(annData), 20),
                $"Bo's set-up is Ann's: {Values(boData)} / {Values(annData)}");
        }

        // Ann's messages: the download of her share, with its reward.
        Press(ann, Badge);
        Assert.True(LiveApp.Poll(() => Count(ann.AppLog, "BaseScreen:Start ... DiscuzScreen") == 1, 30), "the community opened");
        Shot(ann, "share-account.png");
        Press(ann, MyMessages);
        // Both texts must be on one line, so that an unrelated message response does not count.
        Assert.True(LiveApp.Poll(() => Lines(ann.AppLog).Any(l => l.Contains("network resp <message>", StringComparison.Ordinal) && l.Contains("item_download", StringComparison.Ordinal)), 30),
            "Ann's messages hold the download: " + Tail(ann.AppLog));
        ann.Pause(1);
        Shot(ann, "share-message.png");
    }

    /// <summary>
    /// Signs in through the form and waits until the expected uid is stored. The server starts on
    /// an empty folder and the test expects 100001 for Ann and 100002 for Bo, so the order of the
    /// two sign-ins matters.
    /// </summary>
    static void SignIn(LiveApp app, string mail, string uid)
    {
        Press(app, Badge, Agree, MailField);
        app.Type(mail);
        Press(app, PasswordField);
        app.Type("correct horse");
        Press(app, MailLogin);
        Assert.True(LiveApp.Poll(() => app.Stored().Uid == uid, 40), mail + " signed in");
    }

    /// <summary>The compass set-up as stored, one text.</summary>
    static string Values(string dataDir)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "prefs.json")));
        // Gives text such as "VAR_STYLE=Black;VAR_OPT_ALPHA=70;...". A missing key becomes an
        // empty value, as in "VAR_XPOS=", and so differs from a stored "0". GetString throws on a
        // JSON number, so the preferences must be stored as strings.
        return string.Join(";", SetUp.Select(k => k + "=" + (doc.RootElement.TryGetProperty(k, out var v) ? Normal(v.GetString()) : "")));
    }

    /// <summary>Numbers as numbers ("70" and "70.0" are one value); other texts as they are.</summary>
    static string Normal(string? text) =>
        double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var d)
            ? d.ToString("R", System.Globalization.CultureInfo.InvariantCulture) : text ?? "";

    /// <summary>
    /// Starts the application again on a folder whose window is open and requires it to exit with
    /// code 0 after passing the link on. Both streams are read from the start so that a full pipe
    /// cannot hold up the exit.
    /// </summary>
    static void HandOver(string dataDir, string link)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { AppProcess.AppDll, "--data-dir", dataDir, link }) psi.ArgumentList.Add(a);
        using var second = Process.Start(psi)!;
        var output = second.StandardOutput.ReadToEndAsync();
        var errors = second.StandardError.ReadToEndAsync();
        Assert.True(second.WaitForExit(30_000), "the second start did not exit");
        Assert.True(second.ExitCode == 0, errors.Result);
        Assert.Contains("the link went to the window already open", output.Result, StringComparison.Ordinal);
    }

    /// <summary>
    /// Clicks the points in order; a later point often lies on a panel that an earlier click
    /// opened, so the order cannot be changed freely.
    /// </summary>
    static void Press(LiveApp app, params (int X, int Y)[] points)
    {
        foreach (var (x, y) in points)
            app.Click(x, y);
    }

    /// <summary>
    /// Button 5 is the wheel turned downwards. xdotool sends it wherever the pointer is, so the
    /// last click must have left the pointer over the list.
    /// </summary>
    static void Wheel(LiveApp app, int clicks)
    {
        for (int i = 0; i < clicks; i++) Run("xdotool", "click", "5");
        app.Pause(1);
    }

    /// <summary>
    /// Takes an X key name such as "BackSpace" and sends it to whatever has the focus, so the field
    /// must have been clicked first.
    /// </summary>
    static void Key(LiveApp app, string key)
    {
        Run("xdotool", "key", key);
        app.Pause(0.1);
    }

    /// <summary>
    /// Does nothing unless a folder is named; otherwise it pauses briefly to let the picture settle
    /// before capturing the window.
    /// </summary>
    static void Shot(LiveApp app, string name)
    {
        if (string.IsNullOrEmpty(Shots)) return;
        app.Pause(0.4);
        Run("import", "-window", app.Window, Path.Combine(Shots, name));
    }

    /// <summary>
    /// Runs a tool to its end, reading both streams so that its output cannot block it, and fails
    /// the test if it takes longer than 30 seconds.
    /// </summary>
    static void Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(30_000), file + " did not finish");
    }

    /// <summary>
    /// A log that does not exist yet gives no lines, so Count returns 0 and polling simply goes on.
    /// The sharing flags allow reading while the application writes.
    /// </summary>
    static string[] Lines(string file)
    {
        if (!File.Exists(file)) return [];
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd().Split('\n');
    }

    static string Tail(string file) => string.Join("\n", Lines(file).TakeLast(25));

    /// <summary>
    /// Counts matching lines since the log began, not occurrences within a line; expected numbers
    /// are therefore running totals.
    /// </summary>
    static int Count(string file, string text) => Lines(file).Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// Runs after the test method has disposed the windows and the server, whose folders all lie
    /// under this root. A folder that cannot be deleted does not fail the test.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
