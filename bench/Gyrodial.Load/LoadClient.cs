using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gyrodial.Load;

/// <summary>Posts exactly as the application does: the JSON request with its common fields,
/// Base64 in "receipt", a random "rand" and the "sign" of the two, as a form.</summary>
public sealed class LoadClient(HttpClient http, string template)
{
    public HttpClient Http => http;

    public static string Sign(string template, string receipt, string rand)
    {
        var hex = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(string.Format(CultureInfo.InvariantCulture, template, receipt, rand))));
        return hex.Substring(8, 16).ToUpperInvariant();
    }

    private readonly List<string> _shares = [];

    /// <summary>Ids of the shares clients have registered, for look-ups.</summary>
    public void AddShare(string id)
    {
        lock (_shares)
            _shares.Add(id);
    }

    public string? PickShare(Random r)
    {
        ArgumentNullException.ThrowIfNull(r);
        lock (_shares)
            return _shares.Count == 0 ? null : _shares[r.Next(_shares.Count)];
    }

    /// <summary>Uploads to the object store under a key the server issued, with the session token as
    /// the desktop host does; null when the server stored it, else the kind of failure.</summary>
    public async Task<string?> PutObjectAsync(string key, byte[] data, string token, CancellationToken ct)
    {
        if (key.Length == 0)
            return "no key";
        using var request = new HttpRequestMessage(HttpMethod.Put, ObjectAddress(key)) { Content = new ByteArrayContent(data) };
        request.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/octet-stream");
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        try
        {
            using var resp = await http.SendAsync(request, ct).ConfigureAwait(false);
            var body = await resp.Content.ReadAsStringAsync(ct).ConfigureAwait(false);
            int? code = null;
            try
            {
                code = JsonNode.Parse(body)?["code"]?.GetValue<int>();
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
            {
            }
            return resp.IsSuccessStatusCode && code == 200 ? null
                : ((int)resp.StatusCode).ToString(CultureInfo.InvariantCulture) + " code " + (code?.ToString(CultureInfo.InvariantCulture) ?? "none");
        }
        catch (TaskCanceledException) when (!ct.IsCancellationRequested)
        {
            return "timeout";
        }
        catch (HttpRequestException e)
        {
            return e.HttpRequestError.ToString();
        }
    }

    /// <summary>Where the object store serves a key.</summary>
    public static Uri ObjectAddress(string key) => new("oss/" + key, UriKind.Relative);

    public static string B64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    /// <summary>Posts <paramref name="api"/> (relative to "/gyrodial/", so "../fb/fetch" reaches a sibling
    /// folder) and gives the reply's "code" (or the failure's kind) with the time it took.</summary>
    public async Task<LoadAnswer> PostAsync(string api, JsonObject fields, CancellationToken ct)
    {
        fields["app"] = "com.tarnwick.gyrodial";
        fields["ver"] = 1023;
        fields["channel"] = "MI";
        fields["lang"] = "zh_CN";
        fields["plat"] ??= "Android";
        var receipt = Convert.ToBase64String(Encoding.UTF8.GetBytes(fields.ToJsonString()));
        var rand = RandomNumberGenerator.GetInt32(0, 9999).ToString(CultureInfo.InvariantCulture);
        var form = new Dictionary<string, string> { ["receipt"] = receipt, ["rand"] = rand, ["sign"] = Sign(template, receipt, rand) };
        var clock = Stopwatch.StartNew();
        try
        {
            using var content = new FormUrlEncodedContent(form);
            using var resp = await http.PostAsync(new Uri("gyrodial/" + api + ".php", UriKind.Relative), content, ct).ConfigureAwait(false);
            var body = await resp.Content.ReadAsStringAsync(ct).ConfigureAwait(false);
            var ms = clock.Elapsed.TotalMilliseconds;
            if ((int)resp.StatusCode >= 500)
                return new LoadAnswer(ms, null, "http " + ((int)resp.StatusCode).ToString(CultureInfo.InvariantCulture));
            JsonObject? reply;
            try
            {
                reply = JsonNode.Parse(body) as JsonObject;
            }
            catch (JsonException)
            {
                reply = null;
            }
            if (reply?["code"] is not JsonValue code || !code.TryGetValue<int>(out var c))
                return new LoadAnswer(ms, null, "reply without a code");
            return new LoadAnswer(ms, reply, c == 200 ? null : "code " + c.ToString(CultureInfo.InvariantCulture));
        }
        catch (TaskCanceledException) when (!ct.IsCancellationRequested)
        {
            return new LoadAnswer(clock.Elapsed.TotalMilliseconds, null, "timeout");
        }
        catch (HttpRequestException e)
        {
            return new LoadAnswer(clock.Elapsed.TotalMilliseconds, null, "connection " + (e.HttpRequestError.ToString()));
        }
    }
}
