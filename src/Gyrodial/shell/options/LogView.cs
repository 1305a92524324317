namespace GyrodialApp;

/// <summary>
/// Shows a long text in a scroll area as blocks of lines, each measured once when the text is set
/// and drawn only while it is near the viewport, so a 64 KiB log costs a frame what a screenful does.
/// </summary>
public class LogView : Component
{
    public const int LinesPerBlock = 24;

    public RectTransform? content;
    public RectTransform? viewport;
    public float fontSize = 17;
    public Color color = Color.White;

    readonly List<Text> blocks = new();

    public IReadOnlyList<Text> Blocks => blocks;

    /// <summary>Replaces the shown text; rich text stays off, so it shows exactly as written.</summary>
    public void SetText(string text)
    {
        foreach (var b in blocks)
            if (!b.IsDestroyed) SceneObject.DestroyImmediate(b.SceneObject);
        blocks.Clear();
        if (content == null) return;
        string[] lines = text.TrimEnd('\n').Split('\n');
        float top = 0;
        for (int i = 0; i < lines.Length && text.Length > 0; i += LinesPerBlock)
        {
            var rt = RectTransform.Create("Block", content.SceneObject);
            rt.AnchorMin = new Vector2(0, 1);
            rt.AnchorMax = new Vector2(1, 1);
            rt.Pivot = new Vector2(0.5f, 1);
            rt.SizeDelta = new Vector2(0, 1);
            var label = rt.SceneObject.AddComponent<Text>();
            label.SupportRichText = false;
            label.RaycastTarget = false;
            label.FontSize = fontSize;
            label.Color = color;
            label.Value = string.Join('\n', lines, i, Math.Min(LinesPerBlock, lines.Length - i));
            float h = MathF.Ceiling(label.PreferredHeight);
            rt.SizeDelta = new Vector2(0, h);
            rt.AnchoredPosition = new Vector2(0, -top);
            top += h;
            blocks.Add(label);
        }
        content.SizeDelta = new Vector2(content.SizeDelta.X, top);
        Cull();
    }

    protected override void LateUpdate() => Cull();

    /// <summary>Draws only the blocks within a viewport's height of the visible part.</summary>
    void Cull()
    {
        if (viewport == null) return;
        var view = viewport.WorldBounds;
        var near = new Rect(view.X, view.Y - view.Height, view.Width, view.Height * 3);
        foreach (var b in blocks)
            if (!b.IsDestroyed) b.Enabled = b.RectTransform!.WorldBounds.Overlaps(near);
    }
}
