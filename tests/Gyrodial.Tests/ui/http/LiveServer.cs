/*
 * Runs the back-end inside the test process for end-to-end tests. Start prepares the folders and
 * returns once the server is up; DisposeAsync stops it and removes its files.
 */
using Gyrodial.Server;

namespace Gyrodial.Tests.ui.http;

/// <summary>The real back-end on 127.0.0.1 with a port the system picks, its data and log in a temporary folder.</summary>
public sealed class LiveServer : IAsyncDisposable
{
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "gyrodial-server-" + Guid.NewGuid().ToString("N"));
    public GyrodialServer Server { get; private set; } = null!;

    public string LogFile => Path.Combine(Folder, "server.log");
    public string ContentDir => Path.Combine(Folder, "content");
    /// <summary>
    /// Usable only after Start has assigned Server.
    /// </summary>
    public string Root => Server.BaseAddress.ToString();

    public static LiveServer Start(string template = Envelope.DEFAULT_TEMPLATE, Action<string>? content = null, string? adminKey = null)
    {
        var live = new LiveServer();
        Directory.CreateDirectory(live.ContentDir);
        // Runs when the folder exists but before the server starts, so files written here are
        // present from the beginning.
        content?.Invoke(live.ContentDir);
        live.Server = GyrodialServer.StartAsync(new ServerSettings
        {
            DataDir = Path.Combine(live.Folder, "data"),
            ContentDir = live.ContentDir,
            SignTemplate = template,
            LogFile = live.LogFile,
            AdminKey = adminKey,
        }).GetAwaiter().GetResult();
        return live;
    }

    public async ValueTask DisposeAsync()
    {
        // The server stops first, because its data and log lie in the folder deleted next.
        await Server.DisposeAsync();
        // An IOException, such as from a file still in use, leaves the folder behind without
        // failing the test.
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
