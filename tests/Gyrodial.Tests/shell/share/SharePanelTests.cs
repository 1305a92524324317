/*
 * Runs the panels, the HTTP calls and the file store together, with a local server and a scripted
 * host in place of the outside world. InitializeAsync builds server, host, compass and scene in
 * that order for each test, and DisposeAsync clears the static state that would otherwise reach
 * the next one. Tests call button handlers directly, step frames until the next panel or tip
 * appears, and then look at the files, the request log or the compass. Share and Link carry the
 * two halves of a transfer: one ends with a share id, the other opens a link as the host would.
 */
using System.Text;
using Gyrodial.Tests.ui.http;

namespace Gyrodial.Tests.shell.share;

using Compass = GyrodialApp.Compass;

/// <summary>
/// The sharing panels over a real server on loopback: sharing a file, receiving it from a link,
/// saving and using it; the file panel's lists, names and questions; recording and playing a rhythm.
/// </summary>
public sealed class SharePanelTests : NetTest, IAsyncLifetime
{
    /// <summary>
    /// These are set in InitializeAsync, which xUnit runs before each test, so test methods can
    /// rely on them but a constructor could not.
    /// </summary>
    LiveServer live = null!;
    StoreHost store = null!;
    SensorScene scene = null!;
    Compass compass = null!;

    /// <summary>
    /// Records the sensor readings that reach the scene, so the rhythm tests can see what was let
    /// through and what was held back.
    /// </summary>
    public sealed class SensorScene : BaseScene
    {
        public readonly List<string> Sensor = new();

        public override void update_sensor(string json) => Sensor.Add(json);
    }

    public Task InitializeAsync()
    {
        RhythmDeck.Reset();
        live = LiveServer.Start();
        // The server must be running before its address can be used here. The store takes the
        // address as a function and so looks it up when it needs it.
        UseServer(live.Root);
        store = new StoreHost(Host, () => live.Root);
        // The store wraps the scripted Host and replaces it for the platform calls, while commands
        // and answers are still found on Host.
        PlatformUtils.Host = store;
        compass = Global.AddMember<Compass>()!;
        scene = SceneBuilder.Create<SensorScene>("Test");
        // The screen component has to be in the scene's layer before CreateScreen is called, and
        // the two frames let it start.
        RectTransform.Create("Screen", scene.screenLayer!).SceneObject.AddComponent<UniversalScreen>();
        scene.CreateScreen();
        Engine.Current.Step(2);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The deck and SCHEME_INFO are static. A rhythm still running or a link still parked would
        // change the next test.
        RhythmDeck.Reset();
        UniversalScreen.SCHEME_INFO = "";
        await live.DisposeAsync();
    }

    /// <summary>
    /// The stack's front is entry 0, so the first match is the topmost. Destroyed panels are
    /// skipped because they may still be listed.
    /// </summary>
    static T? Top<T>() where T : BasePanel => BasePanel.stackPanels.OfType<T>().FirstOrDefault(p => !p.IsDestroyed);

    static T Opened<T>() where T : BasePanel
    {
        Engine.Current.Step(2);
        var panel = Top<T>();
        Assert.NotNull(panel);
        return panel!;
    }

    /// <summary>
    /// A float without a text component counts as an empty string, so the list has one entry per
    /// float.
    /// </summary>
    List<string> Tips() => scene.floatLayer!.GetComponentsInChildren<BaseFloat>().Select(f => f.textTips?.Value ?? "").ToList();

    bool Tipped(string text) => Until(() => Tips().Contains(text), 10);

    /// <summary>
    /// Picks the share requests with one "act" out of the network log: "key" and "ins" are sent
    /// while sharing, "sel" while looking up a link.
    /// </summary>
    List<string> SharePosts(string act) =>
        NetLog.Where(l => l.StartsWith("network post <../up/share>", StringComparison.Ordinal) && l.Contains($"\"act\":\"{act}\"", StringComparison.Ordinal)).ToList();

    static string Dir(ShareKind kind) => ShareFiles.BaseDir(kind);

    /// <summary>
    /// Delivers a link the way the host does, as a platform event whose data is Base64.
    /// </summary>
    static void Link(string link) =>
        PlatformUtils.OnPlatEvent(JsonValue.NewObject().Set("name", "on_scheme_info").Set("data", GCrypto.Base64Encode(link)).ToString());

