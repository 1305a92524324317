namespace Gyrodial.Render.Tests;

/// <summary>One real window for the whole run: a process can open only one.</summary>
public sealed class WindowFixture : IDisposable
{
    public WindowFixture() => Backend = new WindowBackend(640, 960, "render tests", resizable: false);

    public WindowBackend Backend { get; }

    /// <summary>A fresh world drawing into the shared window.</summary>
    public Engine NewWorld() => Engine.Create(Backend);

    public void Dispose() => Backend.Shutdown();
}
