namespace GyrodialApp;

/// <summary>The Default plate in gold on black lacquer, cardinals in cinnabar.</summary>
public static class BlackFace
{
    public const float Size = FaceBuilder.Size;

    /// <summary>The Default plate's heaven pool.</summary>
    public const float PoolRadius = DefaultFace.PoolRadius;

    public static SceneObject Build() => DefaultFace.Compose("Black", FacePalette.BlackLacquer);
}
