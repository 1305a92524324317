namespace GyrodialApp;

/// <summary>Turns what the compass screen shows now into a log record, with a screenshot when asked.</summary>
public static class ReadingRecorder
{
    static ReadingLog? log;

    /// <summary>The log of this run's data directory, opened on first use.</summary>
    public static ReadingLog Log
    {
        get
        {
            string dir = FileUtils.GetWritablePath(ReadingLog.DIR);
            if (log == null || log.Directory != dir) log = new ReadingLog(dir);
            return log;
        }
    }

    public static ReadingRecord Make(float facing, string note, DateTimeOffset now)
    {
        var options = ReadingOptions.Instance;
        var north = options.North(now);
        var place = options.CurrentPlace(now.UtcDateTime);
        var here = north.TrueNorth ? north : NorthState.For(false, place, now, MagneticModel.Wmm2025);
        var r = Reading.Of(facing, options.Band);
        var style = Global.GetMember<Compass>()?.Style.Get().ToString() ?? "";
        // The log keeps the system's own terms, whatever language is on screen.
        string warning = r.Line.Level switch
        {
            KongWangLevel.OnLine => "骑线 " + (r.Line.Kind == KongWangKind.Great ? "大空亡" : "小空亡"),
            KongWangLevel.Near => "近空亡",
            _ => "",
        };
        return new ReadingRecord
        {
            Time = now,
            Facing = Math.Round(r.FacingBearing, 2),
            North = north.Applied ? "true" : "magnetic",
            Declination = here.Declination is double d ? Math.Round(d, 2) : null,
            Lat = place?.Lat,
            Lon = place?.Lon,
            Place = place?.Name ?? "",
            Style = style,
            Offset = Math.Round(r.Offset, 2),
            Reading = r.Line.Level == KongWangLevel.OnLine ? r.CandidatesText : r.Text,
            FenJin = r.FacingFenJin.Name + "/" + r.SittingFenJin.Name,
            Warning = warning,
            Note = note.Trim(),
        };
    }

    /// <summary>Stores the reading; with a shot, the control bar is left out of the picture as in a screenshot.</summary>
    public static System.Collections.IEnumerator Record(PlayerScreen screen, string note, bool shot)
    {
        var record = Make(screen.mFaceDegree, note, DateTimeOffset.Now);
        byte[]? png = null;
        if (shot)
        {
            screen.panelBarEx?.SetActive(false);
            yield return new WaitForEndOfFrame();
            var picture = ScreenCapture.CaptureScreenshotAsTexture();
            png = picture.EncodeToPng();
            picture.Destroy();
            screen.panelBarEx?.SetActive(true);
        }
        string tip;
        try
        {
            var stored = Log.Add(record, png);
            tip = string.Format(System.Globalization.CultureInfo.InvariantCulture, Global.Lang("已记录：{0}"), stored.Reading);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            GDebug.LogFormat("ReadingRecorder: {0}", e.Message);
            tip = Global.Lang("记录未能保存");
        }
        UIManager.ShowFloat(tip, "FloatTips");
    }
}
