namespace GyrodialApp;

/// <summary>
/// The launch screen's shell functions: options and theme at the top-left (the theme disc shows
/// the current colour), the update pill under them when the server offers a newer version, and a
/// line of links along the bottom edge.
/// </summary>
public static class LaunchFunctionRow
{
    const float Icon = 64;

    public static void Build(SceneObject column)
    {
        // In the band beside the emblem, clear of the title in every language.
        var corner = UIKit.Box(column, "FunctionCorner", new Vector2(0f, 1f), new Vector2(20, -250), new Vector2(Icon, Icon * 2 + 12), new Vector2(0f, 1f));
        var c = corner.SceneObject;
        var options = Round(c, "ButtonOption", 0, FuncButton.Style.Option);
        UIKit.Picture(UIKit.Box(options, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44, 44)), Icons.Gear, Theme.Ink);
        var theme = Round(c, "ButtonTheme", Icon + 12, FuncButton.Style.Theme);
        UIKit.Dot(theme, "Gold", 38, Theme.Gold);
        UIKit.Dot(theme, "Color", 32, Option.DEFAULT_BG_COLOR).SceneObject.AddComponent<ThemeUI>();

        var update = UIKit.Box(column, "ButtonUpdate", new Vector2(1f, 1f), new Vector2(-12, -262), new Vector2(120, 40), new Vector2(1f, 1f));
        var pill = UIKit.Panel(update, Theme.Cinnabar, 20);
        var b = update.SceneObject.AddComponent<Button>();
        b.TargetGraphic = pill;
        OptionKit.Translate(UIKit.Label(update.SceneObject, "Title", "有新版本", Theme.SmallSize - 2, Theme.White, bold: true));
        update.SceneObject.AddComponent<FuncButton>().style = FuncButton.Style.Update;

        Links(column);
    }

    /// <summary>A round paper button of the column, <paramref name="y"/> below its top.</summary>
    static SceneObject Round(SceneObject parent, string name, float y, FuncButton.Style style)
    {
        var rt = UIKit.Box(parent, name, new Vector2(0f, 1f), new Vector2(0, -y), new Vector2(Icon, Icon), new Vector2(0f, 1f));
        var ring = UIKit.Picture(rt, Shapes.Circle((int)Icon * 2), Theme.Gold);
        ring.RaycastTarget = true;
        UIKit.Dot(rt.SceneObject, "Plate", Icon - 4, Theme.PaperDeep);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = ring;
        rt.SceneObject.AddComponent<FuncButton>().style = style;
        return rt.SceneObject;
    }

    /// <summary>The bottom line: feedback, share, agreement, privacy and about, parted by gold dots.</summary>
    static void Links(SceneObject column)
    {
        (string name, string title, FuncButton.Style style)[] links =
        [
            ("ButtonFeedback", "意见反馈", FuncButton.Style.Feedback),
            ("ButtonShare", "分享", FuncButton.Style.Share),
            ("ButtonAgreement", "用户协议", FuncButton.Style.Agreement),
            ("ButtonPrivacy", "隐私政策", FuncButton.Style.Privacy),
            ("ButtonAbout", "关于", FuncButton.Style.Domain),
        ];
        const float H = 40, Pad = 16, Glyph = 19;
        // Each link as wide as its caption in the current language plus a margin, so the dots
        // between them sit midway and longer translations still fit the line.
        var labels = new Text[links.Length];
        var widths = new float[links.Length];
        var row = UIKit.Box(column, "FunctionLinks", new Vector2(0.5f, 0f), new Vector2(0, 2), new Vector2(GApp.SCR_W, H), new Vector2(0.5f, 0f));
        for (int i = 0; i < links.Length; i++)
        {
            labels[i] = UIKit.Label(row.SceneObject, "Title", Global.Lang(links[i].title), Glyph, Theme.InkSoft);
            widths[i] = labels[i].PreferredWidth + Pad * 2;
        }
        row.SizeDelta = new Vector2(widths.Sum(), H);
        float x = 0;
        for (int i = 0; i < links.Length; i++)
        {
            var (name, title, style) = links[i];
            var rt = UIKit.Box(row.SceneObject, name, new Vector2(0f, 0.5f), new Vector2(x, 0), new Vector2(widths[i], H), new Vector2(0f, 0.5f));
            x += widths[i];
            var hit = UIKit.Solid(rt, Color.Clear);
            var button = rt.SceneObject.AddComponent<Button>();
            button.TargetGraphic = hit;
            var label = labels[i];
            label.SceneObject.SetParent(rt.SceneObject);
            label.RectTransform!.Stretch();
            label.Value = title;
            OptionKit.Translate(label);
            rt.SceneObject.AddComponent<FuncButton>().style = style;
            if (i > 0)
                UIKit.Dot(rt.SceneObject, "Dot", 5, Theme.Gold).RectTransform!.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(5, 5));
        }
    }
}
