namespace GyrodialApp;

/// <summary>The compass screen of the 3D scene.</summary>
public class Player3DScreen : PlayerScreen
{
    /// <summary>The 3D compass object of the scene.</summary>
    public SceneObject? object3dCompass;
}
