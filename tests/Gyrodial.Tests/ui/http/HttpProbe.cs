/*
 * Records network callbacks as short strings, so a test can compare kind, order and flag in a
 * single assertion. The latest reply, request and data are kept beside the journal for closer
 * checks.
 */
namespace Gyrodial.Tests.ui.http;

/// <summary>A sender that writes down every network callback it gets, in order.</summary>
public sealed class HttpProbe : BaseUI
{
    public readonly List<string> Journal = new();
    public JsonValue? Reply;
    public object? Request;
    public byte[]? Data;

    public override void OnHttpResponse(string api, JsonValue json, object? flag)
    {
        Reply = json;
        Journal.Add($"resp:{api}:{flag}");
    }

    public override void OnHttpError(string api, object? request, object? flag)
    {
        Request = request;
        // A null request is written as none, which separates a failure before anything was sent
        // from one that has a request to inspect.
        Journal.Add($"error:{api}:{flag}:{(request == null ? "none" : "request")}");
    }

    public override void OnHttpDone(string api, object? flag) => Journal.Add($"done:{api}:{flag}");

    public override void OnDownloadResponse(string url, byte[] data, object? flag)
    {
        Data = data;
        // The URL is left out of download entries, so expected journals need not contain the
        // server's address.
        Journal.Add($"dresp:{flag}");
    }

    public override void OnDownloadError(string url, object? request, object? flag)
    {
        Request = request;
        Journal.Add($"derror:{flag}:{(request == null ? "none" : "request")}");
    }

    public override void OnDownloadDone(string url, object? flag) => Journal.Add($"ddone:{flag}");

    /// <summary>
    /// Stays true after the first done entry, so waiting for a second request needs a fresh probe.
    /// Both prefixes are needed because "ddone:" does not start with "done:".
    /// </summary>
    public bool Finished => Journal.Any(j => j.StartsWith("done:") || j.StartsWith("ddone:"));

    public static HttpProbe Create(string name = "sender") => new SceneObject(name).AddComponent<HttpProbe>();
}
