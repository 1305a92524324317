namespace GyrodialApp;

/// <summary>A scrolling panel for a text already at hand (packaged, or given).</summary>
public class ContentPanel : BasePanel
{
    public Text? TxtContent;

    /// <summary>Shows the packaged text at <paramref name="path"/>; a missing resource leaves the panel as it was.</summary>
    public void SetTextAsset(string path)
    {
        string? text = Resources.LoadText(path);
        if (text == null)
        {
            GDebug.LogFormat("ContentPanel: no packaged text {0}", path);
            return;
        }
        SetText(text);
    }

    public void SetText(string text)
    {
        if (TxtContent != null) TxtContent.Value = text;
    }
}
