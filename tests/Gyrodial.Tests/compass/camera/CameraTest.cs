/*
 * Gives camera tests a known start: the constructor turns real cameras off and empties the static
 * source list and startup picture, and Dispose clears them again and turns real cameras back on. A
 * test adds its own sources, then calls Open, which builds the compass and fills the fields; until
 * then they are null.
 */
using Gyrodial.Tests.Support;
using Gyrodial.TestSupport;

namespace Gyrodial.Tests.compass.camera;

/// <summary>A flat compass scene whose cameras are only the ones a test adds.</summary>
public abstract class CameraTest : AppTest
{
    protected Compass compass = null!;
    protected Player2DScreen screen = null!;
    protected WebCamUI cam = null!;
    protected BaseScene scene = null!;

    protected CameraTest()
    {
        WebCamTexture.UseRealCameras = false;
        WebCamTexture.ClearAddedSources();
        PictureBackground.StartupDevice = null;
    }

    protected void Open(bool auto = false)
    {
        PlayerScreen opened;
        (compass, opened) = CompassRig.Build(disc: false, auto);
        screen = (Player2DScreen)opened;
        cam = (WebCamUI)screen.webCam!;
        scene = (BaseScene)UISystem.instance.GetScene()!;
    }

    /// <summary>
    /// Destroyed children are passed over, so a closed panel gives null even while it is still in
    /// the layer.
    /// </summary>
    protected T? OpenPanel<T>() where T : class =>
        scene.panelLayer!.Children.Where(c => !c.IsDestroyed).Select(c => c.GetComponent<T>()).FirstOrDefault(p => p != null);

    protected List<string> Tips() =>
        scene.floatLayer!.Children.Where(c => !c.IsDestroyed)
            .Select(c => c.GetComponent<BaseFloat>()?.textTips?.Value ?? "").ToList();

    public override void Dispose()
    {
        WebCamTexture.ClearAddedSources();
        WebCamTexture.UseRealCameras = true;
        PictureBackground.StartupDevice = null;
        base.Dispose();
    }
}
