/*
 * Builds the interface for the reading line and the four reading panels in code. Register ties
 * each panel's name to its builder; Strip is called directly with a screen. A builder makes a
 * sheet, lays controls out by fixed offsets from the top of its body, stores the ones the panel
 * updates in that panel's fields, connects the buttons to its methods and returns the panel's
 * object. The panels fill in the changing texts themselves, so many labels start empty.
 */
namespace GyrodialApp;

/// <summary>The third reading line and the practitioner's panels: detail, settings and place, note, log.</summary>
public static class ReadingTemplates
{
    /// <summary>
    /// Used for the strip itself and again to place the north tag below it.
    /// </summary>
    public const float StripHeight = 48;
    /// <summary>
    /// Content width of a sheet. Rows and columns are computed to add up to it, so a change here
    /// also needs the fixed column positions in the builders checked.
    /// </summary>
    const float W = 560;

    public static void Register()
    {
        // The key is built from the same NAME constant that is passed to UIManager.ShowPanel, so a
        // renamed panel stays in step.
        Templates.Register("Panels/" + ReadingDetailPanel.NAME, BuildDetail);
        Templates.Register("Panels/" + ReadingSetPanel.NAME, BuildSet);
        Templates.Register("Panels/" + LogNotePanel.NAME, BuildNote);
        Templates.Register("Panels/" + ReadingLogPanel.NAME, BuildLog);
    }

    /// <summary>The third line on its own translucent strip under the reading bar, and the true-north tag under it.</summary>
    public static void Strip(PlayerScreen screen, SceneObject root, float top)
    {
        var strip = UIKit.Box(root, "ReadingStrip", new Vector2(0.5f, 1f), new Vector2(0, -top), new Vector2(0, StripHeight), new Vector2(0.5f, 1f));
        // The anchors are spread from the left edge to the right edge of the root. A width delta
        // of 0 then means "as wide as the root", which is why the size is set again after them.
        strip.AnchorMin = new Vector2(0, 1);
        strip.AnchorMax = new Vector2(1, 1);
        strip.SizeDelta = new Vector2(0, StripHeight);
        // Takes no touches, so the strip does not block what lies behind it.
        UIKit.Solid(strip, new Color(0.07f, 0.06f, 0.05f, 0.5f)).RaycastTarget = false;
        // The component sits on the screen and not on the strip, because it switches the strip on
        // and off and must go on updating the north tag while the strip is hidden.
        var line = screen.SceneObject.AddComponent<ReadingLineUI>();
        line.screen = screen;
        line.objectStrip = strip.SceneObject;
        var text = UIKit.Label(strip.SceneObject, "Reading", "", 30, new Color(0.97f, 0.93f, 0.82f));
        // Keeps the reading on one line; ReadingLineUI shrinks the font when the line is too wide
        // for the strip.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.OutlineColor = new Color(0, 0, 0, 0.7f);
        text.OutlineWidth = 1.4f;
        line.textReading = text;

        // Starts 6 units below the strip: with top at 100 its upper edge is at 100 + 48 + 6 = 154.
        var tag = UIKit.Box(root, "NorthTag", new Vector2(0f, 1f), new Vector2(12, -(top + StripHeight + 6)), new Vector2(360, 34), new Vector2(0f, 1f));
        UIKit.Panel(tag, new Color(0.07f, 0.06f, 0.05f, 0.7f), 10).RaycastTarget = false;
        var north = UIKit.Label(tag.SceneObject, "North", "", Theme.SmallSize, Theme.Gold, TextAnchor.MiddleLeft);
        north.RectTransform!.OffsetMin = new Vector2(12, 0);
        north.HorizontalOverflow = HorizontalWrapMode.Overflow;
        line.textNorth = north;
        line.objectNorth = tag.SceneObject;
        // Hidden until ReadingLineUI has a north label that is not empty.
        tag.SceneObject.SetActive(false);
    }

