/*
 * Draws a slice of the recorder's log into a fixed set of rows and acts on the record picked from
 * them. ShowPage is the hub: start-up, the paging buttons and a confirmed delete go through it,
 * and it refills shown, redraws the rows and closes the open record. Row i stands for shown[i],
 * and OnButtonRow copies that record into open, which the read and delete buttons need. Export
 * uses neither field and works on the log itself.
 */
using System.Globalization;

namespace GyrodialApp;

/// <summary>
/// The stored readings, newest first, a page at a time: open one to read it again or delete it
/// (after a confirmation), and export them all as CSV and JSON into the documents folder.
/// </summary>
public class ReadingLogPanel : BasePanel
{
    public const string NAME = "ReadingLogPanel";
    /// <summary>
    /// Keep at least this many entries in rows: ShowPage fills only the rows it has, so further
    /// records of a page would not appear.
    /// </summary>
    public const int PAGE_SIZE = 5;

    public readonly List<Button> rows = new();
    public readonly List<Text> rowTexts = new();
    public Text? textPage;
    public Text? textEmpty;
    public SceneObject? objectOpen;
    public Text? textOpen;
    public Image? imageShot;

    public int page;
    public List<ReadingRecord> shown = new();
    /// <summary>
    /// Null while no record is open; the read and delete buttons then do nothing.
    /// </summary>
    public ReadingRecord? open;

    protected override void Start()
    {
        base.Start();
        ShowPage(0);
    }

    /// <summary>
    /// Rounds up: 11 records give (11 + 4) / 5 = 3 pages, 10 give 2. An empty log still counts as
    /// one page, which keeps the upper bound of the clamp in ShowPage at 0.
    /// </summary>
    static int Pages => Math.Max(1, (ReadingRecorder.Log.Count + PAGE_SIZE - 1) / PAGE_SIZE);

    public void ShowPage(int p)
    {
        // Page numbers count from 0 and may come in out of range: the previous button on the first
        // page passes -1 and stays at 0.
        page = Math.Clamp(p, 0, Pages - 1);
        shown = ReadingRecorder.Log.Page(page, PAGE_SIZE);
        for (int i = 0; i < rows.Count; i++)
        {
            bool on = i < shown.Count;
            rows[i].SceneObject.SetActive(on);
            if (on && i < rowTexts.Count) rowTexts[i].Value = RowText(shown[i]);
        }
        textEmpty?.SceneObject.SetActive(shown.Count == 0);
        if (textPage != null) textPage.Value = string.Format(CultureInfo.InvariantCulture, Global.Lang("第 {0}/{1} 页，共 {2} 条"), page + 1, Pages, ReadingRecorder.Log.Count);
        Close();
    }

    public static string RowText(ReadingRecord r)
    {
        string note = r.Note.Length > 12 ? r.Note[..12] + "…" : r.Note;
        return string.Format(CultureInfo.InvariantCulture, "{0:MM-dd HH:mm}  {1}  {2:0.0}°  {3}", r.Time, r.Reading, r.Facing, note);
    }

    public static string OpenText(ReadingRecord r)
    {
        // The offset format has sections for positive, negative and zero, so 1.5 shows as +1.5,
        // and -0.04, which rounds to zero, as 0.0 without a sign.
        var inv = CultureInfo.InvariantCulture;
        string north = r.North == "true"
            ? string.Format(inv, Global.Lang("真北 D = {0}"), NorthState.Degrees(r.Declination ?? 0).TrimStart('+'))
            : Global.Lang("磁北 (传统)") + (r.Declination is double d ? string.Format(inv, "  D = {0}", NorthState.Degrees(d).TrimStart('+')) : "");
        // Coordinates need both latitude and longitude; with either missing, the place name is
        // left out too.
        string place = r.Lat is double lat && r.Lon is double lon ? (r.Place.Length > 0 ? r.Place + " " : "") + new Place(lat, lon).CoordinatesText : Global.Lang("未知");
        return string.Join("\n",
            string.Format(inv, "{0:yyyy-MM-dd HH:mm:ss}  {1}", r.Time, r.Style),
            r.Reading,
            string.Format(inv, Global.Lang("向 {0:0.0}°  偏 {1:+0.0;−0.0;0.0}°  {2}"), r.Facing, r.Offset, r.Warning.Length > 0 ? Global.Lang(r.Warning) : ""),
            string.Format(inv, Global.Lang("分金 {0}  {1}"), r.FenJin, north),
            string.Format(inv, Global.Lang("地点：{0}"), place),
            string.Format(inv, Global.Lang("备注：{0}"), r.Note));
    }

    public void OnButtonRow(int i)
    {
        if (i < 0 || i >= shown.Count) return;
        open = shown[i];
        objectOpen?.SetActive(true);
        if (textOpen != null) textOpen.Value = OpenText(open);
        if (imageShot != null)
        {
            // No path or no bytes ends in a null sprite, which hides the image and clears the
            // previous record's picture.
            var path = ReadingRecorder.Log.ShotPath(open);
            var bytes = path != null ? FileUtils.GetByteFromFile(path) : null;
            imageShot.Sprite = bytes != null ? UIManager.CreateSprite(bytes) : null;
            imageShot.Enabled = imageShot.Sprite != null;
        }
    }

    public void Close()
    {
        open = null;
        objectOpen?.SetActive(false);
    }

    public void OnButtonPrev() => ShowPage(page - 1);

    public void OnButtonNext() => ShowPage(page + 1);

    public void OnButtonDelete()
    {
        // Held in a local because the confirm callback runs later, when open may have changed or
        // been cleared.
        var target = open;
        if (target == null) return;
        var confirm = UIManager.ShowPanel<ConfirmPanel>();
        if (confirm == null) return;
        confirm.SetText(Global.Lang("删除这条记录？\n{0}").Replace("{0}", target.Reading, StringComparison.Ordinal));
        confirm.SetOK(Global.Lang("删除"), () =>
        {
            try
            {
                ReadingRecorder.Log.Delete(target.Id);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                GDebug.LogFormat("ReadingLogPanel: {0}", e.Message);
                UIManager.ShowFloat(Global.Lang("记录未能删除"), "FloatTips");
            }
            // Runs after a failed delete as well. If the deleted record was alone on the last
            // page, the clamp steps back: from 11 records to 10, page index 2 becomes 1.
            ShowPage(page);
        });
    }

    /// <summary>Opens the reading in the detail panel, at its stored bearing.</summary>
    public void OnButtonRead()
    {
        if (open == null) return;
        UIManager.ShowPanel<ReadingDetailPanel>(ReadingDetailPanel.NAME)?.Show((float)open.Facing);
    }

    public static void OnButtonExport()
    {
        if (ReadingRecorder.Log.Count == 0)
        {
            UIManager.ShowFloat(Global.Lang("还没有记录可导出"), "FloatTips");
            return;
        }
        try
        {
            // Resolving the folder sits inside the try, so an I/O or access error there gives the
            // same message as a failed write.
            var (csv, json) = ReadingRecorder.Log.Export(DocumentsFolder.Resolve(), DateTime.Now);
            UIManager.ShowFloat(string.Format(CultureInfo.InvariantCulture, Global.Lang("已导出：{0}\n{1}"), csv, Path.GetFileName(json)), "FloatTips");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GDebug.LogFormat("ReadingLogPanel: export failed: {0}", e.Message);
            UIManager.ShowFloat(Global.Lang("导出失败：文稿文件夹无法写入"), "FloatTips");
        }
    }
}
