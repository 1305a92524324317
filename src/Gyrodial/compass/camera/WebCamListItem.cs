namespace GyrodialApp;

/// <summary>One camera in the selection list: its name, and a toggle in the panel's group.</summary>
public class WebCamListItem : BaseListItem<WebCamDevice>
{
    public Text? textCaption;

    public override void UpdateUI()
    {
        if (textCaption != null) textCaption.Value = m_Value.Name;
        // Copies of the item template are made without knowing the group: join the one above.
        var toggle = GetComponent<Toggle>();
        if (toggle != null && toggle.Group == null) toggle.Group = SceneObject.GetComponentInParent<ToggleGroup>();
    }
}