    /// <summary>Shares <paramref name="path"/> through the share sheet; the link's id, or null when no link came.</summary>
    string? Share(ShareKind kind, string path, bool preset)
    {
        // Goes the user's way from the share sheet through the file panel to the choice of
        // destination, and reads the link from the command sent to the host.
        var sheet = UIManager.ShowPanel<ShareOptionPanel>()!;
        Engine.Current.Step(2);
        if (kind == ShareKind.Program) sheet.OnButtonShareProgram(); else sheet.OnButtonShareRhythm();
        var files = Opened<FilePanel>();
        // The row's handler is called directly below, so this first makes sure that the row is
        // really listed.
        Assert.Contains((path, preset), files.Rows());
        if (preset) files.OnClickPreset(path); else files.OnClickFile(path);
        // Waiting for the failure tip as well lets a refused upload return null at once and not
        // run out the wait.
        if (!Until(() => Top<SelectSharePanel>() != null || Tips().Contains("通讯失败！"))) return null;
        var choose = Top<SelectSharePanel>();
        if (choose == null) return null;
        choose.OnButtonShareSession();
        // The last command is taken because a test may have shared before.
        var (_, _, json) = Host.Commands.Last(c => c.cmd == "wx_share_url");
        string url = GJson.GetString(JsonValue.Parse(json), "url", "");
        Assert.StartsWith(GApp.URL_ROOT + "share.php?id=", url, StringComparison.Ordinal);
        // The id is whatever follows the first "=" of the address.
        return url[(url.IndexOf('=', StringComparison.Ordinal) + 1)..];
    }

    /// <summary>
    /// Follows one program through the whole round: capture, save, share, reset, receive, save
    /// under another name, apply. The capture taken at the start is the yardstick at the end.
    /// </summary>
    [Fact]
    public void A_saved_program_is_shared_received_from_its_link_saved_under_a_new_name_and_applied()
    {
        compass.Style.Write(CompassStyle.Black); compass.OptAlpha.Write(70); compass.Scale.Write(1.4f);
        compass.OptOffset.Write(true); compass.ValOffset.Write(2.5f); compass.YPos3D.Write(-30);
        var sent = ProgramFile.Capture(compass, "");
        ProgramRhythmPanel.OnButtonSaveProgram();
        var save = Opened<FilePanel>();
        Assert.False(save.IsOpenMode);
        save.inputField!.Text = "客厅";
        save.OnButtonSave();
        string mine = Dir(ShareKind.Program) + "客厅.pro";
        Assert.True(Tipped("已保存：客厅"));
        Assert.Equal(sent, ProgramFile.Parse(File.ReadAllText(mine)));

        string id = Share(ShareKind.Program, mine, preset: false)!;
        Assert.NotNull(id);
        Assert.Single(SharePosts("key"));
        Assert.Contains($"\"path\":\"share/", Assert.Single(SharePosts("ins")), StringComparison.Ordinal);
        // A key is requested first, and the stored path is reported in a second request, so their
        // order matters.
        Assert.True(NetLog.IndexOf(SharePosts("key")[0]) < NetLog.IndexOf(SharePosts("ins")[0]));

        // Applying an empty program resets the compass, so that a match at the end can come only
        // from the received file.
        new ProgramFile().ApplyTo(compass);
        Link("gyrodial://share?share=" + id);
        var info = Opened<ShareInfoPanel>();
        // The address is filled in by the look-up's reply. The OK button has nothing to download
        // before that.
        Assert.True(Until(() => info.strDownloadUrl.Length > 0));
        Assert.Equal("过程\r\n<size=64><b>客厅</b></size>", info.textCaption!.Value);
        Assert.StartsWith(live.Root + "oss/share/", info.textUrl!.Value, StringComparison.Ordinal);
        info.OnButtonOK();
        Assert.True(Until(() => Top<FilePanel>() != null));
        var keep = Top<FilePanel>()!;
        Assert.False(keep.IsOpenMode);
        Assert.Equal("保存分享过程", keep.textCaption!.Value);
        // The save list shows the user's own file and no presets.
        Assert.Equal([(mine, false)], keep.Rows());
        Assert.Equal("客厅", keep.inputField!.Text);

        // The offered name is taken: replacing it is asked, and declining leaves the file as it was.
        keep.OnButtonSave();
        var ask = Opened<ConfirmPanel>();
        ask.OnButtonNo();
        // Declining the replacement closes the question but keeps the file panel, so another name
        // can be typed.
        Assert.True(Alive(keep));
        keep.inputField.Text = "来自分享";
        keep.OnButtonSave();
        Assert.True(Tipped("已保存：来自分享"));
        // The received text is the same as the shared one, not merely equal in its settings.
        Assert.Equal(File.ReadAllText(mine), File.ReadAllText(Dir(ShareKind.Program) + "来自分享.pro"));
        Engine.Current.Step();
        Assert.False(Alive(info));

        // Saving alone must not touch the compass; the program is applied once the question is
        // answered with yes.
        Assert.NotEqual(sent, ProgramFile.Capture(compass, ""));
        Opened<ConfirmPanel>().OnButtonYes();
        Assert.Equal(sent, ProgramFile.Capture(compass, ""));
        Assert.True(Tipped("已应用过程：来自分享"));
    }

