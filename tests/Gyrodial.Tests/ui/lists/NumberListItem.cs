namespace Gyrodial.Tests.ui.lists;

/// <summary>An item of a short list that counts how often it was filled.</summary>
public sealed class NumberListItem : BaseListItem<int>
{
    public int Updates;

    public override void UpdateUI() => Updates++;

    public static SceneObject Build()
    {
        var rt = RectTransform.Create("Item");
        rt.SizeDelta = new Vector2(100, 40);
        rt.SceneObject.AddComponent<NumberListItem>();
        return rt.SceneObject;
    }
}
