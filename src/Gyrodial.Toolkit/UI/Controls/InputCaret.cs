namespace Gyrodial.Toolkit;

/// <summary>Draws an input field's selection and caret over its text (a child of the text element, filling it).</summary>
internal sealed class InputCaret : Graphic
{
    public InputCaret() => RaycastTarget = false;

    internal InputField? Field { get; set; }

    internal override void Draw(UIDrawContext ctx)
    {
        var rt = RectTransform;
        if (rt == null || Field == null || !Field.IsFocused) return;
        var uv = new Rect(0, 0, 1, 1);
        foreach (var r in Field.SelectionRects) ctx.DrawRect(rt, r, null, uv, Field.SelectionColor);
        if (Field.CaretVisible) ctx.DrawRect(rt, Field.CaretRect, null, uv, Field.CaretColor);
    }
}
