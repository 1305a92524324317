/*
 * Lays children out in a line, treating the two axes differently. Across the line each child is
 * sized and aligned by itself; along it, children follow one another and share the room left over.
 * Both CalculatePreferred and SetLayout take their sizes from ChildSize, so measuring and placing
 * agree.
 */
namespace Gyrodial.Toolkit;

/// <summary>Children in one row or column, with spacing; optionally sized to what they prefer and stretched to fill.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    public bool ChildControlWidth { get; set; } = true;
    public bool ChildControlHeight { get; set; } = true;
    public bool ChildForceExpandWidth { get; set; } = true;
    public bool ChildForceExpandHeight { get; set; } = true;

    protected abstract bool IsVertical { get; }

    bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;
    bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    (float pref, float flex) ChildSize(RectTransform child, int axis)
    {
        // An uncontrolled child keeps its current size and takes no spare room, even with force
        // expand on.
        if (!Controls(axis))
            return (axis == 0 ? child.Rect.Width : child.Rect.Height, 0);
        float pref = LayoutUtility.GetPreferredSize(child, axis);
        float flex = LayoutUtility.GetFlexibleSize(child, axis);
        if (Expands(axis)) flex = MathF.Max(flex, 1);
        return (pref, flex);
    }

    /// <summary>
    /// True for x in a column and for y in a row.
    /// </summary>
    bool Across(int axis) => IsVertical ^ (axis == 1);

    readonly List<(float pref, float flex)> sizes = new();

    protected override float CalculatePreferred(int axis)
    {
        // The measuring list is used because SetLayout calls this while still holding the placing
        // list.
        var children = RectChildrenToMeasure();
        float pad = PaddingOn(axis);
        float total = pad;
        foreach (var c in children)
        {
            var (pref, _) = ChildSize(c, axis);
            if (Across(axis)) total = MathF.Max(total, pref + pad);
            else total += pref + Spacing;
        }
        if (!Across(axis) && children.Count > 0) total -= Spacing;
        return total;
    }

    protected internal override void SetLayout(int axis)
    {
        var rt = RectTransform;
        if (rt == null) return;
        var children = RectChildren();
        float size = axis == 0 ? rt.Rect.Width : rt.Rect.Height;
        if (Across(axis))
        {
            float inner = size - PaddingOn(axis);
            foreach (var c in children)
            {
                var (pref, flex) = ChildSize(c, axis);
                // With 80 inside the padding, a flexible child gets 80, one preferring 120 is cut
                // to 80, and one preferring 30 keeps 30.
                float space = flex > 0 ? MathF.Max(inner, 0) : MathF.Min(MathF.Max(inner, 0), pref);
                if (!Controls(axis)) space = pref;
                LayoutUtility.SetChildAlongAxis(c, axis, StartOffset(axis, space), space);
            }
            return;
        }

        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float totalPref = CalculatePreferred(axis);
        float totalFlex = 0;
        sizes.Clear();
        foreach (var c in children)
        {
            var s = ChildSize(c, axis);
            sizes.Add(s);
            totalFlex += s.flex;
        }
        // Size 300, spacing 10 and preferences of 50 and 100 leave 140; with flex 1 each, the
        // children become 120 and 170. Without a surplus they keep their preferred sizes and may
        // run past the far edge.
        float surplus = size - totalPref;
        float perFlex = 0;
        if (surplus > 0)
        {
            // Nothing can grow, so the whole block is aligned; StartOffset adds the padding
            // itself, hence the subtraction.
            if (totalFlex == 0) pos = StartOffset(axis, totalPref - PaddingOn(axis));
            else perFlex = surplus / totalFlex;
        }
        for (int i = 0; i < children.Count; i++)
        {
            var (pref, flex) = sizes[i];
            float childSize = Controls(axis) ? pref + flex * perFlex : pref;
            LayoutUtility.SetChildAlongAxis(children[i], axis, pos, childSize);
            pos += childSize + Spacing;
        }
    }
}
