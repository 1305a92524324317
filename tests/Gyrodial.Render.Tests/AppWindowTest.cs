using Gyrodial.TestSupport;
using GyrodialApp;

namespace Gyrodial.Render.Tests;

/// <summary>
/// A render test of the application: its state reset as a new process would start, a fresh world
/// in the shared window, and a temporary data folder that goes with the test.
/// </summary>
public abstract class AppWindowTest : IDisposable
{
    protected readonly string dir;
    protected readonly Engine engine;

    protected AppWindowTest(WindowFixture window, string name)
    {
        ArgumentNullException.ThrowIfNull(window);
        dir = Path.Combine(Path.GetTempPath(), "gyrodial-" + name + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        AppPaths.Configure("Tarnwick", "GyrodialRender", dir);
        AppWorld.Reset();
        engine = window.NewWorld();
    }

    /// <summary>Opens "Player3DScene" with <paramref name="style"/>, as the executable starts it.</summary>
    protected (Player3DScreen screen, Player3D player, GyrodialApp.Gyrodial dial) Open3D(CompassStyle style)
    {
        var screen = (Player3DScreen)CompassRig.Start(engine, Player3DSceneTemplate.Name, Player3DSceneTemplate.Register, style);
        var player = screen.GetComponent<Player3D>()!;
        return (screen, player, player.mGyrodial!);
    }

    public void Dispose()
    {
        AppWorld.Reset();
        try { Directory.Delete(dir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
