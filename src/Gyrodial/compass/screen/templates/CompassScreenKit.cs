/*
 * Builds the scene objects that a compass scene's screen works with and hands them over by writing
 * into the PlayerScreen's public fields, so the screen can later show, hide, turn or relabel them.
 * Clicks and gesture events are wired to the screen's own handlers here, and no state is kept
 * between calls. Player2DSceneTemplate calls GestureArea first, then builds the face, then calls
 * ReadingBar and ControlBar, which puts the bars after the gesture surface among the root's
 * children. ControlBar also reads screen.webCam, so that field has to be filled before the call if
 * the camera icon is to reach it.
 */
namespace GyrodialApp;

/// <summary>The parts both compass scenes share: reading bar, control bar, adjust bar and the gesture area.</summary>
public static class CompassScreenKit
{
    /// <summary>
    /// Used outside this class too: the scene template clips the threads by both heights, so a
    /// change here moves that clip along with the bars.
    /// </summary>
    public const float TopBarHeight = 150, BottomBarHeight = 128;

    /// <summary>Width of a reading line: the bar less the rose and the hold button with their margins.</summary>
    public const float ReadingWidth = 640 - 2 * 84;

    /// <summary>The two reading lines on a translucent bar at the top, legible over any background.</summary>
    public static void ReadingBar(PlayerScreen screen, SceneObject root)
    {
        var bar = UIKit.Box(root, "TopBar", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0, TopBarHeight), new Vector2(0.5f, 1f));
        // With the anchors spread to both top corners, the width in SizeDelta is added to the
        // parent's width, so 0 spans the root exactly. The pivot on the top edge makes the bar
        // hang down from it.
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.SizeDelta = new Vector2(0, TopBarHeight);
        UIKit.Solid(bar, Theme.Bar);
        // Each line's band is 64 high, so the second starts where the first ends: -14 - 64 = -78.
        // It ends at -142, which leaves 8 of the 150-high bar. Moving one line or changing the
        // band height means redoing this sum, also for ReadingLineFit.bandHeight.
        screen.textDegreeUp = ReadingLine(bar.SceneObject, "Up", -14, Theme.White);
        screen.textDegreeDn = ReadingLine(bar.SceneObject, "Down", -78, new Color(0.93f, 0.86f, 0.72f));
        // The namespace is spelled out because the private method ReadingLine in this class hides
        // the type of the same name. Both objects must exist before the tuple assignment makes
        // each the other's partner.
        var up = GyrodialApp.ReadingLine.Build(screen.textDegreeUp);
        var dn = GyrodialApp.ReadingLine.Build(screen.textDegreeDn);
        (up.partner, dn.partner) = (dn, up);
        HoldButton(screen, bar.SceneObject);

        // Heading rose: turns with heading plus offset.
        var rose = UIKit.Box(bar.SceneObject, "Direction", new Vector2(0f, 0.5f), new Vector2(44, 0), new Vector2(56, 56), new Vector2(0.5f, 0.5f));
        var ring = rose.SceneObject.AddComponent<Image>();
        // The radius 28 is half of the 56-wide box, so the rounded corners meet and the outline is
        // a circle.
        ring.Sprite = Shapes.RoundedRect(28, 3);
        ring.Color = Theme.Gold;
        ring.RaycastTarget = false;
        // A child of the rose, set 12 above its centre, so turning the rose alone swings the
        // needle around the ring.
        var needle = UIKit.Box(rose.SceneObject, "North", new Vector2(0.5f, 0.5f), new Vector2(0, 12), new Vector2(18, 26));
        var tri = needle.SceneObject.AddComponent<Image>();
        tri.Sprite = Icons.Triangle;
        tri.Color = Theme.Cinnabar;
        tri.RaycastTarget = false;
        screen.transformDirection = rose;

