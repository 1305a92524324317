namespace GyrodialApp;

/// <summary>The face models by style name, for whoever turns a style into a face picture.</summary>
public static class FaceModels
{
    static readonly Dictionary<string, Func<SceneObject>> builders = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Simple"] = SimpleFace.Build,
        ["Default"] = DefaultFace.Build,
        ["Black"] = BlackFace.Build,
        ["Standard"] = StandardFace.Build,
        ["Y3S5Classic"] = Y3S5ClassicFace.Build,
        ["H3S5Classic"] = H3S5ClassicFace.Build,
    };

    public static IReadOnlyCollection<string> Names => builders.Keys;

    /// <summary>The face named <paramref name="name"/> (any case), or null when there is none.</summary>
    public static SceneObject? Build(string name) => builders.TryGetValue(name, out var build) ? build() : null;

    /// <summary>Registers every face as the model template "Items/&lt;name&gt;" that model-based styles load.</summary>
    public static void RegisterTemplates()
    {
        foreach (var (name, build) in builders) Templates.Register("Items/" + name, build);
    }
}
