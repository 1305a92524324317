/*
 * Builds one page of controls under a given root and wires it with closures over the locals of a
 * single method, so the page keeps no state in fields. A status label is the shared output:
 * listeners on the buttons, mode toggles, inputs and list rows write their last event there. The
 * small factory methods each create a scene object, place it and attach its components, and the
 * caller then adds limits and listeners. The page is switched off once it is complete, and a
 * button beside it under the root swaps it with its siblings.
 */
namespace Gyrodial.Examples;

/// <summary>
/// The gallery's controls page, opened with the "Controls" button in the top-right corner: buttons,
/// toggles in a group, a slider, input fields of several kinds and a scrolling list, each with
/// visible hover, press and keyboard focus.
/// </summary>
public static class GalleryControls
{
    static readonly Color Paper = new(0.95f, 0.91f, 0.82f);
    static readonly Color Ink = new(0.1f, 0.08f, 0.07f);
    static readonly Color Cinnabar = new(0.72f, 0.16f, 0.11f);
    static readonly Color Gold = new(0.78f, 0.62f, 0.27f);
    static readonly Color Jade = new(0.18f, 0.45f, 0.38f);
    static readonly Color Field = new(1f, 0.98f, 0.94f);

    /// <summary>
    /// The root needs a RectTransform of its own, because the switch button is placed against it
    /// through the MakeButton overload that takes a scene object.
    /// </summary>
    public static void Build(SceneObject root)
    {
        var page = RectTransform.Create("ControlsPage", root);
        page.Stretch();
        page.SceneObject.AddComponent<Image>().Color = Paper;

        Label(page, "Heading", new(0, -40), new(600, 50), 34, TextAnchor.MiddleCenter).Value = "<b>控件</b> Controls";

        // Buttons: a click counter and a disabled one.
        var status = Label(page, "Status", new(0, -90), new(600, 34), 22, TextAnchor.MiddleCenter);
        status.Value = "Click, drag, type; Tab moves the focus.";
        // Captured by both the OK and the Reset listener, so they share one counter and the count
        // starts again at 1 after a reset.
        int clicks = 0;
        var ok = MakeButton(page, "ButtonOK", new(-200, -150), "确定 OK", Cinnabar);
        // The holes are evaluated from left to right, so the plural test sees the count already
        // raised: the first click gives "1 time", the second "2 times".
        ok.OnClick.AddListener(() => status.Value = $"OK clicked {++clicks} time{(clicks == 1 ? "" : "s")}");
        var other = MakeButton(page, "ButtonReset", new(0, -150), "Reset", Jade);
        var disabled = MakeButton(page, "ButtonDisabled", new(200, -150), "Disabled", Ink);
        disabled.Interactable = false;

        // A toggle group and a lone toggle.
        var groupRt = Area(page, "Modes", new(0, -225), new(600, 50));
        var group = groupRt.SceneObject.AddComponent<ToggleGroup>();
        string[] names = ["ToggleAuto", "ToggleManual", "ToggleLocked"];
        string[] captions = ["自动 Auto", "手动 Manual", "锁定 Lock"];
        var modeToggles = new List<Toggle>();
        for (int i = 0; i < names.Length; i++)
        {
            // Three toggles 180 wide, centred at -200, 0 and 200, span -290 to 290 and so fit the
            // 600 of the group's area; a fourth would need new spacing.
            var t = MakeToggle(groupRt, names[i], new(-200 + 200 * i, 0), captions[i]);
            // The first mode starts on before the group and the listener are attached, so the
            // opening hint in the status line is not replaced by a mode name.
            t.SetIsOnWithoutNotify(i == 0);
            t.Group = group;
            // Choosing a mode also turns another one off. Only the toggle going on reports,
            // otherwise the one going off could overwrite the new mode's name. The text shows the
            // object's name, such as "ToggleAuto", not the caption.
            t.OnValueChanged.AddListener(on => { if (on) status.Value = $"Mode: {t.Name}"; });
            modeToggles.Add(t);
        }
        var offset = MakeToggle(page, "ToggleOffset", new(-200, -285), "校正 Offset");
        offset.OnValueChanged.AddListener(on => status.Value = on ? "Offset on" : "Offset off");

        // A slider with its value.
        var sliderLabel = Label(page, "SliderValue", new(230, -285), new(140, 34), 22, TextAnchor.MiddleLeft);
        var slider = MakeSlider(page, new(60, -285));
        slider.MinValue = 0;
        slider.MaxValue = 100;
        slider.WholeNumbers = true;
        slider.OnValueChanged.AddListener(v => sliderLabel.Value = $"透明度 {v:0}%");
        // Set after the range and the listener: 60 falls within 0 to 100, and the change gives the
        // value label its first text, since Label creates it without any.
        slider.Value = 60;

        // Input fields.
        var name = MakeInput(page, "InputName", new(-150, -350), "名字 Name", ContentType.Standard);
        var pass = MakeInput(page, "InputPassword", new(150, -350), "密码 Password", ContentType.Password);
        var number = MakeInput(page, "InputNumber", new(-150, -410), "整数 Integer", ContentType.IntegerNumber);
        number.CharacterLimit = 7;
        var mail = MakeInput(page, "InputMail", new(150, -410), "E-mail", ContentType.EmailAddress);
        // Passing a size makes MakeInput align the text to the top, but it does not set the line
        // type, so the next line is needed as well for Enter to start a new line.
        var notes = MakeInput(page, "InputNotes", new(0, -500), "多行 Notes (Enter: new line)", ContentType.Standard, new(560, 110));
        notes.LineType = LineType.MultiLineNewline;
        foreach (var f in new[] { name, pass, number, mail, notes })
        {
            var field = f;
            // The status label is one line high, so line breaks become slashes: "a" and "b" on two
            // lines read "a/b". A masked field reports as many stars as it has characters and
            // never its text.
            field.OnEndEdit.AddListener(text => status.Value = $"{field.Name}: {(field.IsMasked ? new string('*', text.Length) : text.Replace('\n', '/'))}");
        }

        other.OnClick.AddListener(() =>
        {
            clicks = 0;
            slider.Value = 60;
            // Only the first mode is set here; turning off whichever other mode was on is left to
            // the toggle group.
            modeToggles[0].IsOn = true;
            offset.IsOn = false;
            foreach (var f in new[] { name, pass, number, mail, notes }) f.Text = "";
            // Written last because the assignments above can run their own listeners: switching
            // the offset off, for one, puts "Offset off" in the status line.
            status.Value = "Reset";
        });

        MakeList(page, status);

        var ring = RectTransform.Create("FocusRing", page.SceneObject);
        var ringImage = ring.SceneObject.AddComponent<Image>();
        ringImage.Color = Gold.WithAlpha(0.55f);
        ringImage.RaycastTarget = false;
        ring.SceneObject.AddComponent<FocusRing>();
        // The ring ends as the second child, just after the heading. Controls created later draw
        // over it, so around an opaque control only the margin that FocusRing adds stays visible.
        ring.SceneObject.SetAsFirstSibling();
        ring.SceneObject.SetSiblingIndex(1); // over the page background, under the controls

        page.SceneObject.SetActive(false);

        // The switch between the gallery and this page.
        var open = MakeButton(root, "ButtonControls", new(0, 0), "Controls", Ink);
        var ort = open.RectTransform!;
        // With anchors and pivot all in the top-right corner, the position of -10, -10 is the gap
        // between the two corners, whatever the button's size.
        ort.AnchorMin = ort.AnchorMax = ort.Pivot = new Vector2(1, 1);
        ort.AnchoredPosition = new Vector2(-10, -10);
        ort.SizeDelta = new Vector2(130, 44);
        open.Navigable = false;
        var openLabel = open.GetComponentInChildren<Text>()!;
        open.OnClick.AddListener(() =>
        {
            // Read before anything changes, since both the siblings and the page follow from it.
            // The root's children are listed anew at each click, so objects added after Build are
            // switched too. The loop's "other" is a scene object and hides the Reset button of
            // that name outside.
            bool show = !page.SceneObject.ActiveSelf;
            // The gallery under the page goes while it is open, so none of its text shows through.
            foreach (var other in root.Children)
                if (other != page.SceneObject && other != open.SceneObject) other.SetActive(!show);
            page.SceneObject.SetActive(show);
            openLabel.Value = page.SceneObject.ActiveSelf ? "Gallery" : "Controls";
            // Drops the focus so that it does not stay on a control that has just been hidden;
            // with nothing selected, FocusRing disables its image.
            EventSystem.Current.SetSelected(null);
        });
        // The page stretches over the whole root, so the switch has to come after it to remain
        // visible and within reach of the pointer.
        open.SceneObject.SetAsLastSibling();
    }

