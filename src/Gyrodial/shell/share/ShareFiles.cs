namespace GyrodialApp;

/// <summary>The user's program and rhythm files on disk: where they live, reading, saving and deleting.</summary>
public static class ShareFiles
{
    /// <summary>A file bigger than this is not one of ours; it is refused rather than read whole.</summary>
    public const long MaxFileBytes = 16L << 20;

    /// <summary>The folder of the user's files of <paramref name="kind"/>, ending in "/".</summary>
    public static string BaseDir(ShareKind kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        return FileUtils.GetWritablePath(kind.Folder + "/");
    }

    /// <summary>The text of a packaged preset or of a user's file; empty when it is missing, unreadable or too big.</summary>
    public static string Read(string path, bool preset)
    {
        if (preset) return Resources.LoadText(path) ?? "";
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > MaxFileBytes) return "";
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("share file " + path + " could not be read: " + e.Message);
            return "";
        }
    }

    /// <summary>
    /// Writes <paramref name="content"/> to <paramref name="path"/>, creating or replacing it. The text goes
    /// to a temporary file first and then takes the name, so a failed write never leaves half a file.
    /// </summary>
    public static bool Save(string path, string content)
    {
        string tmp = path + ".part";
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(tmp, content ?? "");
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning("share file " + path + " could not be saved: " + e.Message);
            try { File.Delete(tmp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    public static bool Delete(string path)
    {
        try
        {
            File.Delete(path);
            return !File.Exists(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning("share file " + path + " could not be deleted: " + e.Message);
            return false;
        }
    }

    /// <summary>Makes a file row the last child of the list at its origin and unit scale.</summary>
    public static void PlaceRow(SceneObject row, SceneObject parent)
    {
        row.SetParent(parent, worldPositionStays: false);
        if (row.RectTransform is { } rt)
        {
            rt.AnchoredPosition3D = Vector3.Zero;
            rt.LocalScale = Vector3.One;
        }
    }

    /// <summary>The name a row shows: the file name without its suffix.</summary>
    public static string DisplayName(string path) => Path.GetFileNameWithoutExtension(path.Replace('\\', '/'));

    /// <summary>Saves with a tip that says whether the file was saved, either way.</summary>
    public static bool SaveWithTip(string path, string content)
    {
        bool ok = Save(path, content);
        UIManager.ShowFloat(ok ? GDebug.Format(Global.Lang("已保存：{0}"), DisplayName(path)) : Global.Lang("保存失败！"), "FloatTips");
        return ok;
    }

    /// <summary>
    /// Puts a file to use: a program becomes the compass's set-up (stored like a change made in its own
    /// panels), a rhythm starts playing as the heading source. False, with a tip, for a damaged file.
    /// </summary>
    public static bool Use(ShareKind kind, string text, string name)
    {
        ArgumentNullException.ThrowIfNull(kind);
        if (kind == ShareKind.Rhythm)
        {
            var rhythm = RhythmFile.Parse(text);
            if (rhythm == null)
            {
                UIManager.ShowFloat(Global.Lang("节奏文件已损坏！"), "FloatTips");
                return false;
            }
            RhythmDeck.Play(rhythm);
            UIManager.ShowFloat(GDebug.Format(Global.Lang("正在播放节奏：{0}"), name), "FloatTips");
            return true;
        }
        var program = ProgramFile.Parse(text);
        var compass = Global.GetMember<Compass>();
        if (program == null || compass == null)
        {
            UIManager.ShowFloat(Global.Lang("过程文件已损坏！"), "FloatTips");
            return false;
        }
        program.ApplyTo(compass);
        GDebug.LogFormat("program applied: {0}", name);
        UIManager.ShowFloat(GDebug.Format(Global.Lang("已应用过程：{0}"), name), "FloatTips");
        return true;
    }
}