    /// <summary>
    /// A full-width text row whose upper edge is top units down the body. It adds no translation of
    /// its own: panels write finished text into it, and a caller with fixed text calls
    /// OptionKit.Translate, as BuildLog does.
    /// </summary>
    static Text Line(SceneObject parent, string name, float top, float h, float size, Color color, bool bold = false, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var rt = OptionKit.At(parent, name, 0, top, W, h);
        var t = rt.SceneObject.AddComponent<Text>();
        t.FontSize = size;
        t.Color = color;
        t.Bold = bold;
        t.Alignment = align;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A text field on a deep-paper plate; user text is drawn without rich text.</summary>
    public static InputField Input(SceneObject parent, string name, string placeholder, RectTransform rt, ContentType type, int limit)
    {
        rt.SceneObject.Name = name;
        var bg = UIKit.Panel(rt, Theme.PaperDeep, 12);
        var ph = UIKit.Label(rt.SceneObject, "Placeholder", placeholder, Theme.SmallSize, Theme.InkSoft, TextAnchor.MiddleLeft);
        // The placeholder and the typed text get the same 14-unit side margins, so the text does
        // not shift when typing begins.
        ph.RectTransform!.OffsetMin = new Vector2(14, 0);
        ph.RectTransform.OffsetMax = new Vector2(-14, 0);
        // The hint is translated, the typed text below is not, since it belongs to the user.
        OptionKit.Translate(ph);
        var text = UIKit.Label(rt.SceneObject, "Text", "", Theme.SmallSize + 2, Theme.Ink, TextAnchor.MiddleLeft);
        text.RectTransform!.OffsetMin = new Vector2(14, 0);
        text.RectTransform.OffsetMax = new Vector2(-14, 0);
        // Tags typed by the user appear as plain characters instead of styling the text.
        text.SupportRichText = false;
        // Clips text that is longer than the plate.
        rt.SceneObject.AddComponent<RectMask>();
        var f = rt.SceneObject.AddComponent<InputField>();
        f.TextComponent = text;
        f.Placeholder = ph;
        f.ContentType = type;
        f.CharacterLimit = limit;
        f.TargetGraphic = bg;
        return f;
    }

    /// <summary>
    /// Listed row by row from the top left; the position in this list decides the place on the
    /// sheet, the number decides which stars are shown. The numbers form the Luo Shu square, with
    /// 15 in each row: 4+9+2, 3+5+7 and 8+1+6.
    /// </summary>
    static readonly (int LuoShu, string Name)[] palaces =
    [
        (4, "巽 东南"), (9, "离 南"), (2, "坤 西南"),
        (3, "震 东"), (5, "中"), (7, "兑 西"),
        (8, "艮 东北"), (1, "坎 北"), (6, "乾 西北"),
    ];

    public static SceneObject BuildDetail()
    {
        var body = OptionKit.Sheet<ReadingDetailPanel>(ReadingDetailPanel.NAME, "读数详情", 936, out var panel);
        var b = body.SceneObject;
        panel.textMain = Line(b, "Main", 0, 44, 32, Theme.Ink, bold: true);
        // Ends at 46 + 190 = 236, just above the controls at 240; another row of facts would need
        // more height here and a lower y.
        var facts = Line(b, "Facts", 46, 190, 20, Theme.InkSoft, align: TextAnchor.UpperLeft);
        panel.textFacts = facts;

        float y = 240;
        OptionKit.ButtonAt(b, "PeriodPrev", "◀", 0, y, 56, 52, panel.OnButtonPeriodPrev, primary: false);
        var period = OptionKit.At(b, "Period", 60, y, 150, 52);
        // Starts empty, because Refresh writes the period. The same holds for the kind and rule
        // buttons.
        panel.textPeriod = UIKit.Label(period.SceneObject, "Text", "", Theme.SmallSize + 2, Theme.Ink, bold: true);
        OptionKit.ButtonAt(b, "PeriodNext", "▶", 214, y, 56, 52, panel.OnButtonPeriodNext, primary: false);
        var kind = OptionKit.ButtonAt(b, "Kind", "", 278, y, 150, 52, panel.OnButtonKind, primary: false);
        panel.textKind = kind.SceneObject.GetComponentInChildren<Text>();
        if (panel.textKind != null)
        {
            panel.textKind.FontSize = Theme.SmallSize;
            // Refresh writes this label already translated, so the button's own translation
            // component is removed at once. The rule button below gets the same treatment.
            if (panel.textKind.GetComponent<LangText>() is { } lt) SceneObject.DestroyImmediate(lt);
        }
        var rule = OptionKit.ButtonAt(b, "Rule", "", 436, y, 124, 52, panel.OnButtonRule, primary: false);
        panel.textRule = rule.SceneObject.GetComponentInChildren<Text>();
        if (panel.textRule != null)
        {
            panel.textRule.FontSize = Theme.SmallSize;
            if (panel.textRule.GetComponent<LangText>() is { } lt) SceneObject.DestroyImmediate(lt);
        }
        panel.textCaption = Line(b, "Caption", y + 56, 30, 20, Theme.Cinnabar);

        // South at the top, as printed charts are read.
        float gridTop = y + 88, cw = 182, ch = 100, gap = 7;
        // Three cells of 182 and two gaps of 7 make 560, the full width W. The height is 3 × 100 +
        // 2 × 7 = 314.
        var grid = OptionKit.At(b, "Chart", 0, gridTop, W, 3 * ch + 2 * gap);
        for (int i = 0; i < 9; i++)
        {
            var (n, name) = palaces[i];
            // The remainder gives the column and the quotient the row. Palace 7 is at i = 5, so
            // column 2 and row 1, which puts it at x = 378 and y = 107.
            var rt = OptionKit.At(grid.SceneObject, "Palace" + n, (i % 3) * (cw + gap), (i / 3) * (ch + gap), cw, ch);
            // The frame is kept so that Draw can show it only on the sitting and facing palaces.
            var (_, frame) = FramedCard.Paint(rt, Theme.PaperDeep, 14, Theme.Cinnabar, 14, 4, 0, "Frame");
            var cell = rt.SceneObject.AddComponent<ChartCell>();
            // Must be set, since Draw asks the chart for the stars of this number.
            cell.luoShu = n;
            cell.imageFrame = frame;
            var title = UIKit.Label(rt.SceneObject, "Name", name, 18, Theme.InkSoft, TextAnchor.UpperLeft);
            title.RectTransform!.OffsetMin = new Vector2(10, 0);
            title.RectTransform.OffsetMax = new Vector2(-10, -6);
            cell.textName = OptionKit.Translate(title);
            var mark = UIKit.Label(rt.SceneObject, "Mark", "", 18, Theme.Cinnabar, TextAnchor.UpperRight, bold: true);
            mark.RectTransform!.OffsetMax = new Vector2(-10, -6);
            cell.textMark = mark;
            var stars = UIKit.Label(rt.SceneObject, "Stars", "", 28, Theme.Ink, TextAnchor.MiddleCenter, bold: true);
            // Leaves 20 units free at the bottom for the period star and 24 at the top for the
            // name and the mark, which share that row from opposite sides.
            stars.RectTransform!.OffsetMin = new Vector2(0, 20);
            stars.RectTransform.OffsetMax = new Vector2(0, -24);
            cell.textStars = stars;
            var yun = UIKit.Label(rt.SceneObject, "Period", "", 18, Theme.InkSoft, TextAnchor.LowerCenter);
            yun.RectTransform!.OffsetMin = new Vector2(0, 6);
            cell.textPeriod = yun;
            panel.cells.Add(cell);
        }

        // The rows from here on are placed from the end of the chart, so they move with it when
        // the cell size changes.
        float conv = gridTop + 3 * ch + 2 * gap + 10;
        // The field limits what can be typed to a short decimal number, but Convert still checks
        // the text, as it may be empty or incomplete.
        panel.inputMap = Input(b, "MapBearing", "地图方位°", OptionKit.At(b, "MapBearing", 0, conv, 170, 52), ContentType.DecimalNumber, 8);
        var result = OptionKit.At(b, "Convert", 178, conv, W - 178, 52);
        var rt2 = UIKit.Label(result.SceneObject, "Text", "", 19, Theme.Ink, TextAnchor.MiddleLeft);
        rt2.RectTransform!.OffsetMin = new Vector2(6, 0);
        panel.textConvert = rt2;

        float buttons = conv + 62;
        // Three buttons and two gaps of 16 fill the width: (560 − 32) / 3 = 176, with the last one
        // starting at 384.
        float bw = (W - 32) / 3;
        OptionKit.ButtonAt(b, "ButtonPlace", "地点", 0, buttons, bw, 60, ReadingDetailPanel.OnButtonPlace, primary: false);
        OptionKit.ButtonAt(b, "ButtonLog", "记录本", bw + 16, buttons, bw, 60, ReadingDetailPanel.OnButtonLog, primary: false);
        OptionKit.ButtonAt(b, "ButtonClose", "完成", 2 * (bw + 16), buttons, bw, 60, panel.OnButtonClose);
        // The panel's object is returned, not the body that the controls were added to.
        return panel.SceneObject;
    }

    public static SceneObject BuildSet()
    {
        var body = OptionKit.Sheet<ReadingSetPanel>(ReadingSetPanel.NAME, "地点与北向", 900, out var panel);
        var b = body.SceneObject;
        panel.toggleLine = OptionKit.Switch(b, "ToggleLine", "第三行读数 (兼向与空亡)", OptionKit.At(b, "Line", 0, 0, W, 76));

        // The group's object is the parent of both choices, so their offsets count from its top
        // and not from the sheet's.
        var group = OptionKit.At(b, "North", 0, 88, W, 168).SceneObject.AddComponent<ToggleGroupPro>();
        panel.toggleGroupNorth = group;
        var g = group.SceneObject;
        // The constants are passed as names because ReadingSetPanel tells the two toggles apart by
        // name.
        OptionKit.Choice(g, ReadingSetPanel.TOGGLE_MAGNETIC, "磁北 (传统)", "读磁针本身，多数门派如此", OptionKit.At(g, "M", 0, 0, W, 78), group);
        OptionKit.Choice(g, ReadingSetPanel.TOGGLE_TRUE, "真北", "磁针 + 磁偏角 D (WMM2025)", OptionKit.At(g, "T", 0, 88, W, 78), group);

        panel.textBand = Line(b, "Band", 266, 34, Theme.SmallSize, Theme.Ink);
        // The callback is empty on purpose: ReadingSetPanel.Start attaches OnBand after it has set
        // the stored value. The range uses the same limits that OnBand clamps to.
        panel.sliderBand = OptionKit.Slider(b, "SliderBand", OptionKit.At(b, "BandSlider", 0, 300, W, 56),
            (float)KongWangLine.MinNearBand, (float)KongWangLine.MaxNearBand, _ => { });

        panel.textPlace = Line(b, "Place", 366, 34, Theme.SmallSize, Theme.Cinnabar);
        // Standard content, because the comma and space between the two coordinates would not fit
        // a number field.
        panel.inputCoords = Input(b, "Coords", "纬度, 经度 (如 -33.87, 151.21)", OptionKit.At(b, "CoordsBox", 0, 404, 400, 56), ContentType.Standard, 40);
        OptionKit.ButtonAt(b, "ButtonCoords", "设为地点", 410, 404, W - 410, 56, panel.OnButtonCoords);
        panel.inputSearch = Input(b, "Search", "搜索城市 (中文或英文)", OptionKit.At(b, "SearchBox", 0, 470, 400, 56), ContentType.Standard, 30);
        OptionKit.ButtonAt(b, "ButtonClear", "清除地点", 410, 470, W - 410, 56, panel.OnButtonClear, primary: false);
        for (int i = 0; i < ReadingSetPanel.RESULT_COUNT; i++)
        {
            // Each row needs its own copy. A lambda over the loop variable would see its final
            // value, 4, for all rows, and OnButtonResult would find no entry there.
            int index = i;
            var row = OptionKit.ButtonAt(b, "Result" + i, "", 0, 534 + i * 46, W, 42, () => panel.OnButtonResult(index), primary: false);
            var t = row.SceneObject.GetComponentInChildren<Text>()!;
            // Search writes the place names in the chosen language, so the button must not
            // translate its label as well.
            if (t.GetComponent<LangText>() is { } lt) SceneObject.DestroyImmediate(lt);
            t.FontSize = Theme.SmallSize;
            t.SupportRichText = false;
            // Both lists grow together, because Search and OnButtonResult rely on one index for
            // row, text and entry.
            panel.results.Add(row);
            panel.resultTexts.Add(t);
        }
        // The four rows end at 534 + 3 × 46 + 42 = 714, so a larger RESULT_COUNT would run into
        // this button.
        OptionKit.ButtonAt(b, "ButtonClose", "完成", 0, 724, W, 56, panel.OnButtonClose);
        return panel.SceneObject;
    }

    public static SceneObject BuildNote()
    {
        var body = OptionKit.Sheet<LogNotePanel>(LogNotePanel.NAME, "记录读数", 430, out var panel);
        var b = body.SceneObject;
        panel.textReading = Line(b, "Reading", 0, 44, 28, Theme.Ink, bold: true);
        // The length limit comes from ReadingLog, so the field and the log share one maximum.
        panel.inputNote = Input(b, "Note", "备注 (可不填)", OptionKit.At(b, "NoteBox", 0, 54, W, 60), ContentType.Standard, ReadingLog.MaxNote);
        panel.toggleShot = OptionKit.Switch(b, "ToggleShot", "同时保存截图", OptionKit.At(b, "Shot", 0, 126, W, 76));
        float bw = (W - 32) / 3;
        OptionKit.ButtonAt(b, "ButtonCancel", "取消", 0, 226, bw, 76, panel.OnButtonClose, primary: false);
        OptionKit.ButtonAt(b, "ButtonLog", "记录本", bw + 16, 226, bw, 76, panel.OnButtonLog, primary: false);
        OptionKit.ButtonAt(b, "ButtonSave", "保存", 2 * (bw + 16), 226, bw, 76, panel.OnButtonSave);
        return panel.SceneObject;
    }

    public static SceneObject BuildLog()
    {
        var body = OptionKit.Sheet<ReadingLogPanel>(ReadingLogPanel.NAME, "记录本", 900, out var panel);
        var b = body.SceneObject;
        for (int i = 0; i < ReadingLogPanel.PAGE_SIZE; i++)
        {
            // Copied for the same reason as in BuildSet: each button must keep its own row number.
            int index = i;
            var row = OptionKit.ButtonAt(b, "Row" + i, "", 0, i * 66, W, 58, () => panel.OnButtonRow(index), primary: false);
            var t = row.SceneObject.GetComponentInChildren<Text>()!;
            if (t.GetComponent<LangText>() is { } lt) SceneObject.DestroyImmediate(lt);
            t.FontSize = 20;
            // Tags inside a record's text are drawn as typed.
            t.SupportRichText = false;
            t.Alignment = TextAnchor.MiddleLeft;
            t.RectTransform!.OffsetMin = new Vector2(16, 0);
            panel.rows.Add(row);
            panel.rowTexts.Add(t);
        }
        var empty = Line(b, "Empty", 120, 40, Theme.BodySize, Theme.InkSoft, align: TextAnchor.MiddleCenter);
        // This text does not change, so it is set here and handed to the translator, unlike the
        // rows, which the panel fills.
        empty.Value = "还没有记录：在罗盘上按 记录";
        OptionKit.Translate(empty);
        panel.textEmpty = empty;

        // The rows are 66 apart, and everything below is measured from this y, so a different
        // PAGE_SIZE moves the paging buttons, the opened record and the bottom row together.
        float y = ReadingLogPanel.PAGE_SIZE * 66 + 4;
        OptionKit.ButtonAt(b, "ButtonPrev", "上一页", 0, y, 130, 56, panel.OnButtonPrev, primary: false);
        // Leaves 130 for a button and 6 of gap on each side, which is the 272 taken off the width.
        var page = OptionKit.At(b, "Page", 136, y, W - 272, 56);
        panel.textPage = UIKit.Label(page.SceneObject, "Text", "", Theme.SmallSize, Theme.Ink);
        OptionKit.ButtonAt(b, "ButtonNext", "下一页", W - 130, y, 130, 56, panel.OnButtonNext, primary: false);

        // The opened record, over the list's lower part.
        var open = OptionKit.At(b, "Open", 0, y + 66, W, 250);
        UIKit.Panel(open, new Color(0.93f, 0.87f, 0.74f), 14);
        var text = UIKit.Label(open.SceneObject, "Text", "", 20, Theme.Ink, TextAnchor.UpperLeft);
        // The 70 at the bottom keeps the text clear of the buttons, the 150 on the right clear of
        // the screenshot.
        text.RectTransform!.OffsetMin = new Vector2(14, 70);
        text.RectTransform.OffsetMax = new Vector2(-150, -10);
        text.SupportRichText = false;
        panel.textOpen = text;
        var shot = UIKit.Box(open.SceneObject, "Shot", new Vector2(1f, 1f), new Vector2(-10, -10), new Vector2(120, 180), new Vector2(1f, 1f));
        panel.imageShot = shot.SceneObject.AddComponent<Image>();
        panel.imageShot.PreserveAspect = true;
        // Starts switched off, so that no blank picture shows before an image is set.
        panel.imageShot.Enabled = false;
        // Takes off the screenshot column and the margins, so each button is about 128.7 wide and
        // the last ends at 408, left of the picture at 430.
        float bw = (W - 150 - 24) / 3;
        OptionKit.ButtonAt(open.SceneObject, "ButtonRead", "看详情", 10, 186, bw, 54, panel.OnButtonRead, primary: false);
        OptionKit.ButtonAt(open.SceneObject, "ButtonDelete", "删除", 10 + bw + 6, 186, bw, 54, panel.OnButtonDelete);
        OptionKit.ButtonAt(open.SceneObject, "ButtonShut", "收起", 10 + 2 * (bw + 6), 186, bw, 54, panel.Close, primary: false);
        panel.objectOpen = open.SceneObject;

        // The opened record is 250 high; 260 leaves a gap of 10 before the last row.
        float bottom = y + 66 + 260;
        float hw = (W - 16) / 2;
        OptionKit.ButtonAt(b, "ButtonExport", "导出 CSV 与 JSON", 0, bottom, hw, 64, ReadingLogPanel.OnButtonExport, primary: false);
        OptionKit.ButtonAt(b, "ButtonClose", "完成", hw + 16, bottom, hw, 64, panel.OnButtonClose);
        return panel.SceneObject;
    }
}
