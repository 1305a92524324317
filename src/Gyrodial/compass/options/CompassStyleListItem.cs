namespace GyrodialApp;

/// <summary>
/// One style in the style list: thumbnail, caption and description. A style without a thumbnail
/// picture shows a small drawn plate instead, with the caption's first two characters at its heart
/// (one is not enough: 三元 and 三合 would look alike).
/// </summary>
public class CompassStyleListItem : BaseListItem<CompassConfig>
{
    public Image? imageThumb;
    public Text? textCap;
    public Text? textDesc;

    /// <summary>The drawn plate shown while there is no thumbnail picture.</summary>
    public SceneObject? objectPlate;
    public Image? imagePlateDisc;
    public Text? textPlateGlyph;

    public override void UpdateUI()
    {
        var config = m_Value;
        if (config == null) return;
        if (textCap != null) textCap.Value = Global.Lang(config.caption);
        if (textDesc != null) textDesc.Value = Global.Lang(config.desc);
        bool hasThumb = config.thumb != null;
        if (imageThumb != null)
        {
            imageThumb.Sprite = config.thumb;
            imageThumb.Enabled = hasThumb;
        }
        objectPlate?.SetActive(!hasThumb);
        if (!hasThumb)
        {
            // Black-lacquer styles get a dark disc with gold; the others rice paper with ink.
            bool dark = config.style == CompassStyle.Black;
            if (imagePlateDisc != null) imagePlateDisc.Color = dark ? Theme.Ink : Theme.Paper;
            if (textPlateGlyph != null)
            {
                // A seal keeps its Chinese characters in every language.
                textPlateGlyph.Value = PlateGlyph(config.caption);
                textPlateGlyph.Color = dark ? Theme.Gold : Theme.Ink;
            }
        }
    }

    /// <summary>The first two characters (text elements, so no surrogate pair is split) of a caption.</summary>
    public static string PlateGlyph(string caption)
    {
        var e = System.Globalization.StringInfo.GetTextElementEnumerator(caption);
        var sb = new System.Text.StringBuilder();
        for (int n = 0; n < 2 && e.MoveNext(); n++) sb.Append(e.GetTextElement());
        return sb.ToString();
    }
}
