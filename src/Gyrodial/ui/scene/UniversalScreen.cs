namespace GyrodialApp;

/// <summary>A screen that accepts shared links (the compass screens).</summary>
public class UniversalScreen : BaseScreen
{
    /// <summary>A scheme link parked until a universal screen takes it; empty when there is none.</summary>
    public static string SCHEME_INFO = "";

    protected override void Start()
    {
        base.Start();
        if (!string.IsNullOrEmpty(SCHEME_INFO)) DealSchemeInfo(SCHEME_INFO);
    }

    public override void OnEvent(UIEvent evt)
    {
        base.OnEvent(evt);
        if (evt.name == UIEventName.ON_SCHEME_INFO) DealSchemeInfo(evt.value as string ?? "");
    }

    /// <summary>Opens the shared-item panel for the link, once.</summary>
    public virtual void DealSchemeInfo(string info) => OpenSchemeInfo(info);

    /// <summary>
    /// The shared-item panel for a link (Base64, as the host delivers it); the parked link is taken. Other
    /// screens that a link may find open (the launch screen) hand it here too, so it is never dropped.
    /// </summary>
    public static void OpenSchemeInfo(string info)
    {
        SCHEME_INFO = "";
        var panel = UIManager.ShowPanel("ShareInfoPanel");
        if (panel is ISchemeItemPanel item) item.SetItem(info);
    }
}
