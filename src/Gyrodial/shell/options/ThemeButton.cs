namespace GyrodialApp;

/// <summary>One colour of the theme palette; a press tells its panel which colour was picked.</summary>
public class ThemeButton : BaseUI
{
    public const string EVENT_CLICK = "theme_button_click";

    public SceneObject? _target;
    public Color _color = Color.White;
    public Image? image;

    /// <summary>Shown while this button's colour is the theme colour, so the current pick is visible.</summary>
    public SceneObject? objSelected;

    public SceneObject? target
    {
        get => _target;
        set => _target = value;
    }

    public Color color
    {
        get => _color;
        set
        {
            _color = value;
            var img = image ?? GetComponent<Image>();
            if (img != null) img.Color = value;
        }
    }

    protected override void Start()
    {
        base.Start();
        AddButtonListener(GetComponent<Button>(), OnButtonClick);
        if (objSelected != null)
            AddDataListener<Color>(Option.VAR_BG_COLOR, (_, val_new, _) =>
                objSelected.SetActive(val_new is Color c && ColorPanel.HexOf(c) == ColorPanel.HexOf(_color)));
    }

    public void OnButtonClick() => PushEvent(EVENT_CLICK, _color, _target);
}
