namespace GyrodialApp;

/// <summary>
/// Keeps a one-line label inside its rectangle: a text too wide for it is cut at a character and
/// ends in "…", instead of running out of its box or being clipped mid-letter. Follows changes of
/// the text (a translation arriving later) and of the width.
/// </summary>
public sealed class EllipsisFit : Component
{
    const string Ellipsis = "…";

    Text? text;
    string full = "";
    string? shown;
    float width = -1;

    protected override void LateUpdate()
    {
        text ??= GetComponent<Text>();
        var rt = text?.RectTransform;
        if (text == null || rt == null) return;
        float w = rt.Rect.Width;
        if (text.Value == shown && w == width) return;
        if (text.Value != shown) full = text.Value;
        width = w;
        shown = Fit(text, full, w);
        text.Value = shown;
    }

    /// <summary>The longest start of <paramref name="value"/> that fits <paramref name="width"/> with "…" after it; all of it when it fits.</summary>
    public static string Fit(Text label, string value, float width)
    {
        ArgumentNullException.ThrowIfNull(label);
        ArgumentNullException.ThrowIfNull(value);
        label.Value = value;
        if (width <= 0 || label.PreferredWidth <= width) return value;
        int lo = 0, hi = value.Length;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            label.Value = Cut(value, mid);
            if (label.PreferredWidth <= width) lo = mid;
            else hi = mid - 1;
        }
        return Cut(value, lo);
    }

    static string Cut(string value, int n)
    {
        // Never between the halves of a surrogate pair.
        if (n > 0 && n < value.Length && char.IsLowSurrogate(value[n])) n--;
        return value[..n].TrimEnd(' ', ',', ';', '，', '、') + Ellipsis;
    }
}
