/*
 * Lets the user pick a file to open or a path to save to, and reports it to a callback. SetItem
 * has to come first: it stores the mode, callback, folder and suffix and rebuilds the rows. Row
 * clicks then arrive in OnClickPreset or OnClickFile and the save button in OnButtonSave; an
 * accepted choice ends in OnClickItem, which closes the panel and calls back. The panel writes no
 * file itself.
 */
namespace GyrodialApp;

/// <summary>
/// Chooses a program or rhythm file. Open mode lists the packaged presets first, then the user's own
/// files; save mode lists only the user's files and takes a new name. Replacing or deleting a file is
/// asked first.
/// </summary>
public class FilePanel : BasePanel
{
    public SceneObject? prefabFileItem;
    public SceneObject? prefabPresetItem;
    public RectTransform? transformListContent;
    public SceneObject? objPanelOpen;
    public SceneObject? objPanelSave;
    public InputField? inputField;
    public Text? textCaption;
    /// <summary>
    /// Gets the chosen path and whether it is a preset; in save mode the path may name a file that
    /// does not exist yet.
    /// </summary>
    public Action<string, bool>? lpfnOnClickItem;
    public string baseDir = "";
    public string fileSuffix = "";

    /// <summary>Shown over the list while it has no rows.</summary>
    public SceneObject? objEmpty;

    bool openMode;

    public bool IsOpenMode => openMode;

    public void SetTitle(string text)
    {
        if (textCaption != null) textCaption.Value = text;
    }

    public void SetItem(bool open, string folder, string suffix, Action<string, bool>? callback)
    {
        openMode = open;
        lpfnOnClickItem = callback;
        if (transformListContent != null)
        {
            // ToList takes a copy, so destroying rows cannot disturb the loop; the prefabs are
            // kept because AddRow copies them.
            foreach (var row in transformListContent.SceneObject.Children.ToList())
                if (row != prefabFileItem && row != prefabPresetItem) SceneObject.Destroy(row);
        }
        // When this is null, no presets are listed and the user's files are picked by the rules of
        // ShareKind.Program.
        var kind = ShareKind.FromFolder(folder);
        if (open)
        {
            foreach (var path in kind?.Presets() ?? new List<string>())
                AddRow(prefabPresetItem)?.GetComponent<ProPresetItem>()?.SetItem(path, transformListContent!.SceneObject, OnClickPreset);
        }
        baseDir = FileUtils.GetWritablePath(folder + "/");
        fileSuffix = suffix;
        List<string> files;
        // A folder that cannot be listed is shown as one without files, after a warning; other
        // exceptions go on to the caller.
        try
        {
            files = (kind ?? ShareKind.Program).UserFiles(baseDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("share folder " + baseDir + " could not be listed: " + e.Message);
            files = new();
        }
        foreach (var path in files)
            AddRow(prefabFileItem)?.GetComponent<ProFileItem>()?.SetItem(path, transformListContent!.SceneObject, OnClickFile);
        objEmpty?.SetActive(Rows().Count == 0);
        objPanelOpen?.SetActive(open);
        objPanelSave?.SetActive(!open);
        if (transformListContent != null) UIManager.AddFontLoaders(transformListContent.SceneObject);
    }

    SceneObject? AddRow(SceneObject? prefab)
    {
        if (prefab == null || transformListContent == null) return null;
        var row = SceneObject.Instantiate(prefab);
        row.SetActive(true);
        return row;
    }

    /// <summary>The rows shown, in order: (path, preset).</summary>
    public List<(string Path, bool Preset)> Rows()
    {
        var rows = new List<(string, bool)>();
        if (transformListContent == null) return rows;
        foreach (var child in transformListContent.SceneObject.Children)
        {
            // A destroyed row may still be among the children, so it is left out along with the
            // prefabs.
            if (child == prefabFileItem || child == prefabPresetItem || child.IsDestroyed) continue;
            if (child.GetComponent<ProPresetItem>() is { } p) rows.Add((p.strFullPath, true));
            else if (child.GetComponent<ProFileItem>() is { } f) rows.Add((f.strFullPath, false));
        }
        return rows;
    }

    public void OnClickPreset(string path) => OnClickItem(path, true);

    /// <summary>In save mode a file row is the file to replace, so it is asked first.</summary>
    public void OnClickFile(string path)
    {
        if (openMode) OnClickItem(path, false);
        else ConfirmReplace(path);
    }

    public void OnClickItem(string path, bool preset)
    {
        // The panel closes before the callback runs, so anything the callback shows comes after
        // this closing.
        OnButtonClose();
        lpfnOnClickItem?.Invoke(path, preset);
    }

    public static bool IsVaildFname(string? name) => ShareFileName.IsVaildFname(name);

    public void OnButtonSave()
    {
        string name = (inputField?.Text ?? "").Trim();
        if (name.Length == 0)
        {
            UIManager.ShowFloat(Global.Lang("请输入文件名！"), "FloatTips");
            return;
        }
        if (!IsVaildFname(name))
        {
            UIManager.ShowFloat(Global.Lang("文件名不合法！"), "FloatTips");
            return;
        }
        // The parts are joined as they are, which is why SetItem asks for the folder with its "/".
        // With the suffix ".pro", a typed " a " gives baseDir + "a.pro".
        string path = baseDir + name + fileSuffix;
        if (File.Exists(path)) ConfirmReplace(path);
        else OnClickItem(path, false);
    }

    void ConfirmReplace(string path)
    {
        var confirm = UIManager.ShowPanel<ConfirmPanel>();
        if (confirm == null) return;
        // The name is escaped so that markup characters in it show as plain text.
        confirm.SetText(GDebug.Format(Global.Lang("“{0}”已存在，要替换它吗？"), RichTextEscape.Escape(ShareFiles.DisplayName(path))));
        // Only this button leads on to OnClickItem; until it is pressed the file panel stays open.
        confirm.SetOK(Global.Lang("替换"), () => OnClickItem(path, false));
        confirm.SetCancel("", null);
    }
}
