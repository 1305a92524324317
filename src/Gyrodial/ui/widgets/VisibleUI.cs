namespace GyrodialApp;

/// <summary>Keeps its element only on the listed platforms ("Android", "iOS", "Windows", "OSX").</summary>
public class VisibleUI : Component
{
    public string[] platforms = [];

    protected override void Start()
    {
        if (!HasPlatform(GApp.PLATFORM)) SceneObject.SetActive(false);
    }

    public bool HasPlatform(string platform) => platforms.Contains(platform);
}
