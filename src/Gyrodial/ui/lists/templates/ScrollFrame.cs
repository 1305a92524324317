namespace GyrodialApp;

/// <summary>
/// The frame every paged list shares: a clipped viewport with a pull-enabled scroll area, the content
/// anchored at the top with the refresh head above the first row and the load-more tail after the
/// last (both children of the content), the hidden row template, the centre's empty and error pages
/// (with a retry button), a spinner as loading indicator and a round back-to-top button.
/// A page supplies only its view type and its row builder.
/// </summary>
public static class ScrollFrame
{
    public const float HeadHeight = 110;
    public const float TailHeight = 90;

    /// <summary>Builds the frame filling <paramref name="parent"/> and returns its view with every field wired.</summary>
    public static TView Build<TView, T>(SceneObject parent, string name, Func<SceneObject> rowBuilder, Color? background = null)
        where TView : BaseScrollView<T>, new()
    {
        var root = UIKit.Fill(parent, name);

        var viewport = UIKit.Fill(root.SceneObject, "Viewport");
        // The viewport's picture catches drags and wheels between rows.
        var content = UIKit.ClipContent(viewport, background ?? Theme.Paper);

        var head = BuildSpace<ScrollSpaceHead>(content.SceneObject, "Head", HeadHeight, new Vector2(0.5f, 0), "下拉准备刷新");
        var tail = BuildSpace<ScrollSpaceTail>(content.SceneObject, "Tail", TailHeight, new Vector2(0.5f, 1), "下滑开始拉取");
        head.space.textCaption = head.caption;
        tail.space.textCaption = tail.caption;

        var row = Templates.Build(rowBuilder);
        row.SetActive(false);
        row.SetParent(content.SceneObject);

        var scroll = viewport.SceneObject.AddComponent<PullScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.MovementType = MovementType.Elastic;
        // A whole wheel pull shows the head with room to spare even after the first spring-back step.
        scroll.WheelPullDistance = HeadHeight * 1.25f;

        var center = BuildCenter(root.SceneObject);
        var loading = BuildSpinner(root.SceneObject);
        var top = BuildTopButton(root.SceneObject);

        var view = root.SceneObject.AddComponent<TView>();
        view.scrollRect = scroll;
        view.tranformListItemParent = content.SceneObject;
        view.prefabListItem = row;
        view.spaceHead = head.space;
        view.spaceTail = tail.space;
        view.spaceCenter = center;
        view.objectLoading = loading;
        view.buttonTop = top;
        return view;
    }

    static (TSpace space, Text caption) BuildSpace<TSpace>(SceneObject content, string name, float height, Vector2 pivot, string caption)
        where TSpace : ScrollSpace, new()
    {
        var rt = RectTransform.Create(name, content);
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = pivot;
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = new Vector2(0, height);
        var space = rt.SceneObject.AddComponent<TSpace>();
        var rule = UIKit.Box(rt.SceneObject, "Rule", new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(120, 3));
        UIKit.Solid(rule, Theme.Gold);
        var label = UIKit.Label(rt.SceneObject, "Caption", Global.Lang(caption), Theme.SmallSize, Theme.InkSoft);
        rt.SceneObject.SetActive(false); // an area shows once it has an action
        return (space, label);
    }

    static ScrollCenter BuildCenter(SceneObject root)
    {
        var rt = UIKit.Fill(root, "Center");
        var center = rt.SceneObject.AddComponent<ScrollCenter>();
        var switcher = rt.SceneObject.AddComponent<SwitchUI>();

        var empty = UIKit.Box(rt.SceneObject, "Empty", new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(420, 200));
        BuildMark(empty.SceneObject, "空", Theme.Gold);
        var emptyText = UIKit.Label(empty.SceneObject, "Text", Global.Lang("暂无内容"), Theme.BodySize, Theme.InkSoft);
        emptyText.RectTransform!.OffsetMax = new Vector2(0, -110);

        var error = UIKit.Box(rt.SceneObject, "Error", new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(420, 320));
        BuildMark(error.SceneObject, "!", Theme.Cinnabar);
        var errorText = UIKit.Label(error.SceneObject, "Text", Global.Lang("网络连接失败"), Theme.BodySize, Theme.InkSoft);
        errorText.RectTransform!.OffsetMin = new Vector2(0, 112);
        errorText.RectTransform.OffsetMax = new Vector2(0, -112);
        var retry = UIKit.Button(error.SceneObject, "Retry", Global.Lang("重试"), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(200, 64));
        retry.OnClick.AddListener(center.OnButtonNetRetry);

        switcher.listObjects = [empty.SceneObject, error.SceneObject];
        empty.SceneObject.SetActive(false);
        error.SceneObject.SetActive(false);
        center.switchUI = switcher;
        return center;
    }

    /// <summary>A round seal-like mark with one character, above a centre page's text.</summary>
    static void BuildMark(SceneObject page, string glyph, Color color)
    {
        var mark = UIKit.Box(page, "Mark", new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(92, 92));
        var ring = mark.SceneObject.AddComponent<Image>();
        ring.Sprite = Shapes.RoundedRect(46, 5);
        ring.Color = color;
        ring.RaycastTarget = false;
        UIKit.Label(mark.SceneObject, "Glyph", glyph, 46, color, bold: true);
    }

    static SceneObject BuildSpinner(SceneObject root)
    {
        var badge = UIKit.Box(root, "Loading", new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(84, 84));
        UIKit.Picture(badge, Shapes.Circle(84), Theme.Ink);
        UIKit.Picture(UIKit.Box(badge.SceneObject, "Face", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(78, 78)), Shapes.Circle(78), Theme.Paper);
        var spin = UIKit.Box(badge.SceneObject, "Spinner", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(52, 52));
        UIKit.Picture(spin, Shapes.RoundedRect(26, 5), Theme.Cinnabar);
        var dot = UIKit.Box(spin.SceneObject, "Dot", new Vector2(0.5f, 1f), new Vector2(0, -2), new Vector2(13, 13));
        UIKit.Picture(dot, Shapes.Circle(26), Theme.Gold);
        spin.SceneObject.AddComponent<Spin>();
        badge.SceneObject.SetActive(false);
        return badge.SceneObject;
    }

    static Button BuildTopButton(SceneObject root)
    {
        var rt = UIKit.Box(root, "Top", new Vector2(1, 0), new Vector2(-40, 40), new Vector2(88, 88), new Vector2(1, 0));
        var disc = rt.SceneObject.AddComponent<Image>();
        disc.Sprite = Shapes.Circle(88);
        disc.Color = Theme.Cinnabar;
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = disc;
        // A chevron drawn from two bars, so it needs no glyph from the font.
        foreach (float angle in new[] { 45f, -45f })
        {
            var bar = UIKit.Box(rt.SceneObject, "Chevron", new Vector2(0.5f, 0.5f), new Vector2(angle > 0 ? -9 : 9, 4), new Vector2(30, 7));
            var img = UIKit.Panel(bar, Theme.White, 3);
            img.RaycastTarget = false;
            bar.RotationZ = angle > 0 ? 45 : -45;
        }
        UIKit.Label(rt.SceneObject, "Caption", Global.Lang("顶部"), 16, Theme.White).RectTransform!.OffsetMax = new Vector2(0, -52);
        rt.SceneObject.SetActive(false);
        return button;
    }
}
