using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Http.Headers;
using Gyrodial.Tests.ui.http;

namespace Gyrodial.Tests.shell;

/// <summary>A front for the real server that holds back the answers to one path for a while, then passes them on.</summary>
public sealed class SlowFront : IDisposable
{
    static readonly HttpClient Client = new();
    readonly RawServer raw = new();

    /// <summary>When each answer went back, by path, in the order they went.</summary>
    public readonly ConcurrentQueue<(string path, long at)> Answered = new();

    public SlowFront(string target, string slowPath, TimeSpan delay)
    {
        raw.Respond = async (req, s, t) =>
        {
            if (req.Path.StartsWith(slowPath, StringComparison.Ordinal))
                await Task.Delay(delay, t);
            using var message = new HttpRequestMessage(new HttpMethod(req.Method), target.TrimEnd('/') + req.Path);
            if (req.Body.Length > 0)
            {
                message.Content = new ByteArrayContent(req.Body);
                message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(req.Headers["content-type"]);
            }
            using var answer = await Client.SendAsync(message, t);
            byte[] body = await answer.Content.ReadAsByteArrayAsync(t);
            Answered.Enqueue((req.Path, Stopwatch.GetTimestamp()));
            await RawServer.Reply(s, (int)answer.StatusCode, body, answer.Content.Headers.ContentType?.ToString() ?? "text/plain", t);
        };
    }

    public string Root => raw.Root;
    public IEnumerable<RawRequest> Requests => raw.Requests;

    public void Dispose() => raw.Dispose();
}
