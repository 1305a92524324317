namespace Gyrodial.Toolkit;

/// <summary>Sizes its own element to what its content prefers (its text, or its layout group's total).</summary>
public sealed class ContentSizeFitter : Component
{

    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    internal void Fit(int axis)
    {
        var rt = RectTransform;
        if (rt == null) return;
        if ((axis == 0 ? HorizontalFit : VerticalFit) != FitMode.PreferredSize) return;
        LayoutUtility.SetSizeWithCurrentAnchors(rt, axis, LayoutUtility.GetPreferredSize(rt, axis));
    }
}
