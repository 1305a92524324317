using System.Net;

namespace GyrodialApp;

/// <summary>
/// The one HTTP client of the application: form posts and GETs with a time-out covering the
/// whole transfer and a ceiling on the body, ending in a <see cref="WebRequest"/>, never a throw.
/// </summary>
public static class HttpTransport
{
    public const long MAX_REPLY = 1L << 20;
    public const long MAX_DOWNLOAD = 16L << 20;

    /// <summary>Ten seconds from sending to the last byte; tests shorten it.</summary>
    public static TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(10);

    static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        // Pooled connections are renewed so a changed address of the server is noticed.
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AutomaticDecompression = DecompressionMethods.All,
        UseCookies = false,
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    /// <summary>Posts the form to the address <paramref name="urlOf"/> gives once the server's address is known.</summary>
    public static Task<WebRequest> PostFormAsync(Func<string> urlOf, IEnumerable<KeyValuePair<string, string>> form) =>
        SendAsync(urlOf, url => new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(form) }, MAX_REPLY, Timeout);

    public static Task<WebRequest> GetAsync(string url) => GetAsync(url, Timeout);

    /// <summary>A GET with its own time-out (the web texts allow less than the apis).</summary>
    public static Task<WebRequest> GetAsync(string url, TimeSpan timeLimit) =>
        SendAsync(() => url, u => new HttpRequestMessage(HttpMethod.Get, u), MAX_DOWNLOAD, timeLimit);

    static async Task<WebRequest> SendAsync(Func<string> urlOf, Func<Uri, HttpRequestMessage> build, long limit, TimeSpan timeLimit)
    {
        using var timeout = new CancellationTokenSource(timeLimit);
        string? waitError = null;
        try
        {
            await ServerAddress.WhenReady.WaitAsync(timeout.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            waitError = "timed out waiting for the server to start";
        }
        catch (Exception e)
        {
            waitError = "the server did not start: " + e.GetBaseException().Message;
        }
        var request = new WebRequest(urlOf());
        if (waitError != null)
            return Fail(request, waitError);
        if (!Uri.TryCreate(request.url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return Fail(request, "not an http or https address");
        try
        {
            using HttpRequestMessage message = build(uri);
            using HttpResponseMessage response = await Client
                .SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            request.responseCode = (int)response.StatusCode;
            if (response.Content.Headers.ContentLength > limit)
                return Fail(request, TooLarge(limit));
            byte[]? body = await ReadLimitedAsync(response.Content, limit, timeout.Token).ConfigureAwait(false);
            if (body == null)
                return Fail(request, TooLarge(limit));
            request.data = body;
            if (request.isHttpError)
                request.error = "HTTP/1.1 " + request.responseCode.ToString(System.Globalization.CultureInfo.InvariantCulture)
                    + " " + response.ReasonPhrase;
            return request;
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            return Fail(request, "Request timeout");
        }
        catch (HttpRequestException e)
        {
            return Fail(request, e.Message);
        }
        catch (IOException e)
        {
            return Fail(request, e.Message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever went wrong, the sender still gets its error and done callbacks.
            return Fail(request, e.GetType().Name + ": " + e.Message);
        }
    }

    // Reads at most limit bytes; none when the body is longer.
    static async Task<byte[]?> ReadLimitedAsync(HttpContent content, long limit, CancellationToken token)
    {
        using Stream stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new MemoryStream();
        byte[] chunk = new byte[81920];
        int n;
        while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > limit)
                return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    static string TooLarge(long limit) =>
        "body larger than " + (limit >> 20).ToString(System.Globalization.CultureInfo.InvariantCulture) + " MiB";

    static WebRequest Fail(WebRequest request, string error)
    {
        request.isNetworkError = true;
        request.error = error;
        request.data = [];
        return request;
    }

}
