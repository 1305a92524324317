namespace GyrodialApp;

/// <summary>A dialog panel on the panel layer; open panels are stacked, newest first.</summary>
public class BasePanel : BaseUI
{
    public static readonly List<BasePanel> stackPanels = new();

    protected override void Start()
    {
        GDebug.LogFormat("BasePanel:Start ... {0}", Name);
        UIManager.AddFontLoaders(SceneObject);
        stackPanels.Insert(0, this);
    }

    protected override void OnDestroy()
    {
        stackPanels.Remove(this);
        base.OnDestroy();
    }

    public void Init(SceneObject parent)
    {
        SceneObject.SetParent(parent);
        UISystem.FixSafeScreen(this);
    }

    public virtual void OnKeyBack() => OnButtonClose();

    public virtual void OnButtonClose() => SceneObject.Destroy(SceneObject);

    /// <summary>Destroys, at once, the newest panel until none is left.</summary>
    public static void Clear()
    {
        while (stackPanels.Count > 0)
        {
            var head = stackPanels[0];
            stackPanels.RemoveAt(0);
            if (head != null && !head.IsDestroyed) SceneObject.DestroyImmediate(head.SceneObject);
        }
    }
}
