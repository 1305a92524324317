using Gyrodial.TestSupport;

namespace Gyrodial.Tests.Support;

/// <summary>
/// A fresh process-like start for each test: empty registry, a private writable
/// directory, a scripted host, a headless world and captured warnings.
/// </summary>
public abstract class AppTest : IDisposable
{
    protected readonly string DataDir;
    protected readonly ScriptedHost Host = new();
    protected readonly List<string> Warnings = new();
    protected readonly List<string> Console = new();

    readonly Action<string> _oldWarning = Log.Warning;
    readonly Action<string> _oldInfo = Log.Info;
    readonly string _oldPlatform = Application.Platform;

    protected AppTest()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "gyrodial-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        AppPaths.Configure("Tarnwick", "GyrodialTests", DataDir);
        Log.Warning = m => Warnings.Add(m);
        Log.Info = m => Console.Add(m);
        Application.Platform = "Android";
        Engine.CreateHeadless();
        Restart();
        PlatformUtils.Host = Host;
    }

    /// <summary>Forgets everything held in memory, as a new process would; the files stay.</summary>
    protected static void Restart() => AppWorld.Reset();

    public virtual void Dispose()
    {
        Restart();
        PlatformUtils.Host = null;
        Log.Warning = _oldWarning;
        Log.Info = _oldInfo;
        Application.Platform = _oldPlatform;
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
