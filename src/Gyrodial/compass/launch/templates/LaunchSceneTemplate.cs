namespace GyrodialApp;

/// <summary>
/// The "LaunchScene" front page: the product title in Kai, a slowly turning luopan emblem, the
/// three sensor lamps with the sensor message, and the two large mode buttons.
/// </summary>
public static class LaunchSceneTemplate
{
    public const string Name = LaunchScreen.SCENE_NAME;

    public static void Register() => SceneManager.Register(Name, () => Build());

    /// <summary>Builds the scene into the running world and returns its screen.</summary>
    public static LaunchScreen Build()
    {
        var scene = SceneBuilder.Create<BaseScene>(Name);
        // Start-up identity and the compass member, also when this scene is the first one shown;
        // on the root so it starts before the screen looks the compass up.
        scene.SceneObject.Parent!.AddComponent<Game>();
        var screen = BuildScreen();
        screen.Init(scene.screenLayer!);
        return screen;
    }

    static LaunchScreen BuildScreen()
    {
        var root = RectTransform.Create("LaunchScreen");
        root.Stretch();
        var screen = root.SceneObject.AddComponent<LaunchScreen>();
        var o = root.SceneObject;
        UIKit.Solid(root, Theme.Paper).RaycastTarget = false;
        // The theme colour washes over the rice paper; the wash's own alpha keeps it faint.
        var wash = UIKit.Fill(o, "ThemeWash");
        UIKit.Solid(wash, new Color(1, 1, 1, 0.10f)).RaycastTarget = false;
        wash.SceneObject.AddComponent<ThemeUI>();

        // A deeper band behind the emblem, edge to edge, so wide windows look composed too.
        var band = UIKit.Box(o, "Band", new Vector2(0.5f, 1f), new Vector2(0, -232), new Vector2(0, 360), new Vector2(0.5f, 1f));
        band.AnchorMin = new Vector2(0, 1);
        band.AnchorMax = new Vector2(1, 1);
        band.SizeDelta = new Vector2(0, 360);
        UIKit.Solid(band, new Color(Theme.PaperDeep.R, Theme.PaperDeep.G, Theme.PaperDeep.B, 0.55f)).RaycastTarget = false;
        var bandWash = UIKit.Fill(band.SceneObject, "ThemeWash");
        UIKit.Solid(bandWash, new Color(1, 1, 1, 0.16f)).RaycastTarget = false;
        bandWash.SceneObject.AddComponent<ThemeUI>();
        Rule(o, "BandTop", -232);
        Rule(o, "BandBottom", -592);

        var col = UIKit.Box(o, "Column", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(GApp.SCR_W, GApp.SCR_H));
        var c = col.SceneObject;

        var title = Line(c, "Title", GApp.PRODUCT_APP_NAME, 0, 60, 100, 76, Theme.Ink, bold: true);
        OptionKit.Translate(title);
        var seal = UIKit.Box(c, "Seal", new Vector2(0.5f, 1f), new Vector2(0, -164), new Vector2(180, 4));
        UIKit.Solid(seal, Theme.Cinnabar).RaycastTarget = false;
        var desc = OptionKit.Translate(Line(c, "Desc", GApp.PRODUCT_APP_DESC, 36, 172, 54, Theme.SmallSize, Theme.InkSoft));
        desc.LineSpacing = 1.05f;

        Emblem(c, 412);
        Sensors(c, screen, 608);

        var b2 = OptionKit.Button(c, "Button2D", "平面罗盘", new Vector2(0.5f, 1f), new Vector2(-146, -806), new Vector2(276, 110), LaunchScreen.OnButtonPlayer2D);
        b2.RectTransform!.Pivot = new Vector2(0.5f, 1f);
        Badge(b2.SceneObject, "2D", Theme.Gold);
        var b3 = OptionKit.Button(c, "Button3D", "立体罗盘", new Vector2(0.5f, 1f), new Vector2(146, -806), new Vector2(276, 110), LaunchScreen.OnButtonPlayer3D, primary: false);
        b3.RectTransform!.Pivot = new Vector2(0.5f, 1f);
        Badge(b3.SceneObject, "3D", Theme.Cinnabar);

        LaunchFunctionRow.Build(c);

        // The account badge, top right over the band.
        ProfileBoardTemplate.Build(o);
        return screen;
    }

    static void Rule(SceneObject parent, string name, float y)
    {
        var r = UIKit.Box(parent, name, new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(0, 2));
        r.AnchorMin = new Vector2(0, 1);
        r.AnchorMax = new Vector2(1, 1);
        r.SizeDelta = new Vector2(0, 2);
        UIKit.Solid(r, new Color(Theme.Gold.R, Theme.Gold.G, Theme.Gold.B, 0.8f)).RaycastTarget = false;
    }

    /// <summary>A label in a full-width line of the column, <paramref name="top"/> from the column's top.</summary>
    static Text Line(SceneObject parent, string name, string text, float inset, float top, float height, float size, Color color, bool bold = false)
    {
        var line = UIKit.Box(parent, name, new Vector2(0.5f, 1f), new Vector2(0, -top), new Vector2(GApp.SCR_W - inset * 2, height), new Vector2(0.5f, 1f));
        return UIKit.Label(line.SceneObject, "Text", text, size, color, bold: bold);
    }

