namespace GyrodialApp;

/// <summary>One attachment place of the form; it carries nothing that is sent.</summary>
public class FBAttachButton : BaseUI
{
    public const string EVT_ADD = "fb_on_attach_add";
    public const string EVT_DEL = "fb_on_attach_del";

    public SceneObject? container;

    public void OnButtonAdd() => DealAddAttach();

    public void OnButtonPlus() => DealDelAttach();

    void DealAddAttach() => PushEvent(EVT_ADD, null, container);

    void DealDelAttach() => PushEvent(EVT_DEL, null, container);
}
