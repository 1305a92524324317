namespace Gyrodial.Desktop;

/// <summary>A scene that shows one compass face model at the window's size, for looking at faces.</summary>
public static class FaceLab
{
    public const string Name = "FaceLab";

    public static void Register() => SceneManager.Register(Name, Build);

    static void Build()
    {
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = 0;
        var bg = RectTransform.Create("bg", root);
        bg.Stretch();
        bg.SceneObject.AddComponent<Image>().Color = new Color(0.2f, 0.22f, 0.2f);
        var face = GyrodialApp.SimpleFace.Build();
        face.SetParent(root);
        face.RectTransform!.LocalScale = new Vector3(620f / GyrodialApp.SimpleFace.Size, 620f / GyrodialApp.SimpleFace.Size, 1);
    }
}
