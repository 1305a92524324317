namespace GyrodialApp;

/// <summary>A button that shows a tip, opens a panel or loads a scene named in its template.</summary>
public class PopupButton : Component
{
    public enum Style
    {
        None = 0,
        Float = 1,
        Panel = 2,
        Scene = 3,
    }

    public Style style;
    public string uiParam = "";

    protected override void Start() => BaseUI.AddButtonListener(GetComponent<Button>(), OnClick);

    void OnClick()
    {
        switch (style)
        {
            case Style.Float:
                UIManager.ShowFloat(uiParam, "FloatTips");
                break;
            case Style.Panel:
                UIManager.ShowPanel(uiParam);
                break;
            case Style.Scene:
                UIManager.LoadScene(uiParam);
                break;
        }
    }
}