    /// <summary>The simple face, small, turning slowly inside a gold rim.</summary>
    static void Emblem(SceneObject parent, float centreFromTop)
    {
        const float D = 336;
        var holder = UIKit.Box(parent, "Emblem", new Vector2(0.5f, 1f), new Vector2(0, -centreFromTop), new Vector2(D + 24, D + 24), new Vector2(0.5f, 0.5f));
        var halo = holder.SceneObject.AddComponent<Image>();
        halo.Sprite = Shapes.Circle(360);
        halo.Color = Theme.Gold;
        halo.RaycastTarget = false;
        var shadow = UIKit.Box(holder.SceneObject, "Inner", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(D + 10, D + 10));
        var inner = shadow.SceneObject.AddComponent<Image>();
        inner.Sprite = Shapes.Circle(360);
        inner.Color = Theme.Ink;
        inner.RaycastTarget = false;
        var face = SimpleFace.Build();
        face.SetParent(holder.SceneObject);
        var rt = face.RectTransform!;
        rt.AnchoredPosition = Vector2.Zero;
        float s = D / SimpleFace.Size;
        rt.LocalScale = new Vector3(s, s, 1);
        face.AddComponent<Spin>().DegreesPerSecond = -4f;
        // The needle stays put while the face turns under it.
        var needle = UIKit.Box(holder.SceneObject, "Needle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(3, D * 0.3f));
        UIKit.Solid(needle, Theme.Cinnabar).RaycastTarget = false;
        var pin = UIKit.Box(holder.SceneObject, "Pin", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(16, 16));
        var pinImg = pin.SceneObject.AddComponent<Image>();
        pinImg.Sprite = Shapes.Circle(32);
        pinImg.Color = Theme.Cinnabar;
        pinImg.RaycastTarget = false;
    }

    /// <summary>The sensor card: three lamps with their names and the message below.</summary>
    static void Sensors(SceneObject parent, LaunchScreen screen, float top)
    {
        const float W = 572, H = 186;
        var card = UIKit.Box(parent, "Sensors", new Vector2(0.5f, 1f), new Vector2(0, -top), new Vector2(W, H), new Vector2(0.5f, 1f));
        UIKit.Panel(card, Theme.White, 16).Color = new Color(1, 1, 1, 0.72f);
        var cap = OptionKit.Note(card.SceneObject, "Caption", "感应器", 22, 10, 200, 28);
        cap.Color = Theme.InkSoft;
        string[] names = ["方向感应器", "磁场感应器", "加速度感应器"];
        string[] objects = ["ToggleOrientation", "ToggleMagnetic", "ToggleAccelerometer"];
        float w = (W - 32) / 3;
        for (int i = 0; i < 3; i++)
        {
            var box = OptionKit.At(card.SceneObject, objects[i], 16 + i * w, 42, w, 48);
            screen.toggleSensors[i] = Lamp(box, names[i]);
        }
        // Offered when no sensor is found (and while the phone is the source): a phone's sensor over the network.
        var phone = OptionKit.Button(card.SceneObject, "ButtonPhone", "用手机作罗盘感应器", new Vector2(1f, 1f), new Vector2(-12, -6), new Vector2(280, 38), screen.OnButtonPhone, primary: false);
        phone.RectTransform!.Pivot = new Vector2(1f, 1f);
        if (phone.SceneObject.GetComponentInChildren<Text>() is { } phoneLabel) phoneLabel.FontSize = Theme.SmallSize - 2;
        phone.SceneObject.SetActive(false);
        screen.buttonPhone = phone;
        var tips = UIKit.Box(card.SceneObject, "Tips", new Vector2(0.5f, 0f), new Vector2(0, 8), new Vector2(W - 32, 88), new Vector2(0.5f, 0f));
        var t = UIKit.Label(tips.SceneObject, "Text", "", Theme.SmallSize, Theme.Ink);
        t.LineSpacing = 1.15f;
        screen.textTips = t;
    }

    /// <summary>A read-only toggle shown as a lamp: lit cinnabar when the sensor is present, a grey ring when not.</summary>
    static Toggle Lamp(RectTransform box, string title)
    {
        var ring = UIKit.Box(box.SceneObject, "Lamp", new Vector2(0f, 0.5f), new Vector2(20, 0), new Vector2(24, 24), new Vector2(0.5f, 0.5f));
        var ringImg = ring.SceneObject.AddComponent<Image>();
        ringImg.Sprite = Shapes.RoundedRect(12, 3);
        ringImg.Type = Image.ImageType.Sliced;
        ringImg.Color = Theme.InkSoft;
        ringImg.RaycastTarget = false;
        var lit = UIKit.Fill(ring.SceneObject, "Lit");
        var litImg = lit.SceneObject.AddComponent<Image>();
        litImg.Sprite = Shapes.Circle(48);
        litImg.Color = Theme.Cinnabar;
        litImg.RaycastTarget = false;
        var label = UIKit.Label(box.SceneObject, "Title", title, Theme.SmallSize - 2, Theme.Ink, TextAnchor.MiddleLeft);
        label.RectTransform!.OffsetMin = new Vector2(40, 0);
        OptionKit.Translate(label);
        var toggle = box.SceneObject.AddComponent<Toggle>();
        toggle.Interactable = false;
        toggle.Graphic = litImg;
        var mark = box.SceneObject.AddComponent<ToggleMark>();
        mark.toggle = toggle;
        mark.offGraphics = [ringImg];
        mark.Refresh(true);
        return toggle;
    }

    /// <summary>A small round tag in a mode button's corner.</summary>
    static void Badge(SceneObject button, string text, Color color)
    {
        var tag = UIKit.Box(button, "Tag", new Vector2(1f, 1f), new Vector2(-12, -12), new Vector2(46, 30), new Vector2(1f, 1f));
        UIKit.Panel(tag, color, 10).RaycastTarget = false;
        UIKit.Label(tag.SceneObject, "Text", text, 18, Theme.White, bold: true);
    }
}
