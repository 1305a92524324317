/*
 * Gives tests the steps of posting a picture as extension methods on TestServer. The usual path is
 * Key, which asks for an upload key, then Upload, which puts the bytes under it, then Push, which
 * names the key as its image; Topic runs all three and returns the new id. Key, Topic and List
 * assert success themselves, while Upload, Download and Push hand back the outcome so a test can
 * expect a refusal.
 */
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.PixelFormats;

namespace Gyrodial.Server.Tests;

/// <summary>The community's steps as the application and its host take them.</summary>
public static class Posting
{
    /// <summary>
    /// One flat colour drawn in memory, so no picture file is needed; the size is up to the caller.
    /// </summary>
    public static byte[] Png(int w, int h)
    {
        using var image = new Image<Rgba32>(w, h, new Rgba32(200, 40, 30, 255));
        using var ms = new MemoryStream();
        image.SaveAsPng(ms);
        return ms.ToArray();
    }

    public static byte[] Jpeg(int w, int h)
    {
        using var image = new Image<Rgba32>(w, h, new Rgba32(20, 140, 30, 255));
        using var ms = new MemoryStream();
        image.SaveAsJpeg(ms);
        return ms.ToArray();
    }

    /// <summary>"prepush": the issued key.</summary>
    public static async Task<string> Key(this TestServer s, string? token, string act = "post", string? tid = null, string? uid = null)
    {
        var fields = new JsonObject { ["act"] = act };
        // Optional fields are left out when null, so the server sees them as absent and not as an
        // empty value.
        if (tid is not null) fields["tid"] = tid;
        if (uid is not null) fields["uid"] = uid;
        var r = await s.As("prepush", token, fields);
        Assert.Equal(200, r.Code());
        return r.Reply["image"]!.GetValue<string>();
    }

    /// <summary>The host's upload: PUT with the session token.</summary>
    public static async Task<(int Status, int Code)> Upload(this TestServer s, string key, string? token, byte[] data)
    {
        using var http = new HttpClient { BaseAddress = s.Server.BaseAddress };
        using var req = new HttpRequestMessage(HttpMethod.Put, "oss/" + key) { Content = new ByteArrayContent(data) };
        // Without a token no Authorization header is sent, which lets a test upload as a stranger.
        if (token is not null)
            req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        HttpResponseMessage resp;
        try
        {
            resp = await http.SendAsync(req);
        }
        catch (HttpRequestException)
        {
            // The server may answer 413 and close before a body over the cap is all sent.
            return (413, 413);
        }
        using var _ = resp;
        var body = await resp.Content.ReadAsStringAsync();
        // A JSON reply without a code gives 0; a body that is not JSON makes Parse throw.
        var code = JsonNode.Parse(body)?["code"]?.GetValue<int>() ?? 0;
        return ((int)resp.StatusCode, code);
    }

    /// <summary>
    /// Reads the body whatever the status, and Type is null when the reply names no content type.
    /// </summary>
    public static async Task<(int Status, byte[] Body, string? Type)> Download(this TestServer s, string path)
    {
        using var http = new HttpClient { BaseAddress = s.Server.BaseAddress };
        using var resp = await http.GetAsync(path);
        return ((int)resp.StatusCode, await resp.Content.ReadAsByteArrayAsync(), resp.Content.Headers.ContentType?.MediaType);
    }

    /// <summary>
    /// The message goes through Accounts.B64 here, so callers pass plain text.
    /// </summary>
    public static Task<(int Status, JsonObject Reply)> Push(this TestServer s, string? token, string act, string image, string message, string? tid = null)
    {
        var fields = new JsonObject { ["act"] = act, ["image"] = image, ["message"] = Accounts.B64(message) };
        if (tid is not null) fields["tid"] = tid;
        return s.As("push", token, fields);
    }

    /// <summary>A topic with an uploaded picture: its id.</summary>
    public static async Task<string> Topic(this TestServer s, string token, string message = "看这个罗盘")
    {
        var key = await s.Key(token);
        // The key must have its bytes before Push refers to it, so a failed upload stops here
        // instead of surfacing as an odd push error.
        Assert.Equal(200, (await s.Upload(key, token, Png(40, 30))).Code);
        var r = await s.Push(token, "post", key, message);
        Assert.Equal(200, r.Code());
        return r.Reply["id"]!.GetValue<string>();
    }

    public static async Task<JsonArray> List(this TestServer s, string? token, string act, string? iid = null, string? tid = null, int cnt = 10)
    {
        var fields = new JsonObject { ["act"] = act, ["page"] = -1, ["cnt"] = cnt };
        if (iid is not null) fields["iid"] = iid;
        if (tid is not null) fields["tid"] = tid;
        var r = await s.As("topic", token, fields);
        Assert.Equal(200, r.Code());
        return r.Reply["items"]!.AsArray();
    }
}
