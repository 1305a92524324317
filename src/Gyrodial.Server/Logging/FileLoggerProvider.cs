/*
 * Writes log lines to one file for the logging framework. CreateLogger gives each category a small
 * FileLogger, which formats a line and passes it to Write on the shared provider. Write takes the
 * lock around the single writer, so lines from parallel requests do not mix. A logger used after
 * Dispose does no harm: its lines are dropped.
 */
using System.Globalization;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Gyrodial.Server.Logging;

/// <summary>Appends log lines to one file (private to the user). Exceptions are written as their
/// type only: their messages may carry values from a request.</summary>
public sealed class FileLoggerProvider : ILoggerProvider
{
    private readonly Lock _gate = new();
    private readonly StreamWriter _writer;

    public FileLoggerProvider(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        // Append keeps earlier lines, and the sharing flags let other processes read, write,
        // rename or delete the file while it is open.
        var options = new FileStreamOptions
        {
            Mode = FileMode.Append,
            Access = FileAccess.Write,
            Share = FileShare.ReadWrite | FileShare.Delete,
        };
        // Setting this mode on Windows throws, hence the check. It applies only when the file is
        // created; an existing file keeps its permissions.
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        // AutoFlush hands each line to the operating system at once, so lines already written
        // survive a crash of the process. The encoding writes no byte order mark.
        _writer = new StreamWriter(new FileStream(full, options), new UTF8Encoding(false)) { AutoFlush = true };
    }

    public ILogger CreateLogger(string categoryName) => new FileLogger(this, categoryName);

    internal void Write(string line)
    {
        lock (_gate)
        {
            try
            {
                _writer.WriteLine(line);
            }
            catch (IOException)
            {
                // A full disk must not take the server down with it.
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
            _writer.Dispose();
    }

    private sealed class FileLogger(FileLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
                return;
            // The formatter gets null instead of the exception, so it cannot put the message into
            // the text; only the type name is added, as in "text [System.IO.IOException]".
            var text = formatter(state, null);
            if (exception is not null)
                text += " [" + exception.GetType().FullName + "]";
            owner.Write(string.Create(CultureInfo.InvariantCulture,
                $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {Level(logLevel)} {category}: {text}"));
        }

        /// <summary>
        /// The default arm is reached by Critical, since Log has already turned None away.
        /// </summary>
        private static string Level(LogLevel level) => level switch
        {
            LogLevel.Trace => "trce",
            LogLevel.Debug => "dbug",
            LogLevel.Information => "info",
            LogLevel.Warning => "warn",
            LogLevel.Error => "fail",
            _ => "crit",
        };
    }
}
