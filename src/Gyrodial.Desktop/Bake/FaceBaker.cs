using GyrodialApp;

namespace Gyrodial.Desktop;

/// <summary>
/// The build step that turns face models into packaged pictures: each picture style's model is
/// rendered once through a UI camera at its own size, encoded as PNG and scrambled; every style
/// also gets a thumbnail for the style list. Run with --bake-faces DIR (under Xvfb on a server).
/// </summary>
public static class FaceBaker
{
    public const int ThumbSize = 160;

    public static int Run(string resourcesDir, Engine engine)
    {
        var setting = GameSetting.Parse(File.ReadAllText(Path.Combine(resourcesDir, "Settings", "GameSetting.json")));
        if (setting == null)
        {
            Console.Error.WriteLine("Gyrodial: Settings/GameSetting.json is not a settings object");
            return 1;
        }
        Directory.CreateDirectory(Path.Combine(resourcesDir, "Items", "Thumbs"));
        // The packaged pictures are in simplified characters unless asked otherwise below.
        FaceScript.Override = false;
        foreach (var config in setting.compassConfigs)
        {
            var picture = Render(config.res, engine);
            if (picture == null)
            {
                Console.Error.WriteLine($"Gyrodial: no face model named {config.res}");
                return 1;
            }
            if (config.type == ResType.Image)
            {
                Write(picture, Path.Combine(resourcesDir, "Items", config.res + ".bytes"));
                // The same face in traditional characters, packaged only where its rings differ.
                string traditional = Path.Combine(resourcesDir, "Items", config.res + FaceScript.TraditionalSuffix + ".bytes");
                Texture2D? tw;
                FaceScript.Override = true;
                try
                {
                    tw = Render(config.res, engine);
                }
                finally
                {
                    FaceScript.Override = false;
                }
                if (tw != null && !tw.RawPixels.AsSpan().SequenceEqual(picture.RawPixels))
                {
                    Write(tw, traditional);
                    Console.WriteLine($"{config.style}: traditional characters as well");
                }
                else File.Delete(traditional);
            }
            var thumb = picture.Resized(ThumbSize, ThumbSize);
            File.WriteAllBytes(Path.Combine(resourcesDir, "Items", "Thumbs", config.style + ".png"), thumb.EncodeToPng());
            Console.WriteLine($"{config.style}: {picture.Width}x{picture.Height}{(config.type == ResType.Image ? ", picture" : ", model")} and thumbnail");
        }
        return 0;
    }

    static void Write(Texture2D picture, string path)
    {
        var bytes = picture.EncodeToPng();
        Code.Encode(bytes);
        File.WriteAllBytes(path, bytes);
    }

    static Texture2D? Render(string name, Engine engine)
    {
        var model = FaceModels.Build(name);
        if (model == null) return null;
        var size = model.RectTransform!.Rect.Size;
        var root = new SceneObject("Bake");
        var canvas = root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = size;
        var camera = new SceneObject("Camera", root).AddComponent<UICamera>();
        canvas.WorldCamera = camera;
        model.SetParent(root);
        foreach (var ring in model.GetComponentsInChildren<TextRing>(true)) ring.Preview();
        var rt = new RenderTexture((int)size.X, (int)size.Y);
        camera.TargetTexture = rt;
        camera.Render();
        RenderTexture.Active = rt;
        var picture = new Texture2D((int)size.X, (int)size.Y);
        picture.ReadPixels(new Rect(0, 0, size.X, size.Y), 0, 0);
        RenderTexture.Active = null;
        camera.TargetTexture = null;
        rt.Destroy();
        SceneObject.DestroyImmediate(root);
        engine.Step();
        return picture;
    }
}
