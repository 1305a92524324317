/*
 * Turns a JsonObject into the signed form post the server expects and checks the shape of the
 * reply. Control runs from PostAsync, which adds the common fields and encodes the receipt,
 * through PostReceiptAsync, which signs it, and PostFormAsync, which builds the request, to
 * SendAsync, which parses the answer. A test can enter at a later step to supply its own receipt,
 * form or request.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gyrodial.Server.Tests;

/// <summary>Posts the way the application does: JSON, Base64 receipt, rand and sign in a form.</summary>
public sealed class EnvelopeClient : IDisposable
{
    public HttpClient Http { get; }
    public string Template { get; }

    public EnvelopeClient(Uri baseAddress, string template)
    {
        // The trailing slash matters: with it "config.php" resolves below gyrodial/, and
        // "../fb/send.php" climbs to fb/ beside it.
        Http = new HttpClient { BaseAddress = new Uri(baseAddress, "gyrodial/"), Timeout = TimeSpan.FromSeconds(20) };
        Template = template;
    }

    /// <summary>
    /// Fills the template with the receipt as {0} and rand as {1}, then keeps the middle 16 of the
    /// 32 MD5 hex digits, positions 8 to 23. The server must hold the same template.
    /// </summary>
    public static string Sign(string template, string receipt, string rand)
    {
        var hex = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(string.Format(CultureInfo.InvariantCulture, template, receipt, rand))));
        return hex.Substring(8, 16).ToUpperInvariant();
    }

    public static string Receipt(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json));

    /// <summary>The request as the client sends it: its fields, then the common ones.</summary>
    public static JsonObject WithCommon(JsonObject fields)
    {
        // Writes into the caller's object and overwrites these fields, while a "plat" set by the
        // caller survives.
        fields["app"] = "com.tarnwick.gyrodial";
        fields["ver"] = 1023;
        fields["channel"] = "MI";
        fields["lang"] = "zh_CN";
        if (!fields.ContainsKey("plat"))
            fields["plat"] = "Android";
        return fields;
    }

    public Task<(int Status, JsonObject Reply)> PostAsync(string api, JsonObject fields) =>
        PostReceiptAsync(api, Receipt(WithCommon(fields).ToJsonString()));

    public Task<(int Status, JsonObject Reply)> PostReceiptAsync(string api, string receipt, string rand = "77") =>
        PostFormAsync(api, new Dictionary<string, string> { ["receipt"] = receipt, ["sign"] = Sign(Template, receipt, rand), ["rand"] = rand });

    public async Task<(int Status, JsonObject Reply)> PostFormAsync(string api, IEnumerable<KeyValuePair<string, string>> form)
    {
        using var content = new FormUrlEncodedContent(form);
        return await SendAsync(new HttpRequestMessage(HttpMethod.Post, api + ".php") { Content = content });
    }

    /// <summary>Sends and insists on a JSON object reply with an integer "code".</summary>
    public async Task<(int Status, JsonObject Reply)> SendAsync(HttpRequestMessage request)
    {
        using (request)
        using (var resp = await Http.SendAsync(request))
        {
            var body = await resp.Content.ReadAsStringAsync();
            Assert.StartsWith("application/json", resp.Content.Headers.ContentType?.MediaType ?? "");
            // An array or a bare value becomes null and fails the next assertion; malformed JSON
            // throws in Parse.
            var reply = JsonNode.Parse(body) as JsonObject;
            Assert.NotNull(reply);
            Assert.Equal(JsonValueKind.Number, reply["code"]?.GetValueKind());
            return ((int)resp.StatusCode, reply);
        }
    }

    public static int Code(JsonObject reply) => reply["code"]!.GetValue<int>();

    /// <summary>The decoded "tips" of a failure (Base64 of UTF-8).</summary>
    public static string Tips(JsonObject reply) =>
        Encoding.UTF8.GetString(Convert.FromBase64String(reply["tips"]!.GetValue<string>()));

    public void Dispose() => Http.Dispose();
}
