/*
 * Builds the feedback card's object tree in code and wires it to the FBMainPanel component on it.
 * Build lays out the fixed parts, stores in the panel's fields those it works with later, and
 * hangs one prototype of each row kind under the scroll content. ItemRow and ReasonRow make those
 * prototypes from the helpers Row, Line and Boxed, which leave the texts empty. The class keeps no
 * state; handlers bind to the panel or row component, so that must exist before its buttons.
 */
namespace GyrodialApp;

/// <summary>The feedback card: three tabs, the tab's title, the scrolling rows, refresh, new and done.</summary>
public static class FBMainPanelTemplate
{
    const float W = 600, H = 900, Inner = W - 48;

    public static SceneObject Build()
    {
        var body = OptionKit.Card<FBMainPanel>("FBMainPanel", "意见反馈", new Vector2(W, H), out var panel);
        var b = body.SceneObject;
        AccountKit.Close(body, panel.OnButtonClose);
        // Two gaps of 12 come off first: (552 - 24) / 3 = 176, which puts the tabs at 0, 188 and
        // 376.
        float third = (Inner - 24) / 3;
        panel.BtnPublic = OptionKit.ButtonAt(b, "ButtonPublic", "公共反馈", 0, 0, third, 64, panel.OnButtonPublic, primary: false);
        // Created second but placed third, so the child order differs from the order on screen.
        panel.BtnReason = OptionKit.ButtonAt(b, "ButtonReason", "问题类型", (third + 12) * 2, 0, third, 64, panel.OnButtonReason, primary: false);
        panel.BtnHistory = OptionKit.ButtonAt(b, "ButtonHistory", "历史反馈", third + 12, 0, third, 64, panel.OnButtonHistory, primary: false);
        panel.TxtCaption = OptionKit.Note(b, "Caption", "", 0, 72, Inner, 44);
        panel.TxtCaption.Bold = true;

        // The list ends 16 above the bottom buttons: 124 + listH is 764 - ButtonHeight, and the
        // buttons start at 780 - ButtonHeight. The 100 and 20 taken off here must match those in
        // row below.
        float listTop = 124, listH = H - 100 - 20 - listTop - OptionKit.ButtonHeight - 16;
        var frame = OptionKit.At(b, "List", 0, listTop, Inner, listH);
        UIKit.Panel(frame, Theme.PaperDeep, 12).RaycastTarget = false;
        var viewport = UIKit.Fill(frame.SceneObject, "Viewport");
        viewport.OffsetMin = new Vector2(8, 8);
        viewport.OffsetMax = new Vector2(-8, -8);
        var content = UIKit.ClipContent(viewport, Theme.PaperDeep);
        var scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        // Clamped stops the content dead at its ends, with no elastic overshoot.
        scroll.MovementType = MovementType.Clamped;
        panel.listContainer = content.SceneObject;
        // Both prototypes sit under the same object as listContainer, so code that walks or clears
        // its children meets them too.
        panel.prefabItem = Templates.Build(ItemRow);
        panel.prefabItem.SetParent(content.SceneObject);
        panel.prefabReason = Templates.Build(ReasonRow);
        panel.prefabReason.SetParent(content.SceneObject);

        float row = H - 100 - 20 - OptionKit.ButtonHeight;
        OptionKit.ButtonAt(b, "ButtonRefresh", "刷新", 0, row, third, OptionKit.ButtonHeight, panel.OnButtonRefresh, primary: false);
        OptionKit.ButtonAt(b, "ButtonNew", "我要反馈", third + 12, row, third * 2 + 12, OptionKit.ButtonHeight, FBMainPanel.OnButtonNew);
        return panel.SceneObject;
    }

