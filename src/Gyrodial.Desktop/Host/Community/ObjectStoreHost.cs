using System.Net.Http.Headers;
using System.Text.RegularExpressions;
using Gyrodial.Toolkit;
using GyrodialApp;

namespace Gyrodial.Desktop;

/// <summary>
/// "oss_url" and "oss_put_object" over the server's object store: the address of an object (with
/// the style parameter for a preview), and the upload of a file to the key the server issued, with
/// the session token, at most <see cref="MaxUploadBytes"/> and <see cref="Timeout"/>. The upload
/// answers <see cref="Uploaded"/> only when the server said it stored the object.
/// </summary>
public static partial class ObjectStoreHost
{
    public const int Uploaded = 0, BadArgument = 1, FileRefused = 2, NetworkFailed = 3, ServerRefused = 4;
    public const long MaxUploadBytes = 8L << 20;
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    static readonly HttpClient Http = new() { Timeout = Timeout };

    /// <summary>The object's address, or empty text for a key or style that is not well formed.</summary>
    public static string Url(string json, string serverRoot)
    {
        var arg = JsonValue.Parse(json);
        var key = arg?["key"]?.AsString ?? "";
        // The application spells it so.
        var process = arg?["proccess"]?.AsString ?? "";
        if (!IsKey(key) || (process.Length > 0 && !StylePattern().IsMatch(process)))
            return "";
        var url = serverRoot.TrimEnd('/') + "/oss/" + key;
        return process.Length > 0 ? url + "?x-oss-process=" + Uri.EscapeDataString(process) : url;
    }

    /// <summary>Uploads "file" to the key "name"; blocks the caller for at most <see cref="Timeout"/>.</summary>
    public static int Put(string json, string serverRoot, string? token, Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var arg = JsonValue.Parse(json);
        var key = arg?["name"]?.AsString ?? "";
        var file = arg?["file"]?.AsString ?? "";
        if (!IsKey(key) || file.Length == 0)
        {
            log("oss_put_object: no valid key or file");
            return BadArgument;
        }
        var data = RegularFile.ReadAll(file, MaxUploadBytes, out _, out var error);
        if (data is null)
        {
            log("oss_put_object: the file is refused: " + error);
            return FileRefused;
        }
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Put, serverRoot.TrimEnd('/') + "/oss/" + key)
            {
                Content = new ByteArrayContent(data),
            };
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
            if (!string.IsNullOrEmpty(token))
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            // The bridge call is synchronous: the posting panel waits for this answer.
            using var response = Http.Send(request);
            using var reader = new StreamReader(response.Content.ReadAsStream());
            var body = reader.ReadToEnd();
            var code = GJson.GetInt(JsonValue.Parse(body), "code", 0);
            if (response.IsSuccessStatusCode && code == 200)
                return Uploaded;
            log($"oss_put_object: refused with status {(int)response.StatusCode}, code {code}");
            return ServerRefused;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            log("oss_put_object: " + (e is TaskCanceledException ? "no answer within 10 s" : e.GetType().Name));
            return NetworkFailed;
        }
    }

    /// <summary>Keys as the server makes them: lower-case segments, no "..", no leading "/".</summary>
    public static bool IsKey(string key) => key.Length <= 128 && KeyPattern().IsMatch(key);

    [GeneratedRegex(@"^[a-z]{1,16}/[0-9]{1,19}/[0-9a-f]{32}\.[a-z0-9]{1,8}\z", RegexOptions.CultureInvariant)]
    private static partial Regex KeyPattern();

    [GeneratedRegex(@"^style/[a-z0-9_]{1,32}\z", RegexOptions.CultureInvariant)]
    private static partial Regex StylePattern();
}
