using GyrodialApp;

namespace Gyrodial.Bench;

/// <summary>Starts the application in a benchmark's world and opens a compass scene in automatic mode.</summary>
public static class BenchCompass
{
    public static PlayerScreen Open(Engine engine, string folder, string scene, Action register, CompassStyle? style = null)
    {
        AppPaths.Configure("Tarnwick", "GyrodialBench", Path.Combine(Path.GetTempPath(), folder + "-" + Environment.ProcessId));
        GameBoot.Start();
        // The application asks for 60 frames a second; measure without the wait.
        Application.TargetFrameRate = 0;
        engine.Step();
        var compass = Global.GetMember<Compass>()!;
        compass.OptAuto.Write(true);
        compass.HideTipsPlay.Write(true);
        if (style is CompassStyle s) compass.Style.Write(s);
        register();
        SceneManager.LoadScene(scene);
        engine.Step(30);
        return (UISystem.instance.GetScene() as BaseScene)?.GetScreen() as PlayerScreen
            ?? throw new InvalidOperationException($"{scene} did not open its compass screen");
    }
}
