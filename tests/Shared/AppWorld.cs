using GyrodialApp;

namespace Gyrodial.TestSupport;

/// <summary>The application's state held in memory, reset between tests the way a new process starts.</summary>
internal static class AppWorld
{
    /// <summary>
    /// Forgets the registry, the stored values, the UI system and the panel stack; the files stay.
    /// The templates are registered, once per process, as the executable does at start.
    /// </summary>
    public static void Reset()
    {
        Global.Reset();
        UserDefault.Reset();
        UISystem.Reset();
        // Panels of an earlier world must not answer this one's back key.
        BasePanel.stackPanels.Clear();
        AppTemplates.RegisterAll();
    }
}
