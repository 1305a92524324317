/*
 * Keeps a row of attachment places laid out from left to right. Start hides the template and adds
 * the first place; after that the events of FBAttachButton reach OnEvent, which calls AddButton or
 * DelButton.
 */
namespace GyrodialApp;

/// <summary>The row of attachment places: starts with one, grows and shrinks with their buttons.</summary>
public class FBAttachContainer : BaseUI
{
    public SceneObject? prefabButton;
    public SceneObject? transContainer;

    protected override void Start()
    {
        prefabButton?.SetActive(false);
        AddButton();
    }

    public void AddButton()
    {
        if (prefabButton == null) return;
        var parent = transContainer ?? SceneObject;
        var copy = SceneObject.Instantiate(prefabButton);
        copy.SetActive(true);
        copy.SetParent(parent);
        if (copy.GetComponent<FBAttachButton>() is { } b) b.container = SceneObject;
        Arrange();
    }

    public void DelButton(SceneObject? owner)
    {
        // The template is refused because AddButton copies it for later places.
        if (owner == null || owner == prefabButton) return;
        // Destroying at once means Arrange no longer meets the object among the children.
        SceneObject.DestroyImmediate(owner);
        Arrange();
    }

    void Arrange()
    {
        var parent = transContainer ?? SceneObject;
        float x = 0;
        foreach (var child in parent.Children)
        {
            if (child == prefabButton || !child.ActiveSelf || child.RectTransform is not { } rt) continue;
            rt.AnchoredPosition = new Vector2(x, rt.AnchoredPosition.Y);
            // The gap is 12, so places 100 wide stand at 0, 112 and 224.
            x += rt.SizeDelta.X + 12;
        }
    }

    public override void OnEvent(UIEvent evt)
    {
        if (evt.name == FBAttachButton.EVT_ADD) AddButton();
        else if (evt.name == FBAttachButton.EVT_DEL) DelButton(evt.owner);
    }
}
