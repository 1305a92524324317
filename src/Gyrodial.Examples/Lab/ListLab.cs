/*
 * Puts together a scene that exercises the list views. Register only records Build under Name;
 * Build then lays the screen out from the top: title bar, status line, tool buttons, the topic
 * scroll view and the chip strip. A LabFeedPage component ties the upper parts together: it
 * receives the pose, the status label and the view, and the tool buttons call it. BuildStyles is
 * independent of that page and keeps its choice in the chips alone.
 */
using GyrodialApp;

namespace Gyrodial.Examples;

/// <summary>
/// A scene for trying the list views by hand: a paged scroll view over a made-up feed (drag or wheel
/// at the top to refresh, reach the end to load more, go offline to see the error page and retry)
/// and a short list of style chips. GYRODIAL_LISTLAB=pull|bottom|error holds a state for pictures.
/// </summary>
public static class ListLab
{
    public const string Name = "ListLab";

    static readonly string[] Styles = ["默认", "黑盘", "标准", "三元", "三合"];

    public static void Register() => SceneManager.Register(Name, Build);

    static void Build()
    {
        var scene = SceneBuilder.Create<BaseScene>(Name);
        var screen = UIKit.Fill(scene.screenLayer!, "ListLabScreen");
        UIKit.Solid(screen, Theme.PaperDeep);

        var bar = UIKit.Box(screen.SceneObject, "Bar", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(640, 96), new Vector2(0.5f, 1));
        // With the anchors spread over the full width, the X of SizeDelta is the difference from
        // the parent's width, so it has to drop from 640 to 0.
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.SizeDelta = new Vector2(0, 96);
        UIKit.Solid(bar, Theme.Ink);
        UIKit.Label(bar.SceneObject, "Title", "列表实验", Theme.TitleSize, Theme.Gold, bold: true);

        var page = screen.SceneObject.AddComponent<LabFeedPage>();
        page.pose = Environment.GetEnvironmentVariable("GYRODIAL_LISTLAB") ?? "";

        var status = UIKit.Box(screen.SceneObject, "Status", new Vector2(0.5f, 1), new Vector2(0, -104), new Vector2(600, 40), new Vector2(0.5f, 1));
        page.textStatus = UIKit.Label(status.SceneObject, "Text", "", Theme.SmallSize, Theme.InkSoft);

        var tools = new (string title, Action<LabFeedPage> act)[]
        {
            ("立即刷新", p => p.Refresh()),
            ("下次为空", p => p.EmptyNext()),
            ("断网/联网", p => p.ToggleOffline()),
        };
        for (int i = 0; i < tools.Length; i++)
        {
            // Declared inside the loop, so each click handler captures its own act.
            var (title, act) = tools[i];
            // The offsets come to -200, 0 and 200; buttons 184 wide leave gaps of 16.
            var b = UIKit.Button(screen.SceneObject, "Tool" + i, title, new Vector2(0.5f, 1), new Vector2((i - 1) * 200, -150), new Vector2(184, 56), primary: i == 0);
            b.OnClick.AddListener(() => act(page));
        }

        // The scroll view between the tools and the chip strip.
        var area = UIKit.Fill(screen.SceneObject, "ListArea");
        // The chip strip ends 134 above the bottom edge (16 + 118), so 150 leaves 16 free; change
        // the two together.
        area.OffsetMin = new Vector2(0, 150);
        area.OffsetMax = new Vector2(0, -220);
        page.view = ScrollFrame.Build<LabScrollView, LabTopic>(area.SceneObject, "Topics", LabRow.Build);

        BuildStyles(screen.SceneObject);
    }

    /// <summary>A short list: one chip per style, with an add chip kept last.</summary>
    static void BuildStyles(SceneObject screen)
    {
        var strip = UIKit.Box(screen, "Styles", new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(608, 118), new Vector2(0.5f, 0));
        UIKit.Panel(strip, Theme.Paper, 16);
        var caption = UIKit.Label(strip.SceneObject, "Caption", "罗盘样式（短列表）", Theme.SmallSize, Theme.InkSoft, TextAnchor.UpperLeft);
        caption.RectTransform!.OffsetMin = new Vector2(18, 0);
        caption.RectTransform.OffsetMax = new Vector2(0, -8);

        var row = UIKit.Box(strip.SceneObject, "Items", new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(580, 56), new Vector2(0.5f, 0));
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 8;
        // The group only positions its children; five chips of 96, the add chip of 56 and five
        // gaps of 8 make 576 of the 580 available.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = TextAnchor.MiddleCenter;

        var template = Templates.Build(LabStyleItem.Build);
        template.SetActive(false);
        template.SetParent(row.SceneObject);
        var add = UIKit.Box(row.SceneObject, "Add", Vector2.Zero, Vector2.Zero, new Vector2(56, 56));
        var addImage = UIKit.Panel(add, Theme.PaperDeep, 14);
        UIKit.Label(add.SceneObject, "Plus", "+", Theme.TitleSize, Theme.InkSoft);
        add.SceneObject.AddComponent<Button>().TargetGraphic = addImage;

        var list = strip.SceneObject.AddComponent<BaseListView<string>>();
        list.prefabListItem = template;
        list.tranformListItemParent = row.SceneObject;
        list.transformTail = add.SceneObject;
        // The template, parent and tail are set first because the chips are made from them here.
        list.InitListItems(Styles);

        void Choose(LabStyleItem chosen)
        {
            // Every chip is recoloured, so one alone stays chosen, whichever it was before.
            foreach (var item in list.GetListItems())
                ((LabStyleItem)item).SetChosen(item == chosen);
        }
        // Handlers go only to the chips that exist now; one added later would need its own.
        foreach (var item in list.GetListItems()) ((LabStyleItem)item).lpfnClick = Choose;
        if (list.GetItem(0) is LabStyleItem first) Choose(first);
    }
}
