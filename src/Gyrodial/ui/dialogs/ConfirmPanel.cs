namespace GyrodialApp;

/// <summary>The yes/no dialog behind every confirmation; the back key never dismisses it.</summary>
public class ConfirmPanel : BasePanel
{
    public Text? TxtInfo;
    public Text? TxtOK;
    public Text? TxtCancel;
    public Action? mCallbackYes;
    public Action? mCallbackNo;

    /// <summary>Callers pass no arguments; rich-text tags pass through untouched.</summary>
    public void SetText(string format, params object?[] args)
    {
        if (TxtInfo != null) TxtInfo.Value = GDebug.Format(format, args);
    }

    /// <summary>An empty title keeps the layout's caption; the action is set either way.</summary>
    public void SetOK(string title, Action? callback)
    {
        if (!string.IsNullOrEmpty(title) && TxtOK != null) TxtOK.Value = title;
        mCallbackYes = callback;
    }

    public void SetCancel(string title, Action? callback)
    {
        if (!string.IsNullOrEmpty(title) && TxtCancel != null) TxtCancel.Value = title;
        mCallbackNo = callback;
    }

    /// <summary>Leaves only the confirm button.</summary>
    public void JustOK() => TxtCancel?.SceneObject.Parent?.SetActive(false);

    public void OnButtonYes()
    {
        OnButtonClose();
        mCallbackYes?.Invoke();
    }

    public void OnButtonNo()
    {
        OnButtonClose();
        mCallbackNo?.Invoke();
    }

    public override void OnKeyBack() { }
}
