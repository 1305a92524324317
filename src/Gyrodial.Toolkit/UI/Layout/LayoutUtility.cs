using System.Numerics;

namespace Gyrodial.Toolkit;

/// <summary>Reads the sizes an element asks for, and places children for the layout groups. Axis 0 is x, 1 is y.</summary>
public static class LayoutUtility
{
    /// <summary>The preferred size: a <see cref="LayoutElement"/> override, else the largest of its layout elements, text and sprite.</summary>
    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        var o = rt.SceneObject;
        var over = o.GetComponent<LayoutElement>();
        if (over != null && over.Enabled)
        {
            float v = axis == 0 ? over.PreferredWidth : over.PreferredHeight;
            if (v >= 0) return v;
        }
        float best = 0;
        var components = o.components;
        for (int k = 0; k < components.Count; k++)
        {
            var c = components[k];
            if (!c.Enabled || c.IsDestroyed) continue;
            float v = c switch
            {
                ILayoutElement e => axis == 0 ? e.PreferredWidth : e.PreferredHeight,
                Text t => axis == 0 ? t.PreferredWidth : t.PreferredHeight,
                Image { Sprite: not null } i => axis == 0 ? i.PreferredSize.X : i.PreferredSize.Y,
                _ => 0,
            };
            if (v > best) best = v;
        }
        return best;
    }

    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        var o = rt.SceneObject;
        var over = o.GetComponent<LayoutElement>();
        if (over != null && over.Enabled)
        {
            float v = axis == 0 ? over.FlexibleWidth : over.FlexibleHeight;
            if (v >= 0) return v;
        }
        float best = 0;
        var components = o.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ILayoutElement e && components[i].Enabled && !components[i].IsDestroyed)
                best = MathF.Max(best, axis == 0 ? e.FlexibleWidth : e.FlexibleHeight);
        return best;
    }

    public static bool IgnoresLayout(RectTransform rt) => rt.SceneObject.GetComponent<LayoutElement>() is { Enabled: true, IgnoreLayout: true };

    /// <summary>Gives the element this size on one axis, whatever its anchors.</summary>
    public static void SetSizeWithCurrentAnchors(RectTransform rt, int axis, float size)
    {
        var parent = rt.ParentRect?.Rect.Size ?? Vector2.Zero;
        var sd = rt.SizeDelta;
        if (axis == 0) sd.X = size - parent.X * (rt.AnchorMax.X - rt.AnchorMin.X);
        else sd.Y = size - parent.Y * (rt.AnchorMax.Y - rt.AnchorMin.Y);
        if (sd != rt.SizeDelta) rt.SizeDelta = sd;
    }

    /// <summary>Anchors a child at its parent's top-left and places it <paramref name="pos"/> from that corner, <paramref name="size"/> long.</summary>
    internal static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        var topLeft = new Vector2(0, 1);
        if (child.AnchorMin != topLeft || child.AnchorMax != topLeft)
        {
            // Keep the current size while the anchors change.
            var current = child.Rect.Size;
            child.AnchorMin = topLeft;
            child.AnchorMax = topLeft;
            child.SizeDelta = current;
        }
        var sd = child.SizeDelta;
        var ap = child.AnchoredPosition;
        var scale = child.LocalScale;
        if (axis == 0)
        {
            sd.X = size;
            ap.X = pos + size * child.Pivot.X * scale.X;
        }
        else
        {
            sd.Y = size;
            ap.Y = -pos - size * (1 - child.Pivot.Y) * scale.Y;
        }
        if (sd != child.SizeDelta) child.SizeDelta = sd;
        if (ap != child.AnchoredPosition) child.AnchoredPosition = ap;
    }
}
