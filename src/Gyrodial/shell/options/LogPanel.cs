using System.Collections;
using System.Globalization;

namespace GyrodialApp;

/// <summary>The host's log file: its last 64 KiB, newest at the bottom, with clear and recording options.</summary>
public class LogPanel : BasePanel
{
    public const string LOG_FILE = "log/app.log";

    public Text? TxtContent;
    public Scrollbar? scrollBar;

    /// <summary>Draws <see cref="TxtContent"/>'s text in blocks; without it the label shows the text itself.</summary>
    public LogView? logView;

    protected override void Start()
    {
        base.Start();
        OnButtonRefresh();
    }

    public void OnButtonRefresh()
    {
        if (TxtContent != null)
        {
            // Log lines hold whatever was logged; tags in them must show as typed.
            TxtContent.SupportRichText = false;
            TxtContent.Value = LogTail.Read(FileUtils.GetWritablePath(LOG_FILE));
            logView?.SetText(TxtContent.Value);
        }
        StartCoroutine(ScrollToEnd());
    }

    IEnumerator ScrollToEnd()
    {
        yield return new WaitForEndOfFrame();
        // Through the scroll area: a bar still at its initial 0 would not pass the same value on.
        var scroll = GetComponentInChildren<ScrollRect>();
        if (scroll != null) scroll.VerticalNormalizedPosition = 0;
        else if (scrollBar != null && !scrollBar.IsDestroyed) scrollBar.Value = 0;
    }

    public void OnButtonClear()
    {
        PlatformUtils.CommC2PInt("clear_log", 0, "");
        OnButtonRefresh();
    }

    public static void OnButtonOpt(int opt) =>
        PlatformUtils.CommC2PInt("set_log_opt", 0, opt.ToString(CultureInfo.InvariantCulture));
}
