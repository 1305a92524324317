/*
 * Preselects the first camera, follows the toggles by their object names, and passes the chosen
 * name to the callback on apply.
 */
namespace GyrodialApp;

/// <summary>Lets the user choose one of several cameras; applying hands the chosen name to the caller.</summary>
public class SelectCamPanel : BasePanel
{
    public ToggleGroupPro? toggleGroupItems;
    public WebCamListView? listView;
    public Action<string>? lpfnApplyCallback;
    public string? deviceName;

    protected override void Start()
    {
        base.Start();
        var devices = WebCamTexture.Devices;
        // With no camera, deviceName is not set here, and applying while it is null just closes
        // the panel.
        if (devices.Length == 0) return;
        listView?.InitListItems(devices);
        if (listView != null) UIManager.AddFontLoaders(listView.SceneObject);
        deviceName = devices[0].Name;
        // The rows must exist by now, since a toggle is found by its device name.
        toggleGroupItems?.SetOn(deviceName, false);
        toggleGroupItems?.SetToggleChanged(OnToggleChanged);
    }

    public void OnToggleChanged(Toggle toggle) => deviceName = toggle.SceneObject.Name;

    public void SetItem(Action<string>? callback) => lpfnApplyCallback = callback;

    public void OnButtonApply()
    {
        if (deviceName != null) lpfnApplyCallback?.Invoke(deviceName);
        OnButtonClose();
    }
}
