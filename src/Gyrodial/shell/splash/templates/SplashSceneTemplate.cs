/*
 * Builds the splash scene and registers the builder under the name SplashScreen declares. Build
 * creates the scene, adds Game to its parent, and only then makes the screen and attaches it to
 * the scene's screen layer. BuildScreen draws everything in one centred column, with the Line
 * helper placing each text by its distance from the column's top.
 */
namespace GyrodialApp;

/// <summary>The "SplashScene": rice paper, the emblem in a gold ring, the name in Kai, the maker and version at the foot.</summary>
public static class SplashSceneTemplate
{
    public const string Name = SplashScreen.SCENE_NAME;

    public static void Register() => SceneManager.Register(Name, () => Build());

    public static SplashScreen Build()
    {
        var scene = SceneBuilder.Create<BaseScene>(Name);
        // Identity first: the screen's request carries the product's values.
        scene.SceneObject.Parent!.AddComponent<Game>();
        var screen = BuildScreen();
        screen.Init(scene.screenLayer!);
        return screen;
    }

    static SplashScreen BuildScreen()
    {
        var root = RectTransform.Create("SplashScreen");
        root.Stretch();
        var screen = root.SceneObject.AddComponent<SplashScreen>();
        UIKit.Solid(root, Theme.Paper).RaycastTarget = false;
        // The column keeps the design size while the paper behind it stretches, so the offsets
        // below hold at any window shape.
        var col = UIKit.Box(root.SceneObject, "Column", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(GApp.SCR_W, GApp.SCR_H));
        var c = col.SceneObject;

        // The centred pivot makes -360 the middle of the ring, which therefore spans 218 to 502
        // below the top.
        var ring = UIKit.Box(c, "Emblem", new Vector2(0.5f, 1f), new Vector2(0, -360), new Vector2(284, 284), new Vector2(0.5f, 0.5f));
        var rim = ring.SceneObject.AddComponent<Image>();
        rim.Sprite = Shapes.Circle(284);
        rim.Color = Theme.Gold;
        rim.RaycastTarget = false;
        // A disc of 272 over one of 284 leaves a gold rim 6 wide.
        var ink = UIKit.Box(ring.SceneObject, "Inner", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(272, 272));
        var inkImg = ink.SceneObject.AddComponent<Image>();
        inkImg.Sprite = Shapes.Circle(272);
        inkImg.Color = Theme.Ink;
        inkImg.RaycastTarget = false;
        // The plain face, drawn at its size, so it stays sharp at any window size.
        var face = SimpleFace.Build();
        face.SetParent(ring.SceneObject);
        face.RectTransform!.AnchoredPosition = Vector2.Zero;
        // Scales the face to 262 across, which leaves 5 of the dark disc showing on each side.
        float scale = 262f / SimpleFace.Size;
        face.RectTransform.LocalScale = new Vector3(scale, scale, 1);

        Line(c, "Title", GApp.PRODUCT_APP_NAME, 560, 84, 64, Theme.Ink, bold: true);
        var seal = UIKit.Box(c, "Seal", new Vector2(0.5f, 1f), new Vector2(0, -656), new Vector2(160, 4));
        UIKit.Solid(seal, Theme.Cinnabar).RaycastTarget = false;
        Line(c, "Desc", GApp.PRODUCT_APP_DESC, 676, 40, Theme.SmallSize, Theme.InkSoft);
        Line(c, "Company", "塔恩维克软件工作室", 872, 30, Theme.SmallSize, Theme.InkSoft);
        Line(c, "Version", "v" + GApp.PRODUCT_VER_STRING, 906, 26, 18, Theme.InkSoft);
        return screen;
    }

    static Text Line(SceneObject parent, string name, string text, float top, float height, float size, Color color, bool bold = false)
    {
        // The pivot is at the top edge, so top is where the line begins: the title at 560 with
        // height 84 ends at 644. The width leaves 32 free on each side.
        var line = UIKit.Box(parent, name, new Vector2(0.5f, 1f), new Vector2(0, -top), new Vector2(GApp.SCR_W - 64, height), new Vector2(0.5f, 1f));
        var label = UIKit.Label(line.SceneObject, "Text", Global.Lang(text), size, color, bold: bold);
        label.HorizontalOverflow = HorizontalWrapMode.Wrap;
        return label;
    }
}
