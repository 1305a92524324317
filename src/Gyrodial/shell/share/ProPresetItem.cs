namespace GyrodialApp;

/// <summary>A row of the file panel for a packaged preset; its description shows from its own button.</summary>
public class ProPresetItem : BaseUI
{
    public Text? TxtCaption;
    public string strFullPath = "";
    public string strDesc = "";

    Action<string>? callback;

    public void SetItem(string path, SceneObject parent, Action<string>? onClick)
    {
        ShareFiles.PlaceRow(SceneObject, parent);
        strFullPath = path;
        callback = onClick;
        // Preset names are words of the language table.
        if (TxtCaption != null) TxtCaption.Value = Global.Lang(ShareFiles.DisplayName(path));
        string text = Resources.LoadText(path) ?? "";
        var kind = path.Contains("/" + ShareKind.Rhythm.Folder + "/", StringComparison.Ordinal) ? ShareKind.Rhythm : ShareKind.Program;
        string desc = text.Length > 0 ? kind.DescOf(text) : "";
        strDesc = desc.Length > 0 ? Global.Lang(desc) : Global.Lang("暂无说明");
    }

    public void OnButtonClick() => callback?.Invoke(strFullPath);

    public void OnButtonDesc() => UIManager.ShowFloat(strDesc, "FloatTips");
}
