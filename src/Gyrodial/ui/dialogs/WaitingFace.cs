namespace GyrodialApp;

/// <summary>Shows the spinner while a waiting panel counts and a check mark once its close button is up.</summary>
public sealed class WaitingFace : Component
{
    SceneObject? close, spinner, done;

    public void Setup(SceneObject close, SceneObject spinner, SceneObject done)
    {
        this.close = close;
        this.spinner = spinner;
        this.done = done;
    }

    protected override void LateUpdate()
    {
        if (close == null) return;
        bool finished = close.ActiveSelf;
        spinner?.SetActive(!finished);
        done?.SetActive(finished);
    }
}
