namespace GyrodialApp;

/// <summary>
/// Paints its image (or, without one, its text label) in the theme colour and follows every
/// change; the element's own alpha stays, so a faint wash stays faint.
/// </summary>
public class ThemeUI : BaseUI
{
    protected override void Start()
    {
        base.Start();
        AddDataListener<Color>(Option.VAR_BG_COLOR, (_, val_new, _) => Apply(val_new is Color c ? c : Option.DEFAULT_BG_COLOR));
    }

    protected override void OnEnable()
    {
        // Changes made while hidden reach no listener, so catch up when shown again.
        if (Global.GetData<Color>(Option.VAR_BG_COLOR) is { } data) Apply(data.Get());
    }

    void Apply(Color color)
    {
        Graphic? target = GetComponent<Image>();
        target ??= GetComponent<Text>();
        if (target == null) return;
        target.Color = new Color(color.R, color.G, color.B, target.Color.A);
    }
}