    /// <summary>
    /// A panel counts as alive when it is both undestroyed and still on the stack, since one can
    /// end before the other.
    /// </summary>
    static bool Alive(BasePanel panel) => !panel.IsDestroyed && BasePanel.stackPanels.Contains(panel);

    [Theory]
    [InlineData("upload refused")]
    [InlineData("unknown share")]
    [InlineData("link without share")]
    public void A_failed_upload_or_look_up_says_the_communication_failed(string fault)
    {
        if (fault == "upload refused")
        {
            // Makes the scripted upload fail. Share then returns null, and no "ins" request may
            // follow, so the server is never told of a file that was not stored.
            Host.IntAnswers["oss_put_object"] = 4;
            Assert.Null(Share(ShareKind.Program, "Presets/Programs/玄金.pro", preset: true));
            Assert.True(Tipped("通讯失败！"));
            Assert.Empty(SharePosts("ins"));
            return;
        }
        Link(fault == "unknown share" ? "gyrodial://share?share=987654" : "gyrodial://share?a=1");
        var info = Opened<ShareInfoPanel>();
        Assert.True(Tipped("通讯失败！"));
        // A link without a share still asks the server, with an empty id, and ends in the same tip
        // as an unknown one.
        Assert.Contains(fault == "unknown share" ? "\"id\":\"987654\"" : "\"id\":\"\"", Assert.Single(SharePosts("sel")), StringComparison.Ordinal);
        Assert.Equal("拉取数据...", info.textCaption!.Value);
        // The look-up gave no address, so OK must not lead on to saving.
        info.OnButtonOK();
        Engine.Current.Step(2);
        Assert.Null(Top<FilePanel>());
    }

    /// <summary>
    /// Each function damages the stored bytes in its own way. The first keeps 13 bytes and puts
    /// plain text after them, and the second drops the last four. The third compresses properly but
    /// holds a rhythm, so only the check of the content can refuse it.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> BadData => new()
    {
        { "garbage after the header", d => [.. d.AsSpan(0, 13), .. Encoding.UTF8.GetBytes("not compressed at all")] },
        { "cut short", d => d[..(d.Length - 4)] },
        { "a rhythm posing as a program", _ => GZip.Compress(Encoding.UTF8.GetBytes("{\"t\":0,\"heading\":90}\n")) },
    };

    [Theory]
    [MemberData(nameof(BadData))]
    public void Bad_share_data_is_refused_and_nothing_is_offered_for_saving(string what, Func<byte[], byte[]> damage)
    {
        // Set before sharing. The upload itself must still succeed, as the damage is to be noticed
        // by the receiver.
        store.Replace = damage;
        string id = Share(ShareKind.Program, "Presets/Programs/简约.pro", preset: true)!;
        Assert.True(id != null, what);
        Link("gyrodial://share?share=" + id);
        var info = Opened<ShareInfoPanel>();
        Assert.True(Until(() => info.strDownloadUrl.Length > 0));
        info.OnButtonOK();
        Assert.True(Tipped("分享数据错误！"), what);
        Assert.Null(Top<FilePanel>());
        // Refused data must not stay in the panel, where a later save could pick it up.
        Assert.Empty(info.strShareData);
    }

