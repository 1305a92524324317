/*
 * Middleware that times the rest of the pipeline, turns an escaping exception into a 500 reply and
 * then writes the log line. It learns the api and the reply code from HttpContext.Items, where
 * ReplyWriter leaves them while the request runs. It therefore covers only what is registered
 * after it.
 */
using System.Diagnostics;
using Gyrodial.Server.Logging;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace Gyrodial.Server.Web;

/// <summary>One log line per request: method, route pattern, api, code and time. Never a body,
/// a field value, a header, a query or a raw path (which could carry anything).</summary>
public sealed class RequestLog
{
    private readonly RequestDelegate _next;
    private readonly ILogger _log;

    public RequestLog(RequestDelegate next, ILoggerFactory loggers)
    {
        ArgumentNullException.ThrowIfNull(loggers);
        _next = next;
        _log = loggers.CreateLogger("Gyrodial.Server.Requests");
    }

    public async Task InvokeAsync(HttpContext http)
    {
        ArgumentNullException.ThrowIfNull(http);
        var start = Stopwatch.GetTimestamp();
        try
        {
            // A cancelled request is not caught below and propagates, but the finally block still
            // logs it.
            await _next(http).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Only the exception's type is passed on, since its message could quote request data.
            ServerLog.RequestFailed(_log, e.GetType().FullName);
            // If the response has already started, this only records the code and writes nothing.
            await ReplyWriter.WriteAsync(http, ApiReply.Fail(ApiCode.InternalError, Tips.Internal), StatusCodes.Status500InternalServerError).ConfigureAwait(false);
        }
        finally
        {
            if (_log.IsEnabled(LogLevel.Information))
            {
                var route = (http.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "-";
                var api = http.Items.TryGetValue(ReplyWriter.ApiItem, out var a) ? a as string ?? "-" : "-";
                // The noted code wins over the HTTP status, because WriteAsync sends status 200 by
                // default even for a refusal.
                var code = http.Items.TryGetValue(ReplyWriter.CodeItem, out var c) && c is int ci ? ci : http.Response.StatusCode;
                var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                ServerLog.Request(_log, SafeMethod(http.Request.Method), route, api, code, ms);
            }
        }
    }

    /// <summary>
    /// The method is text chosen by the client, so it is mapped to a fixed set; PATCH becomes
    /// OTHER.
    /// </summary>
    private static string SafeMethod(string method) =>
        HttpMethods.IsGet(method) ? "GET" : HttpMethods.IsPost(method) ? "POST" : HttpMethods.IsPut(method) ? "PUT"
        : HttpMethods.IsHead(method) ? "HEAD" : HttpMethods.IsDelete(method) ? "DELETE" : "OTHER";
}
