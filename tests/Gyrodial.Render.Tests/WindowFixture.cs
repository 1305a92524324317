namespace Gyrodial.Render.Tests;

/// <summary>One real window for the whole test run: raylib allows a single window per process.</summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 320, Height = 320;

    public WindowFixture()
    {
        Backend = new WindowBackend(Width, Height, "render tests", resizable: false);
        Engine.Create(Backend);
    }

    public WindowBackend Backend { get; }

    /// <summary>A fresh world over the same window.</summary>
    public Engine Reset()
    {
        var engine = Engine.Current;
        foreach (var root in engine.Roots.ToArray()) SceneObject.DestroyImmediate(root);
        return engine;
    }

    public void Dispose() => Backend.Shutdown();
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}
