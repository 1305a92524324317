namespace Gyrodial.Toolkit;

/// <summary>
/// Sizes its own element to what its content prefers (its text, or its layout group's total).
/// The two passes are virtual so a derived fitter can size followers after its own element.
/// </summary>
public class ContentSizeFitter : Component
{

    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    internal void Fit(int axis)
    {
        if (axis == 0) SetLayoutHorizontal();
        else SetLayoutVertical();
    }

    /// <summary>The width pass: the element takes its content's preferred width when fitted horizontally.</summary>
    public virtual void SetLayoutHorizontal() => FitAxis(0);

    /// <summary>The height pass, after every width is known.</summary>
    public virtual void SetLayoutVertical() => FitAxis(1);

    void FitAxis(int axis)
    {
        var rt = RectTransform;
        if (rt == null) return;
        if ((axis == 0 ? HorizontalFit : VerticalFit) != FitMode.PreferredSize) return;
        LayoutUtility.SetSizeWithCurrentAnchors(rt, axis, LayoutUtility.GetPreferredSize(rt, axis));
    }
}
