using System.Collections.Concurrent;

namespace Gyrodial.Toolkit.Tests.Storage;

/// <summary>Records toolkit warnings while alive; callers filter by a text unique to their test.</summary>
internal sealed class WarningCapture : IDisposable
{
    private readonly Action<string> _previous;
    private readonly ConcurrentQueue<string> _messages = new();

    public WarningCapture()
    {
        _previous = Log.Warning;
        Log.Warning = m => { _messages.Enqueue(m); _previous(m); };
    }

    public IEnumerable<string> About(string text) => _messages.Where(m => m.Contains(text, StringComparison.Ordinal));

    public void Dispose() => Log.Warning = _previous;
}
