namespace GyrodialApp;

/// <summary>A button that shows a short text of its template (a word-table key) in the content panel.</summary>
public class DescButton : Component
{
    public string m_Text = "";

    protected override void Start() => BaseUI.AddButtonListener(GetComponent<Button>(), OnClick);

    void OnClick() => GFunc.ShowString(Global.Lang(m_Text));
}
