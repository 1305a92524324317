namespace GyrodialApp;

/// <summary>The start-up objects every run needs: the persistent Game component (identity, compass member) and the UI system.</summary>
public static class GameBoot
{
    /// <summary>Creates them; the compass member exists after the next frame, when Game starts.</summary>
    public static void Start()
    {
        var boot = new SceneObject("Game");
        boot.AddComponent<Game>();
        SceneObject.DontDestroyOnLoad(boot);
        _ = UISystem.instance;
    }
}
