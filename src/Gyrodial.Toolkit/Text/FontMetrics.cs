namespace Gyrodial.Toolkit;

/// <summary>Vertical metrics of the text font at one pixel size.</summary>
public readonly struct FontMetrics
{
    public FontMetrics(float ascent, float descent, float lineHeight)
    {
        Ascent = ascent;
        Descent = descent;
        LineHeight = lineHeight;
    }

    /// <summary>From the line's top to the baseline.</summary>
    public float Ascent { get; }
    /// <summary>From the baseline down to the lowest descender, positive.</summary>
    public float Descent { get; }
    /// <summary>From one line's top to the next one's at line spacing 1.</summary>
    public float LineHeight { get; }
}
