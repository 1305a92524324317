using GyrodialApp;
using Raylib_cs;

namespace Gyrodial.Bench;

/// <summary>"Player2DScene" turning with the heading, against raylib drawing the same face picture turning.</summary>
public static class Player2DBench
{
    public static (FrameTimer scene, FrameTimer bare) Run(Engine engine, int frames)
    {
        AppPaths.Configure("Tarnwick", "GyrodialBench", Path.Combine(Path.GetTempPath(), "gyrodial-bench-" + Environment.ProcessId));
        var boot = new SceneObject("Game");
        boot.AddComponent<Game>();
        SceneObject.DontDestroyOnLoad(boot);
        _ = UISystem.instance;
        // The application asks for 60 frames a second; measure without the wait.
        Application.TargetFrameRate = 0;
        engine.Step();
        var compass = Global.GetMember<Compass>()!;
        compass.OptAuto.Write(true);
        compass.HideTipsPlay.Write(true);
        Player2DSceneTemplate.Register();
        SceneManager.LoadScene(Player2DSceneTemplate.Name);
        engine.Step(30);
        var screen = UISystem.instance.GetScene() is BaseScene s ? s.GetScreen() as PlayerScreen : null;
        var timer = new FrameTimer();
        for (int i = 0; i < frames; i++)
        {
            screen?.UpdateHeading(i * 0.5f);
            timer.Begin();
            engine.Frame();
            timer.End();
        }

        var bytes = Resources.LoadBytes("Items/Simple")!;
        Code.v(bytes);
        var face = Gyrodial.Toolkit.Texture2D.Decode(bytes, out _)!;
        var dest = new Rectangle(20, 180, 600, 600);
        BareLoop.Run(face, 30, dest, 0.5f);
        return (timer, BareLoop.Run(face, frames, dest, 0.5f));
    }
}
