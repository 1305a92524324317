using GyrodialApp;

namespace Gyrodial.Render.Tests;

/// <summary>The application started in a render test's world, with a compass scene open.</summary>
internal static class CompassWorld
{
    /// <summary>Forgets the application's state, as a new process would.</summary>
    public static void Reset()
    {
        Global.Reset();
        UserDefault.Reset();
        UISystem.Reset();
        BasePanel.stackPanels.Clear();
    }

    public static PlayerScreen Open(Engine engine, string scene, Action register, CompassStyle style)
    {
        GameBoot.Start();
        engine.Step();
        var compass = Global.GetMember<Compass>()!;
        compass.OptAuto.Write(true);
        compass.HideTipsPlay.Write(true);
        compass.Style.Write(style);
        register();
        SceneManager.LoadSceneNow(scene);
        engine.Step(6); // a model style is captured over two frames
        var screen = (UISystem.instance.GetScene() as BaseScene)?.GetScreen() as PlayerScreen;
        Assert.NotNull(screen);
        return screen;
    }
}
