namespace Gyrodial.Toolkit;

/// <summary>
/// Named builders for scene objects (panels, floats, rows, models). A template's original is built
/// once, outside every scene; copies re-run the builder, so no object is ever deep-copied field by field.
/// </summary>
public static class Templates
{
    static readonly Dictionary<string, Func<SceneObject>> builders = new();
    static readonly Dictionary<string, SceneObject> originals = new();
    [ThreadStatic] static int building;

    /// <summary>True while a builder runs: objects made now belong to no scene.</summary>
    public static bool IsBuilding => building > 0;

    public static void Register(string path, Func<SceneObject> build)
    {
        builders[path] = build;
        if (originals.Remove(path, out var old)) Lifecycle.DestroyNow(old);
    }

    public static bool Exists(string path) => builders.ContainsKey(path);

    public static IEnumerable<string> Paths => builders.Keys;

    /// <summary>The template's original (built on first use), or none when no builder has that path.</summary>
    public static SceneObject? Load(string path)
    {
        if (originals.TryGetValue(path, out var o) && !o.IsDestroyed) return o;
        if (!builders.TryGetValue(path, out var build)) return null;
        o = Build(build);
        originals[path] = o;
        return o;
    }

    /// <summary>Runs a builder outside every scene and remembers it on the result, so the result can be copied.</summary>
    public static SceneObject Build(Func<SceneObject> build)
    {
        SceneObject o;
        using (BeginBuild()) o = build();
        o.Builder = build;
        return o;
    }

    public static IDisposable BeginBuild()
    {
        building++;
        return new EndBuild();
    }

    sealed class EndBuild : IDisposable
    {
        bool done;
        public void Dispose()
        {
            if (done) return;
            done = true;
            building--;
        }
    }

    internal static void ClearCache()
    {
        foreach (var o in originals.Values) Lifecycle.DestroyNow(o);
        originals.Clear();
    }
}
