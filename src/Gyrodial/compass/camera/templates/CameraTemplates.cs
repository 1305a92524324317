/*
 * Builds the scene trees for the camera background and its dialogs in code, then wires their
 * components together. Background must run first for a screen: it puts the WebCamUI,
 * PictureBackground and PlanWorkbench on one layer object and stores the WebCamUI in the screen,
 * which is where PlanBar later looks up the workbench. The two dialog builders are handed to
 * Templates by name through Register. Each dialog holds an inactive row inside its own list as the
 * pattern for its entries, and its buttons call methods of the panel component on the root.
 */
namespace GyrodialApp;

/// <summary>
/// The camera layer under the compass face (shared by both compass scenes) and the camera
/// selection panel "Panels/SelectCamPanel".
/// </summary>
public static class CameraTemplates
{
    /// <summary>Seen where the picture does not reach (letterbox) and while the camera is off.</summary>
    public static readonly Color Backdrop = new(0.16f, 0.15f, 0.13f);

    /// <summary>
    /// RowHeight sizes both the camera rows and the list that holds them, so the two stay in step.
    /// </summary>
    const float RowHeight = 76, RowSpacing = 10, VisibleRows = 5;

    /// <summary>
    /// Passes the builder methods themselves, so this method creates no dialog tree.
    /// </summary>
    public static void Register()
    {
        Templates.Register("Panels/SelectCamPanel", BuildSelectCam);
        Templates.Register("Panels/PlanListPanel", BuildPlanList);
    }

