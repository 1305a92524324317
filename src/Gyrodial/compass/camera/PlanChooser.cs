namespace GyrodialApp;

/// <summary>
/// Opens a picture (a floor plan) as the background from inside the application: the desktop's own
/// file chooser when the host has one, else a list of the pictures in the user's pictures folder.
/// The chosen file goes the way of a dropped one, so it is read off the UI thread and checked alike.
/// </summary>
public static class PlanChooser
{
    public const string NoPicturesText = "图片文件夹里没有PNG或JPEG图片：\n{0}\n也可以把图片拖到窗口上。";

    /// <summary>How many pictures the in-app list shows at most (newest first).</summary>
    public const int MaxListed = 200;

    static readonly string[] Suffixes = [".png", ".jpg", ".jpeg"];

    /// <summary>Set by the host: shows the desktop's file chooser and answers when it closes.</summary>
    public static Func<Task<ChooserAnswer>>? DesktopChooser { get; set; }

    /// <summary>Set by the host: the user's pictures folder, listed when no desktop chooser can be shown.</summary>
    public static Func<string>? PicturesFolder { get; set; }

    static bool choosing;

    public static void Open(PictureBackground? target)
    {
        if (target == null) return;
        var chooser = DesktopChooser;
        if (chooser == null)
        {
            ShowList(target);
            return;
        }
        // A second press while the desktop's dialog is up would stack a second dialog behind it.
        if (choosing) return;
        choosing = true;
        _ = AskAsync(chooser, target, Engine.Current);
    }

    static async Task AskAsync(Func<Task<ChooserAnswer>> chooser, PictureBackground target, Engine? world)
    {
        ChooserAnswer answer;
        try
        {
            answer = await chooser().ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("the desktop file chooser failed: " + e.Message);
            answer = new ChooserAnswer(false, null);
        }
        MainThread.Post(() =>
        {
            choosing = false;
            if (world != Engine.Current || target.IsDestroyed) return;
            if (!answer.Shown) ShowList(target);
            else if (answer.Path != null) target.OnFilesDropped([answer.Path]);
        });
    }

    /// <summary>The in-app list of the pictures folder (and the folders one level inside it).</summary>
    public static void ShowList(PictureBackground target)
    {
        string folder = PicturesFolder?.Invoke() ?? "";
        var files = ListPictures(folder);
        if (files.Count == 0)
        {
            var note = UIManager.ShowPanel<ConfirmPanel>();
            note?.SetText(GDebug.Format(Global.Lang(NoPicturesText), folder));
            note?.JustOK();
            return;
        }
        var panel = UIManager.ShowPanel<PlanListPanel>();
        panel?.SetItems(folder, files, path => target.OnFilesDropped([path]));
    }

    /// <summary>PNG and JPEG files in <paramref name="folder"/> and its direct subfolders, newest first; none when it cannot be read.</summary>
    public static IReadOnlyList<string> ListPictures(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder) || !Directory.Exists(folder)) return [];
        var found = new List<FileInfo>();
        try
        {
            var options = new EnumerationOptions { RecurseSubdirectories = true, MaxRecursionDepth = 1, IgnoreInaccessible = true, AttributesToSkip = FileAttributes.Hidden };
            foreach (var file in new DirectoryInfo(folder).EnumerateFiles("*", options))
                if (Suffixes.Contains(file.Extension.ToLowerInvariant())) found.Add(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cannot list the pictures folder {folder}: {e.Message}");
        }
        return found.OrderByDescending(f => f.LastWriteTimeUtc).ThenBy(f => f.FullName, StringComparer.Ordinal)
            .Take(MaxListed).Select(f => f.FullName).ToList();
    }
}
