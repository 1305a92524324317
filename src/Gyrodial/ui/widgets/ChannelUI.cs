namespace GyrodialApp;

/// <summary>Keeps its element only in the builds of the listed distribution channels.</summary>
public class ChannelUI : Component
{
    public string[] channels = [];

    protected override void Start()
    {
        if (!channels.Contains(GApp.CHANNEL)) SceneObject.SetActive(false);
    }
}
