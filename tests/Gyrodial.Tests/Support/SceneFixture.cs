namespace Gyrodial.Tests.Support;

/// <summary>Builds a small live scene: a scene root with probes under it.</summary>
public static class SceneFixture
{
    public static TestScene NewScene(string name = "Scene")
    {
        var root = new SceneObject(name);
        return root.AddComponent<TestScene>();
    }

    public static Probe AddProbe(SceneObject parent, string tag, List<string>? journal = null)
    {
        var obj = new SceneObject(tag, parent);
        Probe p = obj.AddComponent<Probe>();
        p.Tag = tag;
        p.Journal = journal;
        return p;
    }
}
