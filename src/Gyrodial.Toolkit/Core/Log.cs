namespace Gyrodial.Toolkit;

/// <summary>The toolkit's own diagnostics. The application may redirect them (to its log file).</summary>
public static class Log
{
    public static Action<string> Warning { get; set; } = m => Console.Error.WriteLine("warning: " + m);
    public static Action<string> Error { get; set; } = m => Console.Error.WriteLine("error: " + m);
    public static Action<string> Info { get; set; } = _ => { };
}
