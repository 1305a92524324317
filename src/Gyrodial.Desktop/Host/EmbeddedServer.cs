using System.Security.Cryptography;
using Gyrodial.Server;
using GyrodialApp;

namespace Gyrodial.Desktop;

/// <summary>
/// The back-end inside the application: bound on 127.0.0.1 with a port the system picks, on a
/// background thread while the window opens, its data under "server/" in the data folder. The
/// client and this server sign with a key made once per installation.
/// </summary>
public sealed class EmbeddedServer : IDisposable
{
    public const string Folder = "server";
    public const string KeyFile = "sign.key";
    public const string LogFile = "server.log";

    readonly Task<GyrodialServer> started;
    readonly TaskCompletionSource? gate;

    EmbeddedServer(Task<GyrodialServer> started, TaskCompletionSource? gate)
    {
        this.started = started;
        this.gate = gate;
    }

    /// <summary>Lets a server made with <c>deferred</c> start binding (again: nothing).</summary>
    public void Begin() => gate?.TrySetResult();

    /// <summary>The running server, once bound.</summary>
    public Task<GyrodialServer> Started => started;

    /// <summary>Why the server could not start; none while it is starting or running.</summary>
    public string? Failure => started.IsFaulted ? "the built-in server could not start: " + started.Exception!.GetBaseException().Message : null;

    /// <summary>
    /// Starts binding and returns at once; <paramref name="deferred"/>: only once <see cref="Begin"/>
    /// is called, so the server's own start-up does not compete with the first frame. Requests wait
    /// for the address; a failed start stops the application after the current frame (the caller
    /// reports <see cref="Failure"/>).
    /// </summary>
    public static EmbeddedServer Start(string dataDirectory, string? adminKey = null, bool deferred = false)
    {
        // The person at the desk operates the built-in server, so the key of --admin-key-file moderates it.
        string folder = Path.Combine(dataDirectory, Folder);
        string template = SigningTemplate(dataDirectory);
        Envelope.SignTemplate = template;
        var settings = new ServerSettings
        {
            Urls = "http://127.0.0.1:0",
            DataDir = folder,
            SignTemplate = template,
            LogFile = Path.Combine(folder, LogFile),
            AdminKey = adminKey,
            // One desktop, one user: nobody to wait for.
            ApprovePosts = true,
        };
        var gate = deferred ? new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously) : null;
        Task<GyrodialServer> started = Task.Run(async () =>
        {
            if (gate != null) await gate.Task.ConfigureAwait(false);
            return await GyrodialServer.StartAsync(settings).ConfigureAwait(false);
        });
        ServerAddress.WaitFor(AddressOf(started));
        started.ContinueWith(_ => MainThread.Post(Application.Quit), CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        return new EmbeddedServer(started, gate);
    }

    static async Task<string> AddressOf(Task<GyrodialServer> started) =>
        (await started.ConfigureAwait(false)).BaseAddress.ToString();

    /// <summary>The signing template of the embedded pair: "&lt;key&gt;|{0}|{1}", the key read or made once.</summary>
    internal static string SigningTemplate(string dataDirectory) => ReadOrMakeKey(Path.Combine(dataDirectory, KeyFile)) + "|{0}|{1}";

    static string ReadOrMakeKey(string path)
    {
        if (File.Exists(path))
        {
            string key = File.ReadAllText(path).Trim();
            if (key.Length == 64 && key.All(Uri.IsHexDigit))
            {
                if (!OperatingSystem.IsWindows())
                    File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                return key;
            }
            // Only this installation's own pair uses the key, so a damaged one is simply replaced.
            Log.Warning("the signing key in " + path + " is damaged; a new one is made");
        }
        string made = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var writer = new StreamWriter(new FileStream(temp, options)))
            writer.Write(made);
        File.Move(temp, path, overwrite: true);
        return made;
    }

    /// <summary>Stops the server when the window closes (a few seconds at most).</summary>
    public void Dispose()
    {
        // A server that was never let start has nothing to stop.
        if (gate != null && gate.TrySetCanceled()) return;
        try
        {
            // One still binding is waited for, so no server outlives the window. This is the one
            // blocking wait: it runs after the last frame, when nothing is left to draw.
#pragma warning disable RS0030
            if (!started.IsFaulted && !started.IsCanceled)
                started.GetAwaiter().GetResult().StopAsync().GetAwaiter().GetResult();
#pragma warning restore RS0030
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or OperationCanceledException or AggregateException)
        {
            Console.Error.WriteLine("Gyrodial: the built-in server did not stop cleanly: " + e.Message);
        }
    }
}
