using System.Globalization;

namespace GyrodialApp;

/// <summary>
/// The theme colour mixed from red, green and blue sliders: the preview follows the sliders, and
/// only the confirm button stores the colour.
/// </summary>
public class ColorPanel : BasePanel
{
    public Slider?[] mSliders = new Slider?[3];
    public Image? image;
    public Text? textVars;

    protected override void Start()
    {
        base.Start();
        AddDataListener<Color>(Option.VAR_BG_COLOR, OnBGColorHandler);
    }

    public void OnBGColorHandler(object? val_old, object? val_new, bool first)
    {
        if (val_new is Color c) SetSelColor(c, true);
    }

    public Color GetUserColor() => new(Channel(0) / 255f, Channel(1) / 255f, Channel(2) / 255f, 1f);

    float Channel(int i) => mSliders[i] is { } s ? MathF.Round(s.Value) : 0f;

    public void OnSliderValueChanged() => SetSelColor(GetUserColor(), false);

    public void SetSelColor(Color color, bool sync)
    {
        if (sync)
        {
            float[] rgb = [color.R, color.G, color.B];
            for (int i = 0; i < 3; i++)
                mSliders[i]?.SetValueWithoutNotify(MathF.Round(rgb[i] * 255f));
        }
        if (image != null) image.Color = new Color(color.R, color.G, color.B, 1f);
        if (textVars != null) textVars.Value = string.Format(CultureInfo.InvariantCulture, "#{0}", HexOf(color));
    }

    /// <summary>
    /// Six upper-case hex digits of red, green and blue, each rounded to the nearest step: a slider
    /// at 128 reads 80, where truncating 128 / 255 × 255 in single precision could give 7F.
    /// </summary>
    public static string HexOf(Color color)
    {
        static int Step(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return string.Format(CultureInfo.InvariantCulture, "{0:X2}{1:X2}{2:X2}", Step(color.R), Step(color.G), Step(color.B));
    }

    public void OnButtonConfirm()
    {
        Global.Write(Option.VAR_BG_COLOR, GetUserColor(), true);
        OnButtonClose();
    }
}
