namespace Gyrodial.Desktop;

/// <summary>Start-up cannot go on: the message is for the user, the code is the process's exit code.</summary>
public sealed class StartupException : Exception
{
    public StartupException(string message, int exitCode = 1, Exception? inner = null) : base(message, inner) => ExitCode = exitCode;

    public int ExitCode { get; }
}
