namespace GyrodialApp;

/// <summary>The empty page (page 0) and the error page with its retry button (page 1) of a scroll view.</summary>
public class ScrollCenter : BaseUI
{
    public SwitchUI? switchUI;
    public Action? lpfnCallback;

    public void Show(ScrollCenterPage page)
    {
        if (switchUI == null) return;
        switch (page)
        {
            case ScrollCenterPage.Empty: switchUI.Switch(0); break;
            case ScrollCenterPage.Error: switchUI.Switch(1); break;
            default: switchUI.HideAll(); break;
        }
    }

    public void OnButtonNetRetry() => lpfnCallback?.Invoke();

    public void SetNetRetryCallback(Action? action) => lpfnCallback = action;
}
