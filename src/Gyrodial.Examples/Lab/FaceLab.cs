namespace Gyrodial.Examples;

/// <summary>
/// A scene that shows one compass face model filling the window, for looking at faces. The face is
/// chosen by the environment variable GYRODIAL_FACE (a style name such as "Standard"; "Simple" when unset).
/// </summary>
public static class FaceLab
{
    public const string Name = "FaceLab";
    public const string FaceVariable = "GYRODIAL_FACE";

    public static void Register() => SceneManager.Register(Name, Build);

    static void Build()
    {
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>();
        // Laid out at the model's own size, as the face capture does, so 1218 pixels show it 1:1.
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(GyrodialApp.FaceBuilder.Size, GyrodialApp.FaceBuilder.Size);
        scaler.MatchWidthOrHeight = 0.5f;
        var bg = RectTransform.Create("bg", root);
        bg.Stretch();
        bg.SceneObject.AddComponent<Image>().Color = new Color(0.2f, 0.22f, 0.2f);

        string name = Environment.GetEnvironmentVariable(FaceVariable) is { Length: > 0 } v ? v.Trim() : "Simple";
        var face = GyrodialApp.FaceModels.Build(name);
        if (face == null)
        {
            Log.Warning($"{FaceVariable}={name} is not a face; showing Simple (faces: {string.Join(", ", GyrodialApp.FaceModels.Names)})");
            face = GyrodialApp.SimpleFace.Build();
        }
        face.SetParent(root);
    }
}
