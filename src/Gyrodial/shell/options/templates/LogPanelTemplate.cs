/*
 * Builds the log card, a scrolling text area above two rows of buttons. The panel gets the Text
 * that holds the log, the LogView that draws it and the scrollbar. The ScrollRect ties content,
 * viewport and scrollbar together, so it is set up after all three exist. The upper buttons
 * refresh or clear the log through the panel; the lower ones switch recording or close the card.
 */
namespace GyrodialApp;

/// <summary>The log card: the log's end in a scrolling area with its scrollbar, and the log actions below.</summary>
public static class LogPanelTemplate
{
    public const string Path = "Panels/LogPanel";

    /// <summary>
    /// With W - 48 = 524 to fill, Half is (524 - 12) / 2 = 256 and Third is (524 - 24) / 3, about
    /// 166.7, so both button rows span the same width with gaps of 12.
    /// </summary>
    const float W = 572, H = 900, Half = (W - 48 - 12) / 2, Third = (W - 48 - 2 * 12) / 3;

    public static SceneObject Build()
    {
        var body = OptionKit.Card<LogPanel>("LogPanel", "运行日志", new Vector2(W, H), out var panel);
        var b = body.SceneObject;

        // The frame takes the height the button rows leave over. Together with row1 and row2
        // below, the lower row ends at 780 whatever ButtonHeight is, because the two heights taken
        // off here are added again there.
        var frame = OptionKit.Row(b, "Frame", 0, H - 100 - 20 - 2 * (OptionKit.ButtonHeight + 12) - 8);
        UIKit.Panel(frame, Theme.Ink, 12).RaycastTarget = false;
        var viewport = UIKit.Fill(frame.SceneObject, "Viewport");
        viewport.OffsetMin = new Vector2(12, 12);
        // The wider inset at the right makes room for the scrollbar, which lies between 22 and 8
        // inside the frame's edge.
        viewport.OffsetMax = new Vector2(-28, -12);
        var content = UIKit.ClipContent(viewport, Theme.Ink);
        // The whole text stays on a label that is not drawn; the view draws it block by block.
        var model = RectTransform.Create("Text", content.SceneObject);
        var text = model.SceneObject.AddComponent<Text>();
        text.SupportRichText = false;
        text.RaycastTarget = false;
        text.Enabled = false;
        panel.TxtContent = text;
        var view = content.SceneObject.AddComponent<LogView>();
        view.content = content;
        view.viewport = viewport;
        view.color = Theme.PaperDeep;
        panel.logView = view;

        var bar = UIKit.Box(frame.SceneObject, "Scrollbar", new Vector2(1f, 0.5f), new Vector2(-14, 0), new Vector2(12, 0));
        bar.AnchorMin = new Vector2(1, 0);
        bar.AnchorMax = new Vector2(1, 1);
        // With the anchors stretched over the frame's height, the offsets make the bar 14 wide and
        // stop it 12 short of both ends; they override the position and size passed to Box.
        bar.OffsetMin = new Vector2(-22, 12);
        bar.OffsetMax = new Vector2(-8, -12);
        UIKit.Panel(bar, new Color(1, 1, 1, 0.12f), 7);
        var area = UIKit.Fill(bar.SceneObject, "Area");
        var handle = UIKit.Fill(area.SceneObject, "Handle");
        var handleImg = UIKit.Panel(handle, Theme.Gold, 7);
        var scrollbar = bar.SceneObject.AddComponent<Scrollbar>();
        scrollbar.HandleRect = handle;
        scrollbar.TargetGraphic = handleImg;
        scrollbar.Direction = SliderDirection.BottomToTop;
        panel.scrollBar = scrollbar;

        var scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        scroll.VerticalScrollbar = scrollbar;

        float row1 = frame.SizeDelta.Y + 8 + 12;
        float row2 = row1 + OptionKit.ButtonHeight + 12;
        OptionKit.ButtonAt(b, "ButtonRefresh", "刷新", 0, row1, Half, OptionKit.ButtonHeight, panel.OnButtonRefresh, primary: false);
        OptionKit.ButtonAt(b, "ButtonClear", "清空", Half + 12, row1, Half, OptionKit.ButtonHeight, panel.OnButtonClear, primary: false);
        // The numbers the host takes for "set_log_opt": 0 records the application's lines, 1 pauses them.
        OptionKit.ButtonAt(b, "ButtonRecord", "继续记录", 0, row2, Third, OptionKit.ButtonHeight, () => LogPanel.OnButtonOpt(0), primary: false);
        OptionKit.ButtonAt(b, "ButtonPause", "暂停记录", Third + 12, row2, Third, OptionKit.ButtonHeight, () => LogPanel.OnButtonOpt(1), primary: false);
        OptionKit.ButtonAt(b, "ButtonClose", "完成", (Third + 12) * 2, row2, Third, OptionKit.ButtonHeight, panel.OnButtonClose);
        return panel.SceneObject;
    }
}