    static RectTransform Row(string name)
    {
        // Anchored along the parent's top edge, so a SizeDelta.X of 0 means full width and a
        // change of height grows the row downwards.
        var rt = RectTransform.Create(name);
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, 200);
        UIKit.Panel(rt, Theme.Paper, 10);
        return rt;
    }

    static Text Line(SceneObject row, string name, float size, Color color, bool bold = false)
    {
        var rt = RectTransform.Create(name, row);
        var t = rt.SceneObject.AddComponent<Text>();
        t.FontSize = size;
        t.Color = color;
        t.Bold = bold;
        t.Alignment = TextAnchor.MiddleLeft;
        // Tags in the text show as typed instead of being interpreted.
        t.SupportRichText = false;
        t.RaycastTarget = false;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.OffsetMin = new Vector2(16, rt.OffsetMin.Y);
        rt.OffsetMax = new Vector2(-16, rt.OffsetMax.Y);
        // With stretched anchors X is relative to the parent: -32 leaves 16 on each side, matching
        // the offsets above. Y is a real height, shared with FBListViewItem.
        rt.SizeDelta = new Vector2(-32, FBListViewItem.LineHeight);
        return t;
    }

    /// <summary>A text inside a box of its own, which the row's layout pass sizes.</summary>
    static Text Boxed(SceneObject row, string name, Color boxColor, Color ink)
    {
        // Only the label is returned; its box is the parent object, named for example TxtAskBox.
        var box = RectTransform.Create(name + "Box", row);
        box.AnchorMin = new Vector2(0, 1);
        box.AnchorMax = new Vector2(1, 1);
        box.Pivot = new Vector2(0.5f, 1);
        box.SizeDelta = new Vector2(-24, 60);
        UIKit.Panel(box, boxColor, 8).RaycastTarget = false;
        var label = UIKit.Label(box.SceneObject, name, "", Theme.SmallSize, ink, TextAnchor.UpperLeft);
        label.SupportRichText = false;
        // The insets take 20 from the box's height, so the initial 60 leaves 40 for text. Code
        // that sizes the box from its text has to add them back.
        label.RectTransform!.OffsetMin = new Vector2(12, 10);
        label.RectTransform.OffsetMax = new Vector2(-12, -10);
        return label;
    }

    static SceneObject ItemRow()
    {
        var rt = Row("FBListViewItem");
        var o = rt.SceneObject;
        var view = o.AddComponent<FBListViewItem>();
        var hit = o.AddComponent<Button>();
        // This is the background Row has just added, so Row has to run first.
        hit.TargetGraphic = o.GetComponent<Image>();
        hit.OnClick.AddListener(view.OnButtonClick);
        view.button = hit;
        // Line and Boxed set no vertical position; stacking the pieces is left to the row's
        // component.
        view.TxtTmAsk = Line(o, "TxtTmAsk", Theme.SmallSize - 2, Theme.InkSoft, bold: true);
        view.TxtAsk = Boxed(o, "TxtAsk", Theme.White, Theme.Ink);
        view.TxtTmAns = Line(o, "TxtTmAns", Theme.SmallSize - 2, Theme.InkSoft);
        view.TxtAns = Boxed(o, "TxtAns", new Color(0.97f, 0.93f, 0.86f), Theme.Cinnabar);
        var comment = OptionKit.Button(o, "ButtonComment", "查看链接", new Vector2(0f, 1f), Vector2.Zero, new Vector2(180, 44), view.OnButtonComment, primary: false);
        view.ObjComment = comment.SceneObject;
        return o;
    }

    static SceneObject ReasonRow()
    {
        var rt = Row("FBListViewReason");
        var o = rt.SceneObject;
        var view = o.AddComponent<FBListViewReason>();
        var hit = o.AddComponent<Button>();
        hit.TargetGraphic = o.GetComponent<Image>();
        hit.OnClick.AddListener(view.OnButtonClick);
        view.button = hit;
        view.TxtCaption = Line(o, "TxtCaption", Theme.BodySize, Theme.Ink, bold: true);
        // Spans the same width as the caption but is aligned right, so the two can share one line.
        view.TxtAppId = Line(o, "TxtAppId", Theme.SmallSize - 4, Theme.InkSoft);
        view.TxtAppId.Alignment = TextAnchor.MiddleRight;
        view.TxtComment = Boxed(o, "TxtComment", Theme.White, Theme.Ink);
        return o;
    }
}