    /// <summary>
    /// Covers the two moments a link can arrive. Parked, it already waits in SCHEME_INFO when the
    /// launch screen loads; otherwise the event comes while the screen is open.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_link_that_finds_the_launch_screen_open_or_parked_is_shown_there(bool parked)
    {
        string link = GCrypto.Base64Encode("gyrodial://share?share=5");
        if (parked) UniversalScreen.SCHEME_INFO = link;
        LaunchSceneTemplate.Register();
        SceneManager.LoadSceneNow(LaunchScreen.SCENE_NAME);
        Engine.Current.Step(2);
        if (!parked) PlatformUtils.OnPlatEvent(JsonValue.NewObject().Set("name", "on_scheme_info").Set("data", link).ToString());
        Engine.Current.Step(2);
        Assert.Equal("gyrodial://share?share=5", Top<ShareInfoPanel>()?.strSchemeUrl);
        // Empty in both cases, so the same link is not shown a second time.
        Assert.Equal("", UniversalScreen.SCHEME_INFO);
    }

    /// <summary>
    /// The comment's "T" gives the kind, with program for an empty comment. With root "oss/", the
    /// path "share\\/9\\/a.z" becomes "oss/share/9/a.z" behind the server's address, while a full
    /// https address is kept as it is.
    /// </summary>
    [Theory]
    [InlineData("T:rhythm|x:1", "share\\/9\\/a.z", "节奏", "oss/share/9/a.z")]
    [InlineData("T:program", "share/9/b.z", "过程", "oss/share/9/b.z")]
    [InlineData("", "https:\\/\\/elsewhere.example\\/f.z", "过程", "https://elsewhere.example/f.z")]
    public void A_look_up_reply_gives_the_kind_name_and_address(string comment, string path, string kind, string address)
    {
        var info = UIManager.ShowPanel<ShareInfoPanel>()!;
        info.SetItem(GCrypto.Base64Encode("gyrodial://share?share=1"));
        var reply = JsonValue.NewObject().Set("root", "oss/").Set("items", JsonValue.NewArray().Add(
            JsonValue.NewObject().Set("name", GCrypto.Base64Encode("<b>x</b>")).Set("path", path).Set("comment", comment)));
        // A full address needs no root before it, so the reply carries an empty one.
        if (path.StartsWith("https", StringComparison.Ordinal)) reply.Set("root", "");
        info.OnHttpResponse(ApiIndex.UP_SHARE, reply, null);
        Assert.Equal(kind, Global.Lang(info.Kind.Name));
        Assert.StartsWith(kind + "\r\n<size=64><b><", info.textCaption!.Value, StringComparison.Ordinal);
        // The shared name begins with a tag of its own. Its "<" must still show, but "<b><b>"
        // would mean that the name works as markup in the caption.
        Assert.DoesNotContain("<b><b>", info.textCaption.Value, StringComparison.Ordinal);
        string expected = address.StartsWith("https", StringComparison.Ordinal) ? address : live.Root + address;
        Assert.Equal(expected, info.strDownloadUrl);
        Assert.Equal(expected, info.textUrl!.Value);
        if (comment.Contains("x:1", StringComparison.Ordinal)) Assert.Equal("1", info.vParams["x"]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Open_lists_presets_then_own_files_and_save_lists_own_files_only(bool open)
    {
        var dir = Dir(ShareKind.Rhythm);
        Directory.CreateDirectory(dir + "旧");
        File.WriteAllText(dir + "甲.rhy", "{\"heading\":1}");
        File.WriteAllText(dir + "旧/乙.rhy", "{\"heading\":2}");
        File.WriteAllText(dir + "丙.pro", "{}");
        var panel = UIManager.ShowPanel<FilePanel>()!;
        panel.SetItem(open, ShareKind.Rhythm.Folder, ShareKind.Rhythm.Suffix, null);
        Engine.Current.Step(2);
        // Files are expected in path order, so 旧 (U+65E7) comes before 甲 (U+7532). The .pro file
        // is missing because the suffix differs.
        var files = new List<(string, bool)> { (dir + "旧/乙.rhy", false), (dir + "甲.rhy", false) };
        var presets = ShareKind.Rhythm.Presets().Select(p => (p, true)).ToList();
        // Separators are made alike before comparing, since the platform may put a backslash
        // before a subfolder's file.
        Assert.Equal(open ? [.. presets, .. files] : files, panel.Rows().Select(r => (r.Path.Replace('\\', '/'), r.Preset)).ToList());
        Assert.Equal(open, panel.objPanelOpen!.ActiveSelf);
        Assert.Equal(!open, panel.objPanelSave!.ActiveSelf);
        // A described preset waits for its button.
        Assert.Equal([panel], BasePanel.stackPanels.Where(p => !p.IsDestroyed));
    }

    /// <summary>
    /// Empty and illegal names give different tips and leave the panel open. Spaces around a good
    /// name are trimmed, so " 东四局 " becomes "东四局.pro".
    /// </summary>
    [Theory]
    [InlineData("", "请输入文件名！", null)]
    [InlineData("a/b", "文件名不合法！", null)]
    [InlineData("..", "文件名不合法！", null)]
    [InlineData(" 东四局 ", null, "东四局.pro")]
    public void A_name_is_checked_before_saving(string name, string? tip, string? saved)
    {
        var panel = UIManager.ShowPanel<FilePanel>()!;
        string? chosen = null;
        // The callback just notes the path, so the test sees the chosen name without a file being
        // written.
        panel.SetItem(false, ShareKind.Program.Folder, ShareKind.Program.Suffix, (path, preset) => chosen = path);
        Engine.Current.Step(2);
        panel.inputField!.Text = name;
        panel.OnButtonSave();
        Engine.Current.Step(2);
        if (tip != null)
        {
            Assert.Contains(tip, Tips());
            Assert.True(Alive(panel));
            Assert.Null(chosen);
        }
        else
        {
            Assert.Equal(Dir(ShareKind.Program) + saved, chosen);
            Assert.False(Alive(panel));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Deleting_a_file_is_asked_first(bool yes)
    {
        var dir = Dir(ShareKind.Program);
        Directory.CreateDirectory(dir);
        File.WriteAllText(dir + "书房.pro", "{}");
        var panel = UIManager.ShowPanel<FilePanel>()!;
        panel.SetItem(true, ShareKind.Program.Folder, ShareKind.Program.Suffix, null);
        Engine.Current.Step(2);
        var row = panel.transformListContent!.SceneObject.GetComponentsInChildren<ProFileItem>().Single(r => r.strFullPath == dir + "书房.pro");
        row.OnButtonDel();
        var ask = Opened<ConfirmPanel>();
        Assert.Equal("确定要删除吗？", ask.TxtInfo!.Value);
        // The file must still be there while the question is open; only the answer decides.
        Assert.True(File.Exists(dir + "书房.pro"));
        if (yes) ask.OnButtonYes(); else ask.OnButtonNo();
        Engine.Current.Step(2);
        Assert.Equal(!yes, File.Exists(dir + "书房.pro"));
        // The row has to follow the disk: gone after yes, still listed after no.
        Assert.Equal(!yes, panel.Rows().Contains((dir + "书房.pro", false)));
        if (yes) Assert.Contains("已删除：书房", Tips());
    }

    [Fact]
    public void A_presets_description_shows_from_its_button()
    {
        var panel = UIManager.ShowPanel<FilePanel>()!;
        panel.SetItem(true, ShareKind.Rhythm.Folder, ShareKind.Rhythm.Suffix, null);
        Engine.Current.Step(2);
        var row = panel.transformListContent!.SceneObject.GetComponentsInChildren<ProPresetItem>().Single(r => r.strFullPath.EndsWith("缓转一周.rhy", StringComparison.Ordinal));
        Assert.Equal("缓转一周", row.TxtCaption!.Value);
        Assert.Empty(Tips());
        row.OnButtonDesc();
        Engine.Current.Step();
        // The whole list is compared, so pressing the button shows the description and no other
        // tip.
        Assert.Equal(["一分钟缓缓转一整圈，每半秒一个读数。"], Tips());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Saving_a_download_says_whether_the_file_was_saved(bool writable)
    {
        var info = UIManager.ShowPanel<ShareInfoPanel>()!;
        // Sets the downloaded text directly, which skips the link and the network and leaves just
        // the saving to test.
        info.strShareData = "{\"style\":\"Black\"}";
        string dir = Path.Combine(DataDir, "target");
        // A file where the folder should be makes the save fail.
        if (writable) Directory.CreateDirectory(dir); else File.WriteAllText(dir, "");
        info.OnSave(Path.Combine(dir, "下载.pro"), false);
        Engine.Current.Step(2);
        Assert.Contains(writable ? "已保存：下载" : "保存失败！", Tips());
        Assert.Equal(writable, File.Exists(Path.Combine(dir, "下载.pro")));
        // The panel closes after a successful save and stays open after a failed one, so the
        // download is not lost.
        Assert.Equal(!writable, Alive(info));
    }

    [Fact]
    public void Applying_a_preset_program_changes_the_set_up_and_keeps_it()
    {
        ProgramRhythmPanel.OnButtonOpenProgram();
        var panel = Opened<FilePanel>();
        Assert.True(panel.IsOpenMode);
        panel.OnClickPreset("Presets/Programs/综合.pro");
        Assert.Equal((CompassStyle.Standard, 1.3f), (compass.Style.Get(), compass.Scale.Get()));
        Assert.Contains("已应用过程：综合", Tips());
        Restart();
        // A new compass after the restart reads the stored settings, which shows that applying the
        // preset also saved them.
        var later = Global.AddMember<Compass>()!;
        Assert.Equal((CompassStyle.Standard, 1.3f), (later.Style.Get(), later.Scale.Get()));
    }

    static float Heading(string json) => JsonValue.Parse(json)!["heading"]!.AsFloat;

    [Fact]
    public void A_recorded_rhythm_is_saved_and_plays_back_as_the_heading_source()
    {
        // The same button starts the recording and, when pressed again, stops it and offers to
        // save.
        ProgramRhythmPanel.OnButtonRecord();
        Assert.True(RhythmDeck.IsRecording);
        float[] turned = [10, 55.5f, 300];
        foreach (float h in turned)
        {
            PlatformUtils.update_sensor(JsonValue.NewObject().Set("heading", h).ToString());
            // Frames between the readings give the recorded points different times.
            Engine.Current.Step(6);
        }
        // Recording listens in without holding readings back: the scene receives each of them.
        Assert.Equal(turned, scene.Sensor.Select(Heading));
        ProgramRhythmPanel.OnButtonRecord();
        var save = Opened<FilePanel>();
        save.inputField!.Text = "巡一圈";
        save.OnButtonSave();
        string file = Dir(ShareKind.Rhythm) + "巡一圈.rhy";
        var saved = RhythmFile.Parse(File.ReadAllText(file))!;
        Assert.Equal(turned, saved.Points.Select(p => p.Heading));
        // The first reading came before a frame was stepped, so its time is 0, and the later times
        // must rise.
        Assert.Equal(0, saved.Points[0].T);
        Assert.True(saved.Points[2].T > saved.Points[1].T && saved.Points[1].T > 0);

        // Cleared so that the list holds playback alone when it is compared below.
        scene.Sensor.Clear();
        ProgramRhythmPanel.OnButtonPlay();
        Opened<FilePanel>().OnClickFile(file);
        Assert.True(RhythmDeck.IsPlaying);
        // The host's own reading is held back while the rhythm turns the compass.
        PlatformUtils.update_sensor("{\"heading\":123}");
        Assert.True(Until(() => !RhythmDeck.IsPlaying, 10));
        // Only the recorded headings arrive, in order. The 123 sent during playback would show up
        // here if it had been let through.
        Assert.Equal(turned, scene.Sensor.Select(Heading));
        Assert.True(Tipped("节奏播放完毕"));
        PlatformUtils.update_sensor("{\"heading\":123}");
        // Once playback has ended, the host's readings reach the scene again.
        Assert.Equal(123, Heading(scene.Sensor[^1]));
    }
}
