namespace GyrodialApp;

/// <summary>"Player2DScene": the flat face over the background, with its reading and control bars.</summary>
public static class Player2DSceneTemplate
{
    public const string Name = "Player2DScene";

    /// <summary>On the 640-wide design a face takes 600 units.</summary>
    public const float FaceFit = 600f / FaceBuilder.Size;

    public static void Register() => SceneManager.Register(Name, Build);

    public static void Build()
    {
        var scene = SceneBuilder.Create<PlayerScene>(Name);
        var screenRt = UIKit.Fill(scene.screenLayer!, "Player2DScreen");
        var o = screenRt.SceneObject;
        // The screen reads the registry when it is made, so the view goes on first.
        var player = o.AddComponent<Player2D>();
        var screen = o.AddComponent<Player2DScreen>();

        CameraTemplates.Background(screen, o);
        CompassScreenKit.GestureArea(screen, o);

        var layer = UIKit.Fill(o, "CompassLayer");
        screen.canvasGroups.Add(layer.SceneObject.AddComponent<CanvasGroup>());
        layer.SceneObject.GetComponent<CanvasGroup>()!.BlocksRaycasts = false;
        BuildFace(player, screen, layer.SceneObject);

        var prefab = UIKit.Box(o, "Prefab", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        prefab.SceneObject.AddComponent<Canvas>();
        prefab.SceneObject.Layer = SceneBuilder.CaptureLayer;
        screen.transformPrefab = prefab;

        CompassScreenKit.ReadingBar(screen, o);
        CompassScreenKit.ControlBar(screen, o);
        CameraTemplates.PlanBar(screen, o, CompassScreenKit.BottomBarHeight);
        o.AddComponent<LandscapeLayout>();
    }

    static void BuildFace(Player2D player, PlayerScreen screen, SceneObject layer)
    {
        var parent = UIKit.Box(layer, "FaceGroup", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        player.transformParent = parent;
        var fit = UIKit.Box(parent.SceneObject, "Fit", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        fit.LocalScale = new Vector3(FaceFit, FaceFit, 1);

        var face = UIKit.Box(fit.SceneObject, "Face", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(FaceBuilder.Size, FaceBuilder.Size));
        player.transformCompass = face;
        var image = UIKit.Box(face.SceneObject, "FaceImage", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(FaceBuilder.Size, FaceBuilder.Size));
        player.transformInst = image;
        player.imageCompass = image.SceneObject.AddComponent<Image>();
        player.imageCompass.RaycastTarget = false;
        player.imageCompass.Enabled = false;

        // The red threads across the face, fixed to the screen: the facing and sitting axis.
        var cross = UIKit.Box(fit.SceneObject, "Cross", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1827, 1827));
        var crossUi = cross.SceneObject.AddComponent<CrossUI>();
        crossUi.transformX = Thread(cross.SceneObject, "ThreadX", vertical: true);
        crossUi.transformY = Thread(cross.SceneObject, "ThreadY", vertical: false);
        player.transformCross = cross;

        // Facing line in manual mode: from the centre up past the rim, with a pointer at its end.
        var line = UIKit.Box(fit.SceneObject, "Line", new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(10, 700), new Vector2(0.5f, 0f));
        UIKit.Solid(line, new Color(0.85f, 0.12f, 0.08f, 0.9f)).RaycastTarget = false;
        var tip = UIKit.Box(line.SceneObject, "Pointer", new Vector2(0.5f, 1f), new Vector2(0, 10), new Vector2(60, 60), new Vector2(0.5f, 0f));
        var tipImg = tip.SceneObject.AddComponent<Image>();
        tipImg.Sprite = Icons.Triangle;
        tipImg.Color = new Color(0.85f, 0.12f, 0.08f, 1f);
        tipImg.RaycastTarget = false;
        screen.objectLine = line.SceneObject;

        // North cursor at the rim, turned with the heading.
        var cursor = UIKit.Box(fit.SceneObject, "Cursor", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(FaceBuilder.Size, FaceBuilder.Size));
        var north = UIKit.Box(cursor.SceneObject, "North", new Vector2(0.5f, 1f), new Vector2(0, 6), new Vector2(70, 70), new Vector2(0.5f, 0f));
        var northImg = north.SceneObject.AddComponent<Image>();
        northImg.Sprite = Icons.Triangle;
        northImg.Color = Theme.Gold;
        northImg.RaycastTarget = false;
        player.transformCursor = cursor;

        // Level: a bubble moved by roll and pitch, around the heaven pool.
        var level = UIKit.Box(parent.SceneObject, "Level", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(26, 26));
        var bubble = level.SceneObject.AddComponent<Image>();
        bubble.Sprite = Shapes.RoundedRect(13, 3);
        bubble.Color = new Color(0.2f, 0.75f, 0.35f, 0.95f);
        bubble.RaycastTarget = false;
        player.transformMotion = level;
    }

    static RectTransform Thread(SceneObject parent, string name, bool vertical)
    {
        var rt = RectTransform.Create(name, parent);
        rt.AnchorMin = vertical ? new Vector2(0.5f, 0f) : new Vector2(0f, 0.5f);
        rt.AnchorMax = vertical ? new Vector2(0.5f, 1f) : new Vector2(1f, 0.5f);
        rt.SizeDelta = vertical ? new Vector2(4, 0) : new Vector2(0, 4);
        var img = rt.SceneObject.AddComponent<Image>();
        img.Color = new Color(0.85f, 0.12f, 0.08f, 0.85f);
        img.RaycastTarget = false;
        return rt;
    }
}
