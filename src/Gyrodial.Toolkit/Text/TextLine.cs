namespace Gyrodial.Toolkit;

/// <summary>
/// One laid-out line of a plain text: the characters [<see cref="Start"/>, <see cref="End"/>) it
/// shows (its line break not counted), where it stands in the label's rectangle (label units, from
/// the top-left, y down) and where the caret goes before each of its characters.
/// </summary>
public sealed class TextLine
{
    readonly float[] stops;

    /// <summary>A line of characters [start, end); <paramref name="stops"/> holds the x of each caret place from start to end, from the line's left end.</summary>
    public TextLine(int start, int end, float x, float top, float height, float width, bool wrapped, float[] stops)
    {
        ArgumentNullException.ThrowIfNull(stops);
        if (end < start || stops.Length != end - start + 1) throw new ArgumentException("one caret place a character and one after the last", nameof(stops));
        Start = start;
        End = end;
        X = x;
        Top = top;
        Height = height;
        Width = width;
        Wrapped = wrapped;
        this.stops = stops;
    }

    public int Start { get; }
    public int End { get; }
    /// <summary>Where the line begins, as aligned in the rectangle.</summary>
    public float X { get; }
    public float Top { get; }
    public float Height { get; }
    /// <summary>Its width without trailing spaces.</summary>
    public float Width { get; }
    /// <summary>True when the text goes on in the next line without a line break (it was wrapped here).</summary>
    public bool Wrapped { get; }

    /// <summary>The caret's x before character <paramref name="index"/> of the text (clamped to the line), aligned as the line is.</summary>
    public float XOf(int index) => X + stops[Math.Clamp(index, Start, End) - Start];

    /// <summary>The caret place of this line nearest <paramref name="x"/>; never between the halves of a surrogate pair.</summary>
    public int IndexAt(float x, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int best = Start;
        float bestDistance = float.MaxValue;
        for (int i = Start; i <= End; i++)
        {
            if (i > Start && i < End && i < text.Length && char.IsLowSurrogate(text[i])) continue;
            float d = MathF.Abs(X + stops[i - Start] - x);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }
}
