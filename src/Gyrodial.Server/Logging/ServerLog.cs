/*
 * Declares the server's log messages, whose bodies the logging source generator writes from the
 * attributes. Placeholders are matched to parameters by name, so renaming one means renaming the
 * other. Failures are passed as type names, not as exceptions, which keeps exception messages out
 * of the log.
 */
using Microsoft.Extensions.Logging;

namespace Gyrodial.Server.Logging;

/// <summary>Every line the server itself logs. None takes a body, a field value or a header.</summary>
internal static partial class ServerLog
{
    /// <summary>
    /// F1 keeps one decimal, so 12.345 is logged as "12.3 ms".
    /// </summary>
    [LoggerMessage(1, LogLevel.Information, "{Method} {Route} api={Api} code={Code} {Ms:F1} ms")]
    public static partial void Request(ILogger log, string method, string route, string api, int code, double ms);

    [LoggerMessage(2, LogLevel.Error, "request failed: {Type}")]
    public static partial void RequestFailed(ILogger log, string? type);

    [LoggerMessage(3, LogLevel.Error, "api {Api} failed: {Type} at {Site}")]
    public static partial void ApiFailed(ILogger log, string api, string? type, string site);

    [LoggerMessage(4, LogLevel.Warning, "content {File} could not be read ({Type}); the last good one stays")]
    public static partial void ContentUnreadable(ILogger log, string file, string type);

    [LoggerMessage(5, LogLevel.Information, "listening on {Address}, store {Kind}")]
    public static partial void Listening(ILogger log, string address, string kind);

    /// <summary>
    /// StartAsync calls this only when the sweep removed something, so a start without leftovers
    /// logs no line.
    /// </summary>
    [LoggerMessage(6, LogLevel.Information, "removed {Count} unfinished uploads")]
    public static partial void UploadsSwept(ILogger log, int count);
}
