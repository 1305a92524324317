namespace GyrodialApp;

/// <summary>
/// About the application: version, company, the server in use and the data folder. Five quick
/// taps on the emblem open the log, except on Apple devices, whose host keeps no log file.
/// </summary>
public class DomainPanel : BasePanel
{
    public Text? textServer;
    public Text? textData;

    protected override void Start()
    {
        base.Start();
        if (textServer != null) textServer.Value = ServerInUse;
        if (textData != null) textData.Value = FileUtils.GetWritablePath("").TrimEnd('/');
    }

    /// <summary>The back-end address the application talks to (scheme, host and port).</summary>
    public static string ServerInUse => GApp.SERVER_ROOT;

    public static void TapGestureExecuted(Gesture gesture)
    {
        if (gesture.State != GestureState.Ended) return;
        if (GApp.PLATFORM is "iOS" or "OSX") return;
        UIManager.ShowPanel<LogPanel>();
    }
}
