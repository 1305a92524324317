using System.Text;

namespace GyrodialApp;

/// <summary>
/// A finished request as the error callbacks receive it: where it went, the HTTP status,
/// the transport's error text and the body that came back.
/// </summary>
public sealed class WebRequest
{
    public WebRequest(string url) => this.url = url;

    public readonly string url;

    /// <summary>The HTTP status, 0 when no answer came.</summary>
    public int responseCode { get; internal set; }

    /// <summary>Why the transfer failed; empty when it did not.</summary>
    public string error { get; internal set; } = "";

    /// <summary>True when the server could not be reached, timed out or sent too much.</summary>
    public bool isNetworkError { get; internal set; }

    /// <summary>True when the server answered with an error status.</summary>
    public bool isHttpError => responseCode >= 400;

    public byte[] data { get; internal set; } = [];

    /// <summary>The body as UTF-8 text.</summary>
    public string text => Encoding.UTF8.GetString(data);
}