    /// <summary>
    /// The camera layer filling <paramref name="parent"/>, first in its children so the face draws over it;
    /// the screen's camera button icon is attached later by the control bar.
    /// </summary>
    public static WebCamUI Background(PlayerScreen screen, SceneObject parent)
    {
        var layer = UIKit.Fill(parent, "Background");
        var backdrop = UIKit.Solid(layer, Backdrop);
        // Neither the backdrop nor the picture takes raycasts, so a press is not caught by these
        // full-screen images.
        backdrop.RaycastTarget = false;
        var cam = layer.SceneObject.AddComponent<WebCamUI>();
        cam.objectCam = layer.SceneObject;
        // The size starts at zero because WebCamUI.UpdateCam sets it from the frame size and
        // rotation. The centre anchor keeps the letterbox margins equal on opposite sides.
        var picture = UIKit.Box(layer.SceneObject, "CamImage", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        cam.rawImage = picture.SceneObject.AddComponent<RawImage>();
        cam.rawImage.RaycastTarget = false;
        // Stays off until WebCamUI.StartDevice has a playing device and calls ShowPreview(true),
        // so no empty image covers the backdrop.
        cam.rawImage.Enabled = false;
        // The order matters: ShowPreview takes index 0 while the camera is off and index 1 while
        // it is shown.
        cam.spriteCams = [Icons.CameraOff, Icons.Camera];
        var debug = UIKit.Label(layer.SceneObject, "Debug", "", Theme.SmallSize, Theme.White, TextAnchor.LowerLeft);
        // UpdateCam writes the device name, size and angle only while this label is active in the
        // hierarchy, so activating the object is enough to see them.
        debug.SceneObject.SetActive(false);
        cam.textDebug = debug;
        // Has to share the object with the WebCamUI, whose NoDevice finds it with GetComponent
        // when it offers the picture chooser.
        var pictures = layer.SceneObject.AddComponent<PictureBackground>();
        pictures.webCam = cam;
        // PlanBar starts from this reference, so without it the bar would not be built.
        screen.webCam = cam;

        var bench = layer.SceneObject.AddComponent<PlanWorkbench>();
        bench.webCam = cam;
        bench.pictures = pictures;
        bench.screen = screen;
        // Comes after CamImage has been created, so the lines are a later child of the layer and
        // draw over the picture.
        PlanOverlay(bench, layer.SceneObject);
        return cam;
    }

    /// <summary>Over the plan, under the face: the long threads and the sector lines from the face centre.</summary>
    static void PlanOverlay(PlanWorkbench bench, SceneObject layer)
    {
        // Long enough to cross a large window from a face at its edge.
        const float Reach = 6000, Stroke = 2;
        // The box has no size and only serves as a centred origin; the lines inside extend by
        // Reach, far past its edges.
        var overlay = UIKit.Box(layer, "PlanLines", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        bench.overlay = overlay;
        var sectors = UIKit.Box(overlay.SceneObject, "Sectors", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        bench.sectorGroup = sectors;
        // Both sets of sector lines are built once and kept in separate fields under one group.
        // The eight-part lines are 3 thick (2 × 1.5) against 2 for the finer division, so they
        // stand out.
        bench.palaceLines = PlanLines.Sectors(sectors.SceneObject, PlanSectors.Palaces8, Reach, Stroke * 1.5f);
        bench.mountainLines = PlanLines.Sectors(sectors.SceneObject, PlanSectors.Mountains24, Reach, Stroke);
        // The threads get a group of their own beside the sectors, so either can be hidden without
        // the other.
        var threads = UIKit.Box(overlay.SceneObject, "Threads", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        bench.threadGroup = threads;
        PlanLines.Threads(threads.SceneObject, Reach, Stroke);
        // Hiding the parent hides both groups at once, whatever their own active state.
        overlay.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Leaves 12 units above and below the 60-high buttons, which are centred in the bar.
    /// </summary>
    public const float PlanBarHeight = 84;

    /// <summary>
    /// The plan bar above the control bar, shown while a plan is the background: another plan, the
    /// face's opacity (applied while dragging), the sector lines and the plan's turn.
    /// </summary>
    public static void PlanBar(PlayerScreen screen, SceneObject root, float bottom)
    {
        // Needs the screen already passed through Background; with no camera or no workbench
        // there, the method ends without adding a bar.
        var bench = screen.webCam?.GetComponent<PlanWorkbench>();
        if (bench == null) return;
        var bar = RectTransform.Create("PlanBar", root);
        // The anchors span the root's full width, so a SizeDelta width of 0 means exactly as wide
        // as the root. With the pivot on the lower edge, bottom is the distance from the root's
        // bottom to the bar's.
        bar.AnchorMin = Vector2.Zero;
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = new Vector2(0.5f, 0);
        bar.SizeDelta = new Vector2(0, PlanBarHeight);
        bar.AnchoredPosition = new Vector2(0, bottom);
        UIKit.Solid(bar, Theme.Bar with { A = 0.82f });
        bench.bar = bar.SceneObject;

        var open = UIKit.Button(bar.SceneObject, "Open", Global.Lang("换图"), new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(104, 60), primary: false);
        open.OnClick.AddListener(bench.OnButtonOpen);

        var label = UIKit.Label(bar.SceneObject, "AlphaLabel", Global.Lang("透明"), Theme.SmallSize, Theme.White, TextAnchor.MiddleLeft);
        label.RectTransform!.Place(new Vector2(0f, 0.5f), new Vector2(124, 0), new Vector2(56, 40), new Vector2(0f, 0.5f));
        // Positions are fixed by hand, not by a layout group: this box runs from 160 to 396, and
        // the sector button is placed at 398. Widening one control means moving those to its
        // right.
        var place = UIKit.Box(bar.SceneObject, "Alpha", new Vector2(0f, 0.5f), new Vector2(160, 0), new Vector2(236, 64), new Vector2(0f, 0.5f));
        // The range starts at 10, so dragging cannot bring the value down to zero.
        bench.alphaSlider = OptionKit.Slider(bar.SceneObject, "Alpha", place, 10, 100, bench.OnAlphaChanged);

        // The first caption is the one for PlanSectors.None, and the button's own Text is handed
        // to the bench below.
        var sectors = UIKit.Button(bar.SceneObject, "Sectors", Global.Lang(PlanWorkbench.SectorsCaption(PlanSectors.None)), new Vector2(0f, 0.5f), new Vector2(398, 0), new Vector2(128, 60), primary: false);
        sectors.OnClick.AddListener(bench.OnButtonSectors);
        bench.textSectors = sectors.GetComponentInChildren<Text>();

        // Anchored to the right edge, unlike the other controls, so it follows that edge when the
        // bar's width changes.
        bench.textTurn = UIKit.Label(bar.SceneObject, "Turn", "", Theme.SmallSize - 2, Theme.White, TextAnchor.MiddleRight);
        bench.textTurn.RectTransform!.Place(new Vector2(1f, 0.5f), new Vector2(-8, 0), new Vector2(100, 40), new Vector2(1f, 0.5f));
        bar.SceneObject.SetActive(false);
    }

    static SceneObject BuildSelectCam()
    {
        // Five rows with four gaps: 5 × 76 + 4 × 10 = 420, which makes the dialog 670 high. The
        // extra 250 holds the title above the list and the buttons below it.
        float listHeight = VisibleRows * RowHeight + (VisibleRows - 1) * RowSpacing;
        // The same card as the common dialogs, without their shadow.
        var (root, card) = FramedCard.Dialog("SelectCamPanel", 560, listHeight + 250, shadow: false);
        var panel = root.SceneObject.AddComponent<SelectCamPanel>();

        var title = UIKit.Label(card.SceneObject, "Title", "选择摄像头", Theme.TitleSize, Theme.Ink, bold: true);
        title.SceneObject.AddComponent<LangCaption>();
        var trt = title.RectTransform!;
        trt.AnchorMin = new Vector2(0, 1);
        trt.AnchorMax = new Vector2(1, 1);
        trt.Pivot = new Vector2(0.5f, 1);
        // With anchors stretched across the card, -64 is taken off its width, 32 on each side; a
        // 560-wide card gives a 496-wide title.
        trt.SizeDelta = new Vector2(-64, 56);
        trt.AnchoredPosition = new Vector2(0, -30);

        var area = UIKit.Box(card.SceneObject, "List", new Vector2(0.5f, 1f), new Vector2(0, -104), new Vector2(480, listHeight), new Vector2(0.5f, 1f));
        // Clips rows that reach beyond the five-row area, so they cannot draw over the buttons.
        area.SceneObject.AddComponent<RectMask>();
        var layout = area.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = RowSpacing;
        // The layout sets each row's width but leaves its height alone, so the RowHeight given in
        // BuildItem holds.
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = true;
        layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        var group = area.SceneObject.AddComponent<ToggleGroupPro>();
        panel.toggleGroupItems = group;
        var view = area.SceneObject.AddComponent<WebCamListView>();
        view.tranformListItemParent = area.SceneObject;
        // The pattern row lives inside the list but stays inactive, so it is not seen as a camera
        // of its own.
        var template = Templates.Build(BuildItem);
        template.SetParent(area.SceneObject);
        template.SetActive(false);
        view.prefabListItem = template;
        panel.listView = view;

        // Two 220-wide buttons at the ends of a 496-wide row leave a gap of 56 between them.
        var row = UIKit.Box(card.SceneObject, "Buttons", new Vector2(0.5f, 0f), new Vector2(0, 36), new Vector2(496, 72), new Vector2(0.5f, 0f));
        var cancel = UIKit.Button(row.SceneObject, "ButtonCancel", "取消", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(220, 72), primary: false);
        cancel.GetComponentInChildren<Text>()!.SceneObject.AddComponent<LangCaption>();
        cancel.OnClick.AddListener(panel.OnButtonClose);
        var apply = UIKit.Button(row.SceneObject, "ButtonApply", "确定", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(220, 72));
        apply.GetComponentInChildren<Text>()!.SceneObject.AddComponent<LangCaption>();
        apply.OnClick.AddListener(panel.OnButtonApply);
        return root.SceneObject;
    }

    /// <summary>The pictures folder as a scrolling list of file names, a press opening one; cancel below.</summary>
    static SceneObject BuildPlanList()
    {
        // Five 64-high rows and six 8-unit spaces make 368, so the dialog is 658 high. The 64 must
        // match the height set in BuildPlanRow.
        const float listHeight = 5 * 64 + 6 * 8;
        var (root, card) = FramedCard.Dialog("PlanListPanel", 580, listHeight + 290, shadow: false);
        var panel = root.SceneObject.AddComponent<PlanListPanel>();
        var title = UIKit.Label(card.SceneObject, "Title", "选择平面图", Theme.TitleSize, Theme.Ink, bold: true);
        title.SceneObject.AddComponent<LangCaption>();
        title.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0, -28), new Vector2(500, 56), new Vector2(0.5f, 1f));
        panel.textFolder = UIKit.Label(card.SceneObject, "Folder", "", Theme.SmallSize - 2, Theme.InkSoft);
        panel.textFolder.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0, -88), new Vector2(500, 30), new Vector2(0.5f, 1f));

        var view = UIKit.Box(card.SceneObject, "List", new Vector2(0.5f, 1f), new Vector2(0, -128), new Vector2(500, listHeight), new Vector2(0.5f, 1f));
        // Rows belong under the content returned here, not under the view, since the content is
        // what scrolls.
        var content = UIKit.ScrollList(view);
        panel.content = content;

        var row = Templates.Build(BuildPlanRow);
        row.SetParent(content.SceneObject);
        row.SetActive(false);
        panel.rowTemplate = row;

        var cancel = UIKit.Button(card.SceneObject, "ButtonCancel", "取消", new Vector2(0.5f, 0f), new Vector2(0, 72), new Vector2(240, 72), primary: false);
        cancel.GetComponentInChildren<Text>()!.SceneObject.AddComponent<LangCaption>();
        cancel.OnClick.AddListener(panel.OnButtonClose);
        return root.SceneObject;
    }

    /// <summary>One picture in the list: its name on a button.</summary>
    static SceneObject BuildPlanRow()
    {
        var row = RectTransform.Create("Row");
        // Only the height is fixed; the zero width leaves the row's width to the list it is put
        // in.
        row.SizeDelta = new Vector2(0, 64);
        var back = UIKit.Panel(row, Theme.Paper, 12);
        var button = row.SceneObject.AddComponent<Button>();
        button.TargetGraphic = back;
        var caption = UIKit.Label(row.SceneObject, "Caption", "", Theme.BodySize - 4, Theme.Ink, TextAnchor.MiddleLeft);
        // Keeps the file name 18 units clear of the row's left and right ends.
        caption.RectTransform!.OffsetMin = new Vector2(18, 0);
        caption.RectTransform.OffsetMax = new Vector2(-18, 0);
        return row.SceneObject;
    }

    /// <summary>One camera row: a rounded toggle with the device name and a cinnabar mark while chosen.</summary>
    static SceneObject BuildItem()
    {
        var rt = RectTransform.Create("WebCamListItem");
        rt.SizeDelta = new Vector2(480, RowHeight);
        var bg = UIKit.Panel(rt, Theme.PaperDeep, 16);
        var toggle = rt.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = bg;
        var item = rt.SceneObject.AddComponent<WebCamListItem>();
        // The mark and the ring share a centre: 22 + 30 / 2 = 37 and 16 + 42 / 2 = 37. Move or
        // resize one and the other must follow.
        var mark = UIKit.Box(rt.SceneObject, "Mark", new Vector2(0f, 0.5f), new Vector2(22, 0), new Vector2(30, 30), new Vector2(0f, 0.5f));
        var dot = mark.SceneObject.AddComponent<Image>();
        dot.Sprite = Shapes.Circle(60);
        dot.Color = Theme.Cinnabar;
        dot.RaycastTarget = false;
        // Only the dot is tied to the toggle's state; the ring stays visible on rows that are not
        // chosen.
        toggle.Graphic = dot;
        var ring = UIKit.Box(rt.SceneObject, "Ring", new Vector2(0f, 0.5f), new Vector2(16, 0), new Vector2(42, 42), new Vector2(0f, 0.5f));
        var r = ring.SceneObject.AddComponent<Image>();
        // A radius of 21 is half of the 42-unit side, so the rounded rectangle becomes a circle.
        r.Sprite = Shapes.RoundedRect(21, 2);
        r.Type = Image.ImageType.Sliced;
        r.Color = Theme.InkSoft;
        r.RaycastTarget = false;
        item.textCaption = UIKit.Label(rt.SceneObject, "Caption", "", Theme.BodySize, Theme.Ink, TextAnchor.MiddleLeft);
        // The ring ends at 16 + 42 = 58, so starting at 76 leaves 18 units before the device name.
        item.textCaption.RectTransform!.OffsetMin = new Vector2(76, 0);
        item.textCaption.RectTransform.OffsetMax = new Vector2(-16, 0);
        item.textCaption.HorizontalOverflow = HorizontalWrapMode.Wrap;
        return rt.SceneObject;
    }
}
