namespace Gyrodial.Render.Tests;

/// <summary>The running application ends on SIGTERM and Ctrl+C as it does from its close button.</summary>
[Collection(WindowCollection.Name)]
public sealed class SignalRenderTests : IDisposable
{
    readonly string data = Directory.CreateTempSubdirectory("gyrodial-signal-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_signal_closes_the_window_and_lets_the_data_folder_go(string signal)
    {
        using var app = LiveApp.Start(data);
        Assert.Equal(0, app.Signal(signal));
        // The undo steps ran, the last of them letting the folder go for the next window.
        using var folder = DataDirectoryLock.TryAcquire(data);
        Assert.NotNull(folder);
    }
}
