namespace Gyrodial.Toolkit;

/// <summary>Scenes by name: a builder makes a scene's roots; loading happens at the end of the frame.</summary>
public static class SceneManager
{
    static readonly Dictionary<string, Action> builders = new();
    static string? pending;

    public static string ActiveSceneName { get; private set; } = "";

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public static event Action<string>? SceneLoaded;

    public static void Register(string name, Action build) => builders[name] = build;
    public static bool IsRegistered(string name) => builders.ContainsKey(name);
    public static IEnumerable<string> Names => builders.Keys;

    /// <summary>Asks for <paramref name="name"/>; the current scene stays until the end of this frame.</summary>
    public static bool LoadScene(string name)
    {
        if (!builders.ContainsKey(name))
        {
            Log.Error($"scene '{name}' is not registered");
            return false;
        }
        pending = name;
        return true;
    }

    /// <summary>Builds a scene at once (start-up).</summary>
    public static void LoadSceneNow(string name)
    {
        pending = null;
        Switch(Engine.Current, name);
    }

    internal static void ProcessPending(Engine engine)
    {
        if (pending == null) return;
        var name = pending;
        pending = null;
        Switch(engine, name);
    }

    static void Switch(Engine engine, string name)
    {
        if (!builders.TryGetValue(name, out var build))
        {
            Log.Error($"scene '{name}' is not registered");
            return;
        }
        engine.UnloadScene();
        ActiveSceneName = name;
        try { build(); }
        catch (Exception e) { Log.Error($"scene '{name}' failed to build: {e}"); }
        SceneLoaded?.Invoke(name);
    }

    internal static void ResetActive()
    {
        pending = null;
        ActiveSceneName = "";
    }
}
