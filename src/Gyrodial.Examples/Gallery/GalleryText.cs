/*
 * Adds four text samples to the gallery's root. A shared helper creates each one hung from the top
 * centre, and the outlined line and the bottom caption are then anchored again for their own
 * places. It has to run after the clipped frame is built, because the outlined line is laid over
 * that frame.
 */
using System.Numerics;

namespace Gyrodial.Examples;

/// <summary>The gallery's text samples: Chinese and Latin, rich-text tags, wrapping, an outlined line.</summary>
internal static class GalleryText
{
    /// <summary>
    /// Same values as the scene's own Ink but held separately, so changing one leaves the other as
    /// it is.
    /// </summary>
    static readonly Color Ink = new(0.1f, 0.08f, 0.07f);

    public static void Build(SceneObject root)
    {
        var title = Label(root, "Title", new Vector2(0, -40), new Vector2(600, 70), 44, TextAnchor.MiddleCenter);
        title.Value = "<b>罗盘</b> Gyrodial <size=28><color=#b8291c>向卯 90.0°</color></size>";

        var body = Label(root, "Body", new Vector2(0, -120), new Vector2(580, 150), 24, TextAnchor.UpperLeft);
        body.Value = "二十四山：子癸丑艮寅甲卯乙辰巽巳丙午丁未坤申庚酉辛戌乾亥壬。" +
                     "<color=#c89e45>金</color>木水火土，天干地支，八卦九宫。 " +
                     "Latin text wraps at spaces; <b>bold</b>, <size=30>big</size> and <color=red>red</color> nest <b><color=#1a4f8a>freely</color></b>.";

        var outlined = Label(root, "Outlined", new Vector2(0, -420), new Vector2(600, 60), 40, TextAnchor.MiddleCenter);
        outlined.Value = "坐酉 270.0° <size=26>正西</size>";
        outlined.Color = Color.White;
        outlined.OutlineColor = new Color(0, 0, 0, 0.85f);
        outlined.OutlineWidth = 2f;
        // From here the position, size and font size given to Label are replaced. The centre
        // anchor and (150, -120) match the clipped frame's centre, and the pivot stays at the top,
        // so the text box hangs down from that point.
        outlined.RectTransform!.AnchorMin = outlined.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        outlined.RectTransform.AnchoredPosition = new Vector2(150, -120);
        outlined.RectTransform.SizeDelta = new Vector2(230, 60);
        outlined.FontSize = 28;
        // Moves the line behind no sibling made so far, the clipped frame included; the caption
        // created next still follows it.
        outlined.SceneObject.SetAsLastSibling();

        var caption = Label(root, "Captions", new Vector2(0, 52), new Vector2(600, 60), 20, TextAnchor.LowerCenter);
        caption.RectTransform!.AnchorMin = caption.RectTransform.AnchorMax = new Vector2(0.5f, 0f);
        // With anchor and pivot both at the bottom, 52 is the height of the caption's lower edge,
        // just above the link buttons, which reach from 8 to 46.
        caption.RectTransform.Pivot = new Vector2(0.5f, 0f);
        caption.Value = "旋转 · 缩放 · 淡入淡出 · 裁剪　Turned · scaled · fading · clipped ☯ → ✓";
        caption.Color = new Color(0.35f, 0.3f, 0.25f);
    }

    static Text Label(SceneObject root, string name, Vector2 pos, Vector2 size, float fontSize, TextAnchor align)
    {
        var rt = RectTransform.Create(name, root);
        rt.Place(new Vector2(0.5f, 1f), pos, size, new Vector2(0.5f, 1f));
        var t = rt.SceneObject.AddComponent<Text>();
        t.FontSize = fontSize;
        t.Alignment = align;
        t.Color = Ink;
        return t;
    }
}
