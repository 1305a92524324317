/*
 * Builds the row template that ListRig hands to its scroll view, as high as the rows
 * NumberScrollView lays out.
 */
namespace Gyrodial.Tests.ui.lists;

/// <summary>The component on a test row's object.</summary>
public sealed class NumberRow : BaseScrollItemUI<int>
{
    public static SceneObject Build()
    {
        var rt = RectTransform.Create("Row");
        rt.SizeDelta = new Vector2(0, NumberScrollView.RowHeight);
        rt.SceneObject.AddComponent<Image>();
        rt.SceneObject.AddComponent<NumberRow>();
        return rt.SceneObject;
    }
}
