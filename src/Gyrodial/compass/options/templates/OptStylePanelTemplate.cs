/*
 * Builds the style chooser: a list area above a fixed button, plus one hidden row that serves as
 * the pattern for the list. Build gives the list view its parent and pattern, and BuildItem fills
 * a CompassStyleListItem with the graphics and texts that vary by style. The rows are made later,
 * when OptStylePanel.Start calls InitListItems, puts their toggles in the group and selects the
 * stored style by name.
 */
namespace GyrodialApp;

/// <summary>
/// The style sheet: one row per style (thumbnail or drawn plate, caption, description) in an
/// exclusive group, and a button that leaves with the choice applied.
/// </summary>
public static class OptStylePanelTemplate
{
    public const string Path = "Panels/OptStylePanel";

    const float W = 554, ItemH = 100, Gap = 10;

    public static SceneObject Build()
    {
        var body = OptionKit.Sheet<OptStylePanel>("OptStylePanel", "罗盘样式", 890, out var panel);
        var b = body.SceneObject;

        var listRt = UIKit.Fill(b, "List");
        // Keeps the list clear of the button below: 84 + 20 = 104 from the bottom edge.
        listRt.OffsetMin = new Vector2(0, OptionKit.ButtonHeight + 20);
        var view = listRt.SceneObject.AddComponent<CompassStyleListView>();
        panel.listView = view;
        var content = UIKit.Fill(listRt.SceneObject, "Content");
        var layout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = Gap;
        // Rows keep their own ItemH, and spare height is not shared out among them when the list
        // is short.
        layout.ChildControlHeight = false;
        layout.ChildForceExpandHeight = false;
        // The group starts without rows; the panel's Start assigns it to each row's toggle once
        // the list exists.
        panel.toggleGroupItems = content.SceneObject.AddComponent<ToggleGroupPro>();
        view.tranformListItemParent = content.SceneObject;

        var prefab = Templates.Build(BuildItem);
        // The pattern sits beside the content, not in it, so the layout reserves no place for it;
        // being inactive, it is not shown either.
        prefab.SetParent(listRt.SceneObject);
        prefab.SetActive(false);
        view.prefabListItem = prefab;

        var back = OptionKit.Button(b, "ButtonBack", "完成", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(W, OptionKit.ButtonHeight), panel.OnButtonBack);
        // With anchor and pivot both at the bottom centre, the zero position rests the button on
        // the body's lower edge.
        back.RectTransform!.Pivot = new Vector2(0.5f, 0f);
        return panel.SceneObject;
    }

    /// <summary>The row template copied once per style.</summary>
    static SceneObject BuildItem()
    {
        var rt = RectTransform.Create("StyleItem");
        rt.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(W, ItemH));
        var item = rt.SceneObject.AddComponent<CompassStyleListItem>();
        var (plate, frameImg) = FramedCard.Paint(rt, Theme.PaperDeep, 14, Theme.Cinnabar, 14, 4, 0, "Frame");

        var thumbBox = UIKit.Box(rt.SceneObject, "Thumb", new Vector2(0f, 0.5f), new Vector2(58, 0), new Vector2(84, 84), new Vector2(0.5f, 0.5f));
        var thumb = thumbBox.SceneObject.AddComponent<Image>();
        thumb.PreserveAspect = true;
        thumb.RaycastTarget = false;
        item.imageThumb = thumb;
        // Drawn inside the thumbnail's box, so both share the same 84 × 84 place at the row's
        // left.
        BuildPlate(thumbBox.SceneObject, item);

        var cap = UIKit.Label(rt.SceneObject, "Caption", "", Theme.ButtonSize, Theme.Ink, TextAnchor.MiddleLeft, bold: true);
        // In a row 100 high the caption takes 52 to 96 and the description 4 to 50 from the
        // bottom. Both start at 118, past the thumbnail's right edge at 100, and stop 76 from the
        // right, clear of the check mark, which begins 60 from it.
        cap.RectTransform!.OffsetMin = new Vector2(118, 52);
        cap.RectTransform.OffsetMax = new Vector2(-76, -4);
        item.textCap = cap;
        var desc = UIKit.Label(rt.SceneObject, "Desc", "", 18, Theme.InkSoft, TextAnchor.UpperLeft);
        desc.RectTransform!.OffsetMin = new Vector2(118, 4);
        desc.RectTransform.OffsetMax = new Vector2(-76, -50);
        item.textDesc = desc;

        var check = UIKit.Box(rt.SceneObject, "Check", new Vector2(1f, 0.5f), new Vector2(-40, 0), new Vector2(40, 40), new Vector2(0.5f, 0.5f));
        var checkImg = check.SceneObject.AddComponent<Image>();
        checkImg.Sprite = Shapes.Circle(80);
        checkImg.Color = Theme.Cinnabar;
        checkImg.RaycastTarget = false;
        var tick = UIKit.Label(check.SceneObject, "Tick", "✓", 26, Theme.White, bold: true);

        var toggle = rt.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = plate;
        // A toggle drives one graphic, here the check disc; the frame and the tick are graphics of
        // their own, so ToggleMark switches them along with it.
        toggle.Graphic = checkImg;
        var mark = rt.SceneObject.AddComponent<ToggleMark>();
        mark.toggle = toggle;
        mark.onGraphics = [frameImg, tick];
        // Forced, so the frame and tick match the toggle now and not only after the first
        // LateUpdate.
        mark.Refresh(true);
        return rt.SceneObject;
    }

    /// <summary>A small luopan drawn from shapes: a gold rim, a disc, four gold ticks and the caption's start at the heart.</summary>
    static void BuildPlate(SceneObject parent, CompassStyleListItem item)
    {
        // Built from back to front: rim, disc, ring, ticks, then the glyph on top. The row item
        // keeps the plate, its disc and its glyph so that they can be set per style.
        var plate = UIKit.Fill(parent, "Plate");
        item.objectPlate = plate.SceneObject;
        var rim = UIKit.Picture(plate, Shapes.Circle(168), Theme.Gold);
        var discImg = UIKit.Dot(plate.SceneObject, "Disc", 76, Theme.Paper);
        item.imagePlateDisc = discImg;
        var ring = UIKit.Box(plate.SceneObject, "Ring", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(54, 54));
        var ringImg = ring.SceneObject.AddComponent<Image>();
        ringImg.Sprite = Shapes.Circle(108);
        ringImg.Color = new Color(Theme.Gold.R, Theme.Gold.G, Theme.Gold.B, 0.35f);
        ringImg.RaycastTarget = false;
        for (int i = 0; i < 4; i++)
        {
            var tick = UIKit.Box(plate.SceneObject, "Tick" + i, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4, 10));
            tick.RotationZ = i * 90;
            // Position and rotation go together, counter-clockwise from the top: i = 1 is turned
            // 90 degrees and lies at the left. Each tick is 10 long and centred 31 out, so it
            // reaches from 26 to 36, inside the disc's edge at 38.
            tick.AnchoredPosition = i switch { 0 => new Vector2(0, 31), 1 => new Vector2(-31, 0), 2 => new Vector2(0, -31), _ => new Vector2(31, 0) };
            UIKit.Solid(tick, i == 0 ? Theme.Cinnabar : Theme.Gold).RaycastTarget = false;
        }
        var glyph = UIKit.Label(plate.SceneObject, "Glyph", "", 21, Theme.Ink, bold: true);
        glyph.HorizontalOverflow = HorizontalWrapMode.Overflow;
        item.textPlateGlyph = glyph;
    }
}
