namespace GyrodialApp;

/// <summary>Keeps its element only when the host answers 1 to the command named <see cref="key"/>.</summary>
public class VisibleKeyUI : Component
{
    public string key = "";

    protected override void Start()
    {
        if (PlatformUtils.CommC2PInt(key, 1, "") != 1) SceneObject.SetActive(false);
    }
}
