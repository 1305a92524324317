namespace GyrodialApp;

/// <summary>A row of the file panel for one of the user's files, with its delete button.</summary>
public class ProFileItem : BaseUI
{
    public Text? TxtCaption;
    public string strFullPath = "";

    Action<string>? callback;

    public void SetItem(string path, SceneObject parent, Action<string>? onClick)
    {
        ShareFiles.PlaceRow(SceneObject, parent);
        strFullPath = path;
        callback = onClick;
        if (TxtCaption != null) TxtCaption.Value = ShareFiles.DisplayName(path);
    }

    public void OnButtonClick() => callback?.Invoke(strFullPath);

    /// <summary>Deleting is asked first; the row goes only when the file is gone.</summary>
    public void OnButtonDel()
    {
        var confirm = UIManager.ShowPanel<ConfirmPanel>();
        if (confirm == null) return;
        confirm.SetText(Global.Lang("确定要删除吗？"));
        confirm.SetOK("", Delete);
        confirm.SetCancel("", null);
    }

    void Delete()
    {
        if (ShareFiles.Delete(strFullPath))
        {
            UIManager.ShowFloat(GDebug.Format(Global.Lang("已删除：{0}"), ShareFiles.DisplayName(strFullPath)), "FloatTips");
            SceneObject.Destroy(SceneObject);
        }
        else
        {
            UIManager.ShowFloat(Global.Lang("删除失败！"), "FloatTips");
        }
    }
}
