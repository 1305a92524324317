using Gyrodial.Toolkit;
using GyrodialApp;

namespace Gyrodial.TestSupport;

/// <summary>Opens a compass scene in the current world: straight from its template, or as the executable starts it.</summary>
internal static class CompassRig
{
    /// <summary>
    /// Builds the flat or the 3D compass scene from its template with the help tip off, writing the
    /// rotation mode and the lock only when given, and lets it start.
    /// </summary>
    public static (Compass compass, PlayerScreen screen) Build(bool disc, bool? auto = null, bool? locked = null)
    {
        var compass = Global.AddMember<Compass>()!;
        compass.HideTipsPlay.Write(true);
        if (auto is bool a) compass.OptAuto.Write(a);
        if (locked is bool l) compass.OptLock.Write(l);
        if (disc) Player3DSceneTemplate.Build();
        else Player2DSceneTemplate.Build();
        Engine.Current.Step(2);
        var screen = Engine.Current.Roots.Select(r => r.GetComponentInChildren<PlayerScreen>()).FirstOrDefault(s => s != null)
            ?? throw new InvalidOperationException("the compass scene has no screen");
        return (compass, screen);
    }

    /// <summary>
    /// Starts the application's persistent objects and loads the compass scene by name, in automatic
    /// mode with the help tip off and <paramref name="style"/> chosen.
    /// </summary>
    public static PlayerScreen Start(Engine engine, string scene, Action register, CompassStyle style)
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
        return (UISystem.instance.GetScene() as BaseScene)?.GetScreen() as PlayerScreen
            ?? throw new InvalidOperationException(scene + " did not open its compass screen");
    }
}
