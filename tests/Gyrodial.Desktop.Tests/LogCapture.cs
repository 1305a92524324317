namespace Gyrodial.Desktop.Tests;

/// <summary>Collects the toolkit's warnings while alive, then puts the old sink back.</summary>
sealed class LogCapture : IDisposable
{
    readonly Action<string> previous = Log.Warning;
    readonly List<string> warnings = new();

    public LogCapture() => Log.Warning = m => { lock (warnings) warnings.Add(m); };

    public IReadOnlyList<string> Warnings { get { lock (warnings) return warnings.ToArray(); } }

    public void Dispose() => Log.Warning = previous;
}