    /// <summary>
    /// Positions run from the parent's top centre to the area's own centre, so y is negative going
    /// down: the heading at -40 with height 50 covers 15 to 65 below the top edge.
    /// </summary>
    static RectTransform Area(RectTransform parent, string name, Vector2 topPos, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent.SceneObject);
        rt.Place(new Vector2(0.5f, 1f), topPos, size, new Vector2(0.5f, 0.5f));
        return rt;
    }

    static Text Label(RectTransform parent, string name, Vector2 pos, Vector2 size, float fontSize, TextAnchor align)
    {
        var rt = Area(parent, name, pos, size);
        var t = rt.SceneObject.AddComponent<Text>();
        t.FontSize = fontSize;
        t.Alignment = align;
        t.Color = Ink;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>
    /// The text fills its parent and lets the pointer through to the control's own image. Callers
    /// that want an inset change the offsets of the returned text afterwards.
    /// </summary>
    static Text Fill(RectTransform parent, string value, float fontSize, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var rt = RectTransform.Create("Label", parent.SceneObject);
        rt.Stretch();
        var t = rt.SceneObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = align;
        t.RaycastTarget = false;
        return t;
    }

    static Button MakeButton(SceneObject parent, string name, Vector2 pos, string caption, Color color) =>
        MakeButton(parent.RectTransform!, name, pos, caption, color);

    static Button MakeButton(RectTransform parent, string name, Vector2 pos, string caption, Color color)
    {
        var rt = Area(parent, name, pos, new Vector2(170, 48));
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color;
        Fill(rt, caption, 22, Color.White);
        var b = rt.SceneObject.AddComponent<Button>();
        b.TargetGraphic = image;
        // The "with" copy keeps the state colours not named here. Values above 1 brighten, as
        // factors on the image's own colour: a red of 0.72 becomes 0.9 when highlighted.
        b.Colors = b.Colors with { HighlightedColor = new Color(1.25f, 1.25f, 1.25f), PressedColor = new Color(0.6f, 0.6f, 0.6f), SelectedColor = new Color(1.1f, 1.1f, 1.1f) };
        return b;
    }

    static Toggle MakeToggle(RectTransform parent, string name, Vector2 pos, string caption)
    {
        var rt = RectTransform.Create(name, parent.SceneObject);
        // The parent's name picks the anchor. On the page itself y counts from the top, like Area;
        // in the group's strip it counts from the middle, so y = 0 centres the toggle. If the page
        // were renamed in Build, the offset toggle at -285 would land 285 below the page's centre.
        rt.Place(new Vector2(0.5f, parent.SceneObject.Name == "ControlsPage" ? 1f : 0.5f), pos, new Vector2(180, 44), new Vector2(0.5f, 0.5f));
        var bg = rt.SceneObject.AddComponent<Image>();
        bg.Color = Field;
        var box = RectTransform.Create("Box", rt.SceneObject);
        box.Place(new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(28, 28), new Vector2(0, 0.5f));
        box.SceneObject.AddComponent<Image>().Color = Ink;
        var check = RectTransform.Create("Check", box.SceneObject);
        check.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(18, 18));
        var checkImage = check.SceneObject.AddComponent<Image>();
        checkImage.Color = Cinnabar;
        var label = Fill(rt, caption, 20, Ink, TextAnchor.MiddleLeft);
        // The box starts at 8 and is 28 wide, so it ends at 36; the caption begins at 44, leaving
        // the same gap of 8. Change the two together.
        label.RectTransform!.OffsetMin = new Vector2(44, 0);
        var t = rt.SceneObject.AddComponent<Toggle>();
        // Two separate roles: the background shows hover, press and focus, while the check mark
        // shows on and off.
        t.TargetGraphic = bg;
        t.Graphic = checkImage;
        return t;
    }

    static Slider MakeSlider(RectTransform parent, Vector2 pos)
    {
        var rt = Area(parent, "Slider", pos, new Vector2(200, 30));
        var track = RectTransform.Create("Track", rt.SceneObject);
        track.Stretch();
        // Taking 11 from the bottom and 11 from the top of a control 30 high leaves a bar 8 high.
        track.OffsetMin = new Vector2(0, 11);
        track.OffsetMax = new Vector2(0, -11);
        track.SceneObject.AddComponent<Image>().Color = new Color(0.75f, 0.7f, 0.62f);
        var fill = RectTransform.Create("Fill", track.SceneObject);
        fill.SceneObject.AddComponent<Image>().Color = Gold;
        fill.Stretch();
        var handleArea = RectTransform.Create("HandleArea", rt.SceneObject);
        handleArea.Stretch();
        var handle = RectTransform.Create("Handle", handleArea.SceneObject);
        handle.AnchorMin = new Vector2(0, 0);
        handle.AnchorMax = new Vector2(0, 1);
        // The anchors span the full height, so 0 in y means as tall as the control, and 18 is the
        // handle's width.
        handle.SizeDelta = new Vector2(18, 0);
        var handleImage = handle.SceneObject.AddComponent<Image>();
        handleImage.Color = Cinnabar;
        // The whole control takes the pointer, the handle shows its state.
        var hit = rt.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var s = rt.SceneObject.AddComponent<Slider>();
        s.FillRect = fill;
        s.HandleRect = handle;
        s.TargetGraphic = handleImage;
        s.Colors = s.Colors with { HighlightedColor = new Color(1.3f, 1.3f, 1.3f), PressedColor = new Color(0.6f, 0.6f, 0.6f) };
        return s;
    }

    static InputField MakeInput(RectTransform parent, string name, Vector2 pos, string placeholder, ContentType type, Vector2? size = null)
    {
        var rt = Area(parent, name, pos, size ?? new Vector2(270, 46));
        var bg = rt.SceneObject.AddComponent<Image>();
        bg.Color = Field;
        var frame = RectTransform.Create("Underline", rt.SceneObject);
        frame.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 2), new Vector2(0.5f, 0));
        // Stretches the line across the field: with anchors at both sides, the width of 0 given
        // above means exactly the parent's width, and the height stays 2.
        frame.AnchorMin = new Vector2(0, 0);
        frame.AnchorMax = new Vector2(1, 0);
        frame.SceneObject.AddComponent<Image>().Color = Ink;
        // A caller that gives a size wants a tall field, whose text starts at the top; the default
        // of 270 by 46 holds one line, centred vertically.
        bool multi = size != null;
        var ph = Fill(rt, placeholder, 20, new Color(0.55f, 0.5f, 0.45f), multi ? TextAnchor.UpperLeft : TextAnchor.MiddleLeft);
        ph.RectTransform!.OffsetMin = new Vector2(10, 4);
        ph.RectTransform.OffsetMax = new Vector2(-10, -6);
        var text = Fill(rt, "", 22, Ink, multi ? TextAnchor.UpperLeft : TextAnchor.MiddleLeft);
        // The same insets as the placeholder, so typed text begins where the hint stood.
        text.RectTransform!.OffsetMin = new Vector2(10, 4);
        text.RectTransform.OffsetMax = new Vector2(-10, -6);
        // Clips the text to the field, so a long entry does not run over its neighbours.
        rt.SceneObject.AddComponent<RectMask>();
        var f = rt.SceneObject.AddComponent<InputField>();
        f.TextComponent = text;
        f.Placeholder = ph;
        f.ContentType = type;
        f.TargetGraphic = bg;
        f.Colors = f.Colors with { HighlightedColor = new Color(0.96f, 0.94f, 0.9f), SelectedColor = Color.White };
        return f;
    }

    static void MakeList(RectTransform page, Text status)
    {
        var view = Area(page, "List", new(-20, -740), new Vector2(520, 240));
        view.SceneObject.AddComponent<Image>().Color = new Color(0.88f, 0.83f, 0.72f);
        var content = GyrodialApp.UIKit.ClipContent(view);
        var layout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(8, 8, 8, 8);
        layout.Spacing = 6;
        // Rows keep the height of 40 they set themselves. With 24 rows, 23 gaps of 6 and a padding
        // of 8 at both ends the content comes to 960 + 138 + 16 = 1114, against a view of 240, so
        // it scrolls.
        layout.ChildControlHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        string[] mountains = ["子", "癸", "丑", "艮", "寅", "甲", "卯", "乙", "辰", "巽", "巳", "丙", "午", "丁", "未", "坤", "申", "庚", "酉", "辛", "戌", "乾", "亥", "壬"];
        for (int i = 0; i < mountains.Length; i++)
        {
            var row = RectTransform.Create("Row" + i, content.SceneObject);
            row.SizeDelta = new Vector2(0, 40);
            var img = row.SceneObject.AddComponent<Image>();
            img.Color = i % 2 == 0 ? Field : new Color(0.97f, 0.93f, 0.85f);
            // Each row stands for 15 degrees, 24 of them making the full circle. The number is
            // padded to three places, so row 3 reads " 45" and lines up with "345".
            Fill(row, $"{i * 15,3}°  {mountains[i]}山", 22, Ink, TextAnchor.MiddleLeft).RectTransform!.OffsetMin = new Vector2(12, 0);
            var b = row.SceneObject.AddComponent<Button>();
            b.TargetGraphic = img;
            b.Navigable = false;
            b.Colors = b.Colors with { HighlightedColor = new Color(0.9f, 0.95f, 1f), PressedColor = new Color(0.75f, 0.75f, 0.75f) };
            // Copies for the listener: a "for" variable is shared by all rounds, so a closure over
            // i would see 24 after the loop and index past the end of the array.
            string m = mountains[i];
            int deg = i * 15;
            b.OnClick.AddListener(() => status.Value = $"坐{m} {deg}°");
        }
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;

        // The list is centred at -20 and 520 wide, so its right edge is at 240; the bar's left
        // edge is at 246, which leaves a gap of 6. Position and height must follow the list's.
        var barRt = Area(page, "ListBar", new(255, -740), new Vector2(18, 240));
        barRt.SceneObject.AddComponent<Image>().Color = new Color(0.8f, 0.75f, 0.65f);
        var slide = RectTransform.Create("SlideArea", barRt.SceneObject);
        slide.Stretch();
        var handle = RectTransform.Create("Handle", slide.SceneObject);
        handle.SizeDelta = Vector2.Zero;
        var handleImage = handle.SceneObject.AddComponent<Image>();
        handleImage.Color = Ink;
        var bar = barRt.SceneObject.AddComponent<Scrollbar>();
        bar.HandleRect = handle;
        bar.TargetGraphic = handleImage;
        bar.Navigable = false;
        // The handle is nearly black, so it takes larger factors than the other controls for a
        // change to show: 0.1 becomes 0.16 on hover and 0.25 when pressed.
        bar.Colors = bar.Colors with { HighlightedColor = new Color(1.6f, 1.6f, 1.6f), PressedColor = new Color(2.5f, 2.5f, 2.5f) };
        // The bar is a child of the page, not of the list, so this reference is what ties the two
        // together.
        scroll.VerticalScrollbar = bar;
    }
}
