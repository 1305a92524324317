using System.Globalization;

namespace GyrodialApp;

/// <summary>
/// The theme colour picked from the palette "Texts/colors": a pick paints the background at once,
/// and closing the panel stores it; the last button opens the colour mixer.
/// </summary>
public class ThemePanel : BasePanel
{
    public const string PALETTE = "Texts/colors";

    public ThemeButton? prefabColor;
    public SceneObject? prefabDefine;
    public SceneObject? transformContainer;
    public List<Color> ListColor = new();
    public List<ThemeButton> ListSrc = new();

    protected override void Start()
    {
        base.Start();
        InitContainer();
        prefabColor?.SceneObject.SetActive(false);
    }

    /// <summary>The colour of six hex digits "RRGGBB", alpha 1.</summary>
    public static Color StrHex2Color(string text)
    {
        uint v = uint.Parse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        return new Color(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, 1f);
    }

    /// <summary>
    /// The palette text's colours in order: lines split at "#", each piece trimmed; a piece that is
    /// not exactly six hex digits is skipped with a warning instead of breaking the palette.
    /// </summary>
    public static List<Color> ParsePalette(string text)
    {
        var colors = new List<Color>();
        foreach (string line in text.Split('\n'))
        {
            foreach (string raw in line.Split('#'))
            {
                string piece = raw.Replace('\n', ' ').Trim();
                if (piece.Length == 0) continue;
                if (!IsHex6(piece))
                {
                    Log.Warning($"ThemePanel: palette piece \"{piece}\" is not six hexadecimal digits; skipped");
                    continue;
                }
                colors.Add(StrHex2Color(piece));
            }
        }
        return colors;
    }

    static bool IsHex6(string s) => s.Length == 6 && s.All(Uri.IsHexDigit);

    public void InitContainer()
    {
        string? text = Resources.LoadText(PALETTE);
        if (text != null) ListColor = ParsePalette(text);
        for (int i = 0; i < ListColor.Count; i++) CreateColorUnit(ListColor[i], i);
        prefabDefine?.SetAsLastSibling();
    }

    public void CreateColorUnit(Color color, int idx)
    {
        if (prefabColor == null || transformContainer == null) return;
        var unit = SceneObject.Instantiate(prefabColor, transformContainer);
        unit.SceneObject.Name = "Color" + idx.ToString(CultureInfo.InvariantCulture);
        unit.SceneObject.SetActive(true);
        if (unit.RectTransform is { } rt) rt.LocalScale = Vector3.One;
        unit.color = color;
        unit.target = SceneObject;
        ListSrc.Add(unit);
    }

    public override void OnEvent(UIEvent evt)
    {
        base.OnEvent(evt);
        if (evt.name == ThemeButton.EVENT_CLICK && evt.value is Color c)
            Global.Write(Option.VAR_BG_COLOR, c);
    }

    public override void OnButtonClose()
    {
        Global.GetData<Color>(Option.VAR_BG_COLOR)?.Save(true);
        base.OnButtonClose();
    }

    public static void OnButtonDefine() => UIManager.ShowPanel("ColorPanel");
}
