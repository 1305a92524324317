namespace GyrodialApp;

/// <summary>A short-lived tip on the float layer; it ends by itself after its time-out.</summary>
public class BaseFloat : BaseUI
{
    public Text? textTips;
    public float deltaTime;
    public float timeOut = 1.2f;

    protected override void Start()
    {
        GDebug.LogFormat("BaseFloat:Start ... {0}", Name);
        UIManager.AddFontLoaders(SceneObject);
    }

    /// <summary>Replaces whatever the layer shows, then fills it.</summary>
    public void Init(SceneObject parent)
    {
        foreach (var child in parent.Children.ToArray())
            if (child != SceneObject) SceneObject.DestroyImmediate(child);
        SceneObject.SetParent(parent);
        UISystem.FixSafeScreen(this);
    }

    public void ShowTips(string tips)
    {
        if (textTips != null) textTips.Value = Global.Lang(tips);
    }

    public void SetTimeOut(float secs)
    {
        timeOut = secs;
        deltaTime = 0;
    }

    protected override void Update()
    {
        deltaTime += Time.DeltaTime;
        if (deltaTime > timeOut) SceneObject.Destroy(SceneObject);
    }
}
