namespace GyrodialApp;

/// <summary>The two WeChat destinations of a link: a chat or the moments.</summary>
public class SelectSharePanel : BasePanel
{
    public Action? callbackSession;
    public Action? callbackTimeline;

    public void SetItem(Action? lpfn_session, Action? lpfn_timeline)
    {
        callbackSession = lpfn_session;
        callbackTimeline = lpfn_timeline;
    }

    public void OnButtonShareSession()
    {
        OnButtonClose();
        callbackSession?.Invoke();
    }

    public void OnButtonShareTimeline()
    {
        OnButtonClose();
        callbackTimeline?.Invoke();
    }
}
