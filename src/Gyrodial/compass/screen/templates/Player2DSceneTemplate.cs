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

        BuildThreads(player, screen, layer);
    }

    /// <summary>
    /// The red threads across the face and the manual mode's facing line: fixed to the screen, on the
    /// face's centre, hairlines with a faint dark edge (they show on light and dark faces alike), and
    /// clipped to the space between the bars, so they never cross a control or a reading.
    /// </summary>
    static void BuildThreads(Player2D player, PlayerScreen screen, SceneObject layer)
    {
        // The reading strip under the top bar is a reading too: the threads stop above neither.
        const float top = CompassScreenKit.TopBarHeight + ReadingTemplates.StripHeight;
        var area = UIKit.Fill(layer, "ThreadArea");
        area.OffsetMin = new Vector2(0, CompassScreenKit.BottomBarHeight);
        area.OffsetMax = new Vector2(0, -top);
        area.SceneObject.AddComponent<RectMask>();
        // Back to the whole screen inside the clip, so positions match the face's group.
        var inner = UIKit.Fill(area.SceneObject, "Screen");
        inner.OffsetMin = new Vector2(0, -CompassScreenKit.BottomBarHeight);
        inner.OffsetMax = new Vector2(0, top);

        var cross = UIKit.Box(inner.SceneObject, "Cross", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1827, 1827));
        var crossUi = cross.SceneObject.AddComponent<CrossUI>();
        crossUi.transformX = Thread(cross.SceneObject, "ThreadX", vertical: true);
        crossUi.transformY = Thread(cross.SceneObject, "ThreadY", vertical: false);
        player.transformCross = cross;

        // Facing line in manual mode: from the centre up past the rim, with a pointer at its end.
        var line = UIKit.Box(cross.SceneObject, "Line", new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(ThreadFollow.LineEdge, 700), new Vector2(0.5f, 0f));
        UIKit.Solid(line, EdgeColor).RaycastTarget = false;
        var core = RectTransform.Create("Core", line.SceneObject);
        core.Stretch();
        UIKit.Solid(core, new Color(0.85f, 0.12f, 0.08f, 0.95f)).RaycastTarget = false;
        var tip = UIKit.Box(line.SceneObject, "Pointer", new Vector2(0.5f, 1f), new Vector2(0, 10), new Vector2(60, 60), new Vector2(0.5f, 0f));
        var tipImg = tip.SceneObject.AddComponent<Image>();
        tipImg.Sprite = Icons.Triangle;
        tipImg.Color = new Color(0.85f, 0.12f, 0.08f, 1f);
        tipImg.RaycastTarget = false;
        screen.objectLine = line.SceneObject;

        var follow = cross.SceneObject.AddComponent<ThreadFollow>();
        follow.target = player.transformParent;
        follow.fit = FaceFit;
        follow.threads = [crossUi.transformX, crossUi.transformY];
        follow.line = line;
    }

    static readonly Color EdgeColor = new(0.05f, 0.03f, 0.02f, 0.35f);

    /// <summary>A thread: its dark edge, stretched along the cross, with the red core inside it.</summary>
    static RectTransform Thread(SceneObject parent, string name, bool vertical)
    {
        var rt = RectTransform.Create(name, parent);
        rt.AnchorMin = vertical ? new Vector2(0.5f, 0f) : new Vector2(0f, 0.5f);
        rt.AnchorMax = vertical ? new Vector2(0.5f, 1f) : new Vector2(1f, 0.5f);
        rt.SizeDelta = vertical ? new Vector2(ThreadFollow.Edge, 0) : new Vector2(0, ThreadFollow.Edge);
        var edge = rt.SceneObject.AddComponent<Image>();
        edge.Color = EdgeColor;
        edge.RaycastTarget = false;
        var core = RectTransform.Create("Core", rt.SceneObject);
        core.Stretch();
        var img = core.SceneObject.AddComponent<Image>();
        img.Color = new Color(0.9f, 0.1f, 0.06f, 0.95f);
        img.RaycastTarget = false;
        return rt;
    }
}
