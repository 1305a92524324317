/*
 * Polls RhythmDeck's static state on each update and rewrites the labels when it changes. The
 * button handlers are static and keep nothing in the panel: they open a FilePanel through
 * OpenFiles, and its click callback later saves text or passes the chosen file to ShareFiles.Use.
 * A recording lives in RhythmDeck, so one press starts it and a later press stops it and offers to
 * save.
 */
namespace GyrodialApp;

/// <summary>
/// Programs and rhythms in one place: save the compass set-up as a program or apply one, record the live
/// heading as a rhythm or play one as the heading source, and share either.
/// </summary>
public class ProgramRhythmPanel : BasePanel
{
    public Text? textState;
    public Text? textRecord;
    public Text? textPlay;

    (bool, bool, int) shown = (false, false, -1);

    protected override void Start()
    {
        base.Start();
        Refresh(force: true);
    }

    protected override void Update() => Refresh(force: false);

    void Refresh(bool force)
    {
        var now = (RhythmDeck.IsRecording, RhythmDeck.IsPlaying, RhythmDeck.RecordedCount);
        // RecordedCount is part of the snapshot, so going from 11 to 12 readings redraws the count
        // even though both flags stay the same.
        if (!force && now == shown) return;
        shown = now;
        if (textRecord != null) textRecord.Value = Global.Lang(RhythmDeck.IsRecording ? "停止录制并保存" : "录制节奏");
        if (textPlay != null) textPlay.Value = Global.Lang(RhythmDeck.IsPlaying ? "停止播放节奏" : "播放节奏");
        if (textState == null) return;
        // Recording is tested first because both can be on: starting one does not stop the other.
        textState.Value = RhythmDeck.IsRecording
            ? GDebug.Format(Global.Lang("正在录制：已记下 {0} 个读数"), RhythmDeck.RecordedCount)
            : RhythmDeck.IsPlaying ? Global.Lang("正在播放节奏，罗盘随节奏转动") : Global.Lang("过程保存罗盘的设置，节奏记下转动的方向。");
    }

    public static void OnButtonSaveProgram()
    {
        var compass = Global.GetMember<Compass>();
        if (compass == null) return;
        var panel = OpenFiles(ShareKind.Program, open: false, "保存当前设置为过程");
        if (panel == null) return;
        // Capture runs inside the callback, so the file gets the settings as they are at the
        // click, not when the panel opened.
        panel.lpfnOnClickItem = (path, _) => ShareFiles.SaveWithTip(path, ProgramFile.Capture(compass, "").ToText());
    }

    public static void OnButtonOpenProgram()
    {
        var panel = OpenFiles(ShareKind.Program, open: true, "应用过程");
        if (panel != null) panel.lpfnOnClickItem = (path, preset) => UseFile(ShareKind.Program, path, preset);
    }

    public static void OnButtonRecord()
    {
        if (!RhythmDeck.IsRecording)
        {
            RhythmDeck.StartRecording();
            UIManager.ShowFloat(Global.Lang("开始录制节奏：转动罗盘，再回到这里停止"), "FloatTips");
            return;
        }
        // This clears the deck's recording, so from here only the local and the save callback hold
        // the track; leaving the file panel without choosing loses it.
        var rhythm = RhythmDeck.StopRecording();
        if (rhythm == null || rhythm.Points.Count == 0)
        {
            UIManager.ShowFloat(Global.Lang("没有录到方向读数！"), "FloatTips");
            return;
        }
        var panel = OpenFiles(ShareKind.Rhythm, open: false, "保存节奏");
        if (panel != null) panel.lpfnOnClickItem = (path, _) => ShareFiles.SaveWithTip(path, rhythm.ToText());
    }

    public static void OnButtonPlay()
    {
        if (RhythmDeck.IsPlaying)
        {
            RhythmDeck.StopPlaying();
            UIManager.ShowFloat(Global.Lang("节奏已停止"), "FloatTips");
            return;
        }
        var panel = OpenFiles(ShareKind.Rhythm, open: true, "播放节奏");
        if (panel != null) panel.lpfnOnClickItem = (path, preset) => UseFile(ShareKind.Rhythm, path, preset);
    }

    public static void OnButtonShare() => UIManager.ShowPanel<ShareOptionPanel>();

    static FilePanel? OpenFiles(ShareKind kind, bool open, string caption)
    {
        var panel = UIManager.ShowPanel<FilePanel>();
        if (panel == null) return null;
        panel.SetTitle(Global.Lang(caption));
        panel.SetItem(open, kind.Folder, kind.Suffix, null);
        return panel;
    }

    static void UseFile(ShareKind kind, string path, bool preset)
    {
        string name = ShareFiles.DisplayName(path);
        // Preset names are translated, while user names are shown as typed. An unreadable rhythm
        // arrives as "", which fails to parse and gives the damaged-file tip.
        ShareFiles.Use(kind, ShareFiles.Read(path, preset), preset ? Global.Lang(name) : name);
    }
}
