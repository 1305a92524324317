namespace GyrodialApp;

/// <summary>Keeps the system's persistent scene object (which carries the UI system) alive across scene loads.</summary>
public class GameSystem : Component
{
    public static GameSystem? mInstance;

    public static GameSystem? instance => mInstance;

    protected override void Start()
    {
        mInstance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }
}
