namespace GyrodialApp;

/// <summary>Asks for a short note (and whether to keep a screenshot) before the reading is stored.</summary>
public class LogNotePanel : BasePanel
{
    public const string NAME = "LogNotePanel";

    public InputField? inputNote;
    public Toggle? toggleShot;
    public Text? textReading;
    public PlayerScreen? screen;

    public void Follow(PlayerScreen player) => screen = player;

    protected override void LateUpdate()
    {
        if (screen != null && textReading != null)
        {
            string line = ReadingDetailPanel.PaperColors(ReadingLineUI.Compose(Reading.Of(screen.mFaceDegree, ReadingOptions.Instance.Band)));
            if (line == textReading.Value) return;
            textReading.Value = line;
            ReadingLineUI.Fit(textReading, 28, textReading.RectTransform?.Rect.Width ?? 560);
        }
    }

    public void OnButtonSave()
    {
        var target = screen;
        string note = inputNote?.Text ?? "";
        bool shot = toggleShot?.IsOn == true;
        OnButtonClose();
        // The screen takes the shot once this panel is gone, or its shade would be in the picture.
        target?.StartCoroutine(AfterClose(this, target, note, shot));
    }

    static System.Collections.IEnumerator AfterClose(BasePanel panel, PlayerScreen screen, string note, bool shot)
    {
        while (!panel.IsDestroyed) yield return null;
        yield return null;
        yield return ReadingRecorder.Record(screen, note, shot);
    }

    public void OnButtonLog()
    {
        OnButtonClose();
        UIManager.ShowPanel(ReadingLogPanel.NAME);
    }
}
