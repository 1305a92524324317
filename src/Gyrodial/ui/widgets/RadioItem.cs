namespace GyrodialApp;

/// <summary>One choice of a <see cref="RadioItemContainer"/>: a caption and a check mark.</summary>
public class RadioItem : BaseUI
{
    public SceneObject? objCheck;
    public Text? txtCaption;
    public int m_Value;

    protected override void Start()
    {
        base.Start();
        AddButtonListener(GetComponent<Button>(), OnClick);
    }

    void OnClick()
    {
        // The list's element receives it, so the container and every sibling item update together.
        if (SceneObject.Parent is { } list) PushEvent(RadioItemContainer.EVENT_CLICK, m_Value, list);
    }

    public override void OnEvent(UIEvent evt)
    {
        if (evt.name == RadioItemContainer.EVENT_CLICK && evt.value is int v) UpdateCheck(v == m_Value);
    }

    public void UpdateCheck(bool check) => objCheck?.SetActive(check);

    public void SetItem(int idx, string desc)
    {
        m_Value = idx;
        if (txtCaption != null) txtCaption.Value = desc;
    }
}
