namespace GyrodialApp;

/// <summary>
/// Keeps a reading line inside its band of the top bar at any reading size: when the text would
/// run into the heading rose at the left, past the bar's edge or into the next line, the line is
/// drawn smaller as a whole (its font size, the user's choice, stays as it is).
/// </summary>
public sealed class ReadingLineFit : Component
{
    /// <summary>Kept free at each end of the bar: the heading rose and its margin.</summary>
    public float sideClear = 84;

    /// <summary>The height of the line's band.</summary>
    public float bandHeight = 64;

    Text? text;
    string? lastValue;
    float lastSize = -1, lastWidth = -1;

    protected override void LateUpdate()
    {
        text ??= GetComponent<Text>();
        var rt = text?.RectTransform;
        var bar = rt?.ParentRect;
        if (text == null || rt == null || bar == null) return;
        float width = bar.Rect.Width;
        if (text.Value == lastValue && text.FontSize == lastSize && width == lastWidth) return;
        lastValue = text.Value;
        lastSize = text.FontSize;
        lastWidth = width;
        float s = Scale(text.PreferredWidth, text.PreferredHeight, width - 2 * sideClear, bandHeight);
        rt.LocalScale = new Vector3(s, s, 1);
    }

    /// <summary>The scale that fits a text of the given size into the free width and the band; never above 1.</summary>
    public static float Scale(float textWidth, float textHeight, float freeWidth, float band)
    {
        float s = 1f;
        if (textWidth > freeWidth && textWidth > 0) s = MathF.Min(s, freeWidth / textWidth);
        if (textHeight > band && textHeight > 0) s = MathF.Min(s, band / textHeight);
        return MathF.Max(s, 0.1f);
    }
}
