namespace GyrodialApp;

/// <summary>The one full-screen view of a scene.</summary>
public class BaseScreen : BaseUI
{
    protected override void Start()
    {
        GDebug.LogFormat("BaseScreen:Start ... {0}", Name);
        UIManager.AddFontLoaders(SceneObject);
    }

    /// <summary>Attaches the screen under <paramref name="parent"/> and makes it fill it.</summary>
    public void Init(SceneObject parent)
    {
        SceneObject.SetParent(parent);
        UISystem.FixSafeScreen(this);
    }

    public virtual void OnKeyBack() { }

    public override void OnEvent(UIEvent evt)
    {
        if (evt.name == UIEventName.SHOW_FLOAT)
        {
            var text = GCrypto.Base64Decode(evt.value as string ?? "");
            UIManager.ShowFloat(text, "FloatTips");
        }
    }
}
