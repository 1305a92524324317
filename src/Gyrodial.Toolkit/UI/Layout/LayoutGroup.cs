namespace Gyrodial.Toolkit;

/// <summary>Places its active children (those not marked to ignore layout) inside its padding.</summary>
public abstract class LayoutGroup : Component, ILayoutElement
{

    public RectOffset Padding { get; set; } = new();
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public float PreferredWidth => CalculatePreferred(0);
    public float PreferredHeight => CalculatePreferred(1);
    public virtual float FlexibleWidth => 0;
    public virtual float FlexibleHeight => 0;

    // Kept between passes, so a layout pass allocates nothing: one for placing, one for measuring,
    // since placing measures the group again while it holds its list.
    readonly List<RectTransform> placing = new(), measuring = new();

    /// <summary>The children the group places, in a list of its own (valid until its next call).</summary>
    protected internal List<RectTransform> RectChildren() => RectChildren(placing);

    /// <summary>The same, in the list kept for measuring.</summary>
    protected List<RectTransform> RectChildrenToMeasure() => RectChildren(measuring);

    List<RectTransform> RectChildren(List<RectTransform> list)
    {
        list.Clear();
        var children = SceneObject.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            var rt = child.RectTransform;
            if (rt != null && !LayoutUtility.IgnoresLayout(rt)) list.Add(rt);
        }
        return list;
    }

    /// <summary>The size the group wants on an axis, from its children and padding.</summary>
    protected abstract float CalculatePreferred(int axis);

    /// <summary>Sizes and places the children on one axis (x first, then y).</summary>
    protected internal abstract void SetLayout(int axis);

    protected float PaddingOn(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    /// <summary>0, 0.5 or 1: where the alignment puts a block on an axis (y: 0 at the top).</summary>
    protected float AlignmentOn(int axis)
    {
        int a = (int)ChildAlignment;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    /// <summary>Distance from the top-left edge to a block of this size, honouring padding and alignment.</summary>
    protected float StartOffset(int axis, float requiredWithoutPadding)
    {
        var rt = RectTransform!;
        float available = axis == 0 ? rt.Rect.Width : rt.Rect.Height;
        float surplus = available - (requiredWithoutPadding + PaddingOn(axis));
        return (axis == 0 ? Padding.Left : Padding.Top) + surplus * AlignmentOn(axis);
    }
}
