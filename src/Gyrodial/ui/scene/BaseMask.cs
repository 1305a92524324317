namespace GyrodialApp;

/// <summary>A float that blocks the screen while something runs, optionally with a cancel button.</summary>
public class BaseMask : BaseFloat
{
    public Button? buttonCancel;
    public bool isCancel;

    public void OnButtonCancel() => isCancel = true;

    public void ShowButtonCancel(bool show) => buttonCancel?.SceneObject.SetActive(show);
}