        // Anchored to the bar's bottom right corner but hung by its own top right one, so the
        // badge lies outside the bar, from 10 to 50 units below it.
        var info = UIKit.Box(bar.SceneObject, "InfoEx", new Vector2(1f, 0f), new Vector2(-12, -10), new Vector2(200, 40), new Vector2(1f, 1f));
        screen.imageInfoEx = UIKit.Panel(info, new Color(0.72f, 0.16f, 0.11f, 0.85f), 12);
        var caption = UIKit.Label(info.SceneObject, "Caption", Global.Lang("校准"), Theme.SmallSize, Theme.White, TextAnchor.MiddleLeft);
        caption.RectTransform!.OffsetMin = new Vector2(14, 0);
        screen.textOffset = UIKit.Label(info.SceneObject, "Offset", "0.0°", Theme.SmallSize + 2, Theme.White, TextAnchor.MiddleRight);
        screen.textOffset.RectTransform!.OffsetMax = new Vector2(-14, 0);
        // In manual mode the badge is greyed and says why: nothing turns the face that the offset could correct.
        var note = UIKit.Label(info.SceneObject, "Note", Global.Lang("手动模式：校准只作用于传感器方向"), Theme.SmallSize - 4, new Color(0.92f, 0.92f, 0.92f), TextAnchor.UpperRight);
        // At 360 the note is wider than the 200-wide badge; with its pivot at the right it grows
        // leftwards and stays flush with the badge's right edge.
        note.RectTransform!.Place(new Vector2(1f, 0f), new Vector2(0, -4), new Vector2(360, 26), new Vector2(1f, 1f));
        note.HorizontalOverflow = HorizontalWrapMode.Overflow;
        note.OutlineColor = new Color(0, 0, 0, 0.8f);
        screen.textInfoNote = note;
        note.SceneObject.SetActive(false);
        // The note is a child of the badge, so hiding this panel hides the note as well, whatever
        // its own active flag says.
        screen.panelInfoEx = info.SceneObject;
        ReadingTemplates.Strip(screen, root, TopBarHeight);
    }

    /// <summary>The hold: a round button at the right of the readings, lit while they are held (key H).</summary>
    static void HoldButton(PlayerScreen screen, SceneObject bar)
    {
        // Centred 44 from the right edge and 64 wide, the button takes the units from 12 to 76,
        // inside the 84 that the reading lines leave free.
        var rt = UIKit.Box(bar, "Hold", new Vector2(1f, 0.5f), new Vector2(-44, 0), new Vector2(64, 64), new Vector2(0.5f, 0.5f));
        var hit = rt.SceneObject.AddComponent<Image>();
        // The transparent image is the touch surface; it is 64 wide, so a touch just outside the
        // visible 56-wide circle still counts.
        hit.Color = Color.Clear;
        var fill = UIKit.Box(rt.SceneObject, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56));
        var back = fill.SceneObject.AddComponent<Image>();
        back.Sprite = Shapes.RoundedRect(28);
        back.RaycastTarget = false;
        var ring = UIKit.Box(rt.SceneObject, "Ring", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56));
        var ringImg = ring.SceneObject.AddComponent<Image>();
        ringImg.Sprite = Shapes.RoundedRect(28, 3);
        ringImg.Color = Theme.Gold;
        ringImg.RaycastTarget = false;
        var glyph = UIKit.Label(rt.SceneObject, "Glyph", Global.Lang("定"), 30, Theme.Gold);
        // Set before the width is measured below, so that the shrinking works on the text as
        // drawn. A word 69 wide becomes floor(30 * 46 / 69) = 20 in size.
        glyph.Bold = true;
        glyph.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // A longer word (another language) shrinks to the ring.
        if (glyph.PreferredWidth > 46) glyph.FontSize = MathF.Floor(30 * 46 / glyph.PreferredWidth);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = glyph;
        button.OnClick.AddListener(screen.OnButtonHold);
        // The fill gets no colour here; the screen holds it and the glyph, and can restyle both
        // when the hold changes.
        screen.imageHold = back;
        screen.textHold = glyph;
    }

    /// <summary>
    /// Makes one reading line whose text may overflow its box, so a long reading stays whole and on
    /// one line; ReadingLineFit then scales the object instead. On a 640-wide bar 472 units are
    /// free, so a text 590 wide is drawn at 472 / 590 = 0.8.
    /// </summary>
    static Text ReadingLine(SceneObject bar, string name, float top, Color color)
    {
        // The rose at the left and the hold at the right keep their room; the slots fit between them.
        var rt = UIKit.Box(bar, name, new Vector2(0.5f, 1f), new Vector2(0, top), new Vector2(ReadingWidth, 64), new Vector2(0.5f, 1f));
        var t = rt.SceneObject.AddComponent<Text>();
        t.FontSize = 45;
        t.Color = color;
        t.Alignment = TextAnchor.MiddleCenter;
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        t.VerticalOverflow = VerticalWrapMode.Overflow;
        t.OutlineColor = new Color(0, 0, 0, 0.7f);
        t.OutlineWidth = 1.6f;
        t.RaycastTarget = false;
        rt.SceneObject.AddComponent<ReadingLineFit>();
        return t;
    }

    /// <summary>The control bar: play buttons and, in adjust mode, the offset buttons; hidden in screenshots.</summary>
    public static void ControlBar(PlayerScreen screen, SceneObject root)
    {
        var bar = RectTransform.Create("BottomBar", root);
        bar.AnchorMin = Vector2.Zero;
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = new Vector2(0.5f, 0);
        bar.SizeDelta = new Vector2(0, BottomBarHeight);
        bar.AnchoredPosition = Vector2.Zero;
        UIKit.Solid(bar, Theme.Bar);
        screen.panelBarEx = bar.SceneObject;

        // Play and Adjust fill the same bar and lie on top of each other, so the screen gets both
        // objects to show one at a time.
        var play = UIKit.Fill(bar.SceneObject, "Play");
        screen.panelPlay = play.SceneObject;
        // The outer buttons reach 270 + 44 = 314 of the 320 units on each side, so the row has no
        // room for an eighth button at this spacing.
        float[] xs = [-270, -180, -90, 0, 90, 180, 270];
        var lockButton = RoundButton(play.SceneObject, "Lock", xs[0], Icons.Unlocked, "锁定", out var lockIcon, out var lockBack);
        lockButton.OnClick.AddListener(screen.OnButtonLock);
        screen.imageLock = lockIcon;
        screen.imageLockBK = lockBack;
        // The screen gets both sprites along with the icon image, so it can swap the picture
        // without knowing the icon set.
        screen.spriteBeLock = Icons.Locked;
        screen.spriteUnLock = Icons.Unlocked;
        RoundButton(play.SceneObject, "Option", xs[1], Icons.Gear, "设置", out _, out _).OnClick.AddListener(PlayerScreen.OnButtonOption);
        GlyphButton(play.SceneObject, "Moutain", xs[2], "山", "字号").OnClick.AddListener(PlayerScreen.OnButtonOptMoutain);
        GlyphButton(play.SceneObject, "Detail", xs[3], "盘", "详情").OnClick.AddListener(screen.OnButtonDetail);
        GlyphButton(play.SceneObject, "Log", xs[4], "记", "记录").OnClick.AddListener(screen.OnButtonRecord);
        RoundButton(play.SceneObject, "Cam", xs[5], Icons.Camera, "相机", out var camIcon, out _).OnClick.AddListener(screen.OnButtonCam);
        // The icon is handed over just once, here. If webCam is still null at this point it is
        // skipped without an error.
        if (screen.webCam != null) screen.webCam.imageCam = camIcon;
        RoundButton(play.SceneObject, "Shot", xs[6], Icons.Shutter, "截图", out _, out _).OnClick.AddListener(screen.OnButtonShot);

        var adjust = UIKit.Fill(bar.SceneObject, "Adjust");
        screen.panelAdjust = adjust.SceneObject;
        GlyphButton(adjust.SceneObject, "Minus", -225, "−", "-1°").OnClick.AddListener(screen.OnButtonOffsetPlus);
        GlyphButton(adjust.SceneObject, "Centre", -75, "◎", "居中").OnClick.AddListener(screen.OnButtonAdjustCenter);
        GlyphButton(adjust.SceneObject, "Plus", 75, "+", "+1°").OnClick.AddListener(screen.OnButtonOffsetAdd);
        GlyphButton(adjust.SceneObject, "Close", 225, "✓", "完成").OnClick.AddListener(screen.OnButtonAdjustClose);
        // Starts inactive, since it would otherwise cover the play buttons.
        adjust.SceneObject.SetActive(false);

        // A child of the root, not of the bottom bar, so hiding panelBarEx leaves it in place.
        // That is why its height includes the bar: 128 + 12 = 140 from the bottom.
        var adjustBar = UIKit.Box(root, "AdjustBar", new Vector2(0.5f, 0f), new Vector2(0, BottomBarHeight + 12), new Vector2(560, 56), new Vector2(0.5f, 0f));
        UIKit.Panel(adjustBar, new Color(0.72f, 0.16f, 0.11f, 0.88f), 16);
        var adjustText = UIKit.Label(adjustBar.SceneObject, "Text", Global.Lang("调整模式：每次校准一度，居中复位"), Theme.SmallSize, Theme.White);
        // Clear of the banner's rounded ends, one line.
        adjustText.RectTransform!.OffsetMin = new Vector2(22, 0);
        adjustText.RectTransform.OffsetMax = new Vector2(-22, 0);
        adjustText.HorizontalOverflow = HorizontalWrapMode.Overflow;
        adjustText.SceneObject.AddComponent<EllipsisFit>();
        screen.panelAdjustBar = adjustBar.SceneObject;
        adjustBar.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Builds an invisible 88 by 110 touch area with a ringed icon above a caption. The caption is
    /// translated here, so callers pass the source text; the icon and ring come back for callers
    /// that change them later.
    /// </summary>
    static Button RoundButton(SceneObject parent, string name, float x, Sprite icon, string caption, out Image iconImage, out Image back)
    {
        // Seven buttons share the 640-wide bar: 90 apart, so their touch areas never overlap.
        var rt = UIKit.Box(parent, name, new Vector2(0.5f, 0.5f), new Vector2(x, 12), new Vector2(88, 110));
        var hit = rt.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var button = rt.SceneObject.AddComponent<Button>();
        // Measured from the bar's bottom, the circle covers 59 to 125 and the caption 25 to 55, so
        // both stay inside the 128-high bar.
        var circle = UIKit.Box(rt.SceneObject, "Back", new Vector2(0.5f, 1f), new Vector2(0, -6), new Vector2(66, 66), new Vector2(0.5f, 1f));
        back = circle.SceneObject.AddComponent<Image>();
        back.Sprite = Shapes.RoundedRect(33, 3);
        back.Color = Theme.Gold;
        back.RaycastTarget = false;
        var ic = UIKit.Box(circle.SceneObject, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44, 44));
        iconImage = ic.SceneObject.AddComponent<Image>();
        iconImage.Sprite = icon;
        iconImage.Color = Theme.White;
        iconImage.RaycastTarget = false;
        // The hit image is transparent, so the visible icon serves as the button's graphic.
        button.TargetGraphic = iconImage;
        var label = UIKit.Box(rt.SceneObject, "Caption", new Vector2(0.5f, 0f), new Vector2(0, 4), new Vector2(90, 30), new Vector2(0.5f, 0f));
        var t = label.SceneObject.AddComponent<Text>();
        t.Value = Global.Lang(caption);
        // Text and size must both be set before PreferredWidth is read. A caption 110 wide gets
        // floor(20 * 88 / 110) = 16; rounding down keeps it from ending up slightly too wide.
        t.FontSize = 20;
        // Seven captions share the bar; a long translation shrinks to its button's width.
        if (t.PreferredWidth > 88) t.FontSize = MathF.Floor(20 * 88 / t.PreferredWidth);
        t.Color = new Color(0.93f, 0.88f, 0.78f);
        t.Alignment = TextAnchor.MiddleCenter;
        t.RaycastTarget = false;
        return button;
    }

    /// <summary>
    /// Reuses RoundButton for a character instead of a picture. The sprite passed in is just a
    /// filler: its image is switched off, the glyph goes on the icon's parent (the ring), and
    /// TargetGraphic moves to the glyph because the icon no longer shows. The glyph itself is not
    /// translated.
    /// </summary>
    static Button GlyphButton(SceneObject parent, string name, float x, string glyph, string caption)
    {
        var button = RoundButton(parent, name, x, Shapes.Circle(4), caption, out var icon, out _);
        icon.Enabled = false;
        var g = UIKit.Label(icon.SceneObject.Parent!, "Glyph", glyph, 36, Theme.White);
        g.Bold = true;
        button.TargetGraphic = g;
        return button;
    }

    /// <summary>A full-screen area behind the bars that receives the pan, scale and rotate gestures.</summary>
    public static void GestureArea(PlayerScreen screen, SceneObject root)
    {
        var area = UIKit.Fill(root, "Gestures");
        var hit = area.SceneObject.AddComponent<Image>();
        // Invisible, but it gives the three gesture components on this object a surface that
        // touches can hit.
        hit.Color = Color.Clear;
        var pan = area.SceneObject.AddComponent<PanGesture>();
        pan.StateUpdated += screen.PanGestureExecuted;
        var scale = area.SceneObject.AddComponent<ScaleGesture>();
        scale.StateUpdated += screen.ScaleGestureExecuted;
        var rotate = area.SceneObject.AddComponent<OneTouchRotateGesture>();
        rotate.StateUpdated += screen.RotateGestureExecuted;
        // The screen keeps the rotate component itself, besides receiving its events.
        screen.RotateScript = rotate;
    }
}
