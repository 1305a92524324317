using System.Globalization;
using System.Text.Json.Nodes;

namespace Gyrodial.Load;

/// <summary>The weighted mix of a client's requests, about as an active user's application sends
/// them. An action whose api the server does not answer is reported "not available" and left out.</summary>
public static class LoadMix
{
    /// <summary>A 1×1 PNG: the smallest real picture a post can carry.</summary>
    public static readonly byte[] SmallPicture = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    public static IReadOnlyList<LoadAction> Actions { get; } =
    [
        new("config", 12, (c, u, _, ct) => c.PostAsync("config", new JsonObject { ["guid"] = u.Guid }, ct)),
        new("resource", 6, async (c, u, _, ct) =>
        {
            var a = await c.PostAsync("resource", new JsonObject { ["name"] = "agreement", ["time"] = "" }, ct).ConfigureAwait(false);
            return a;
        }),
        new("userinfo", 8, (c, u, _, ct) => c.PostAsync("userinfo", new JsonObject { ["uid"] = u.Uid, ["token"] = u.Token }, ct)),
        new("topic public", 16, (c, u, _, ct) => TopicPage(c, u, null, ct)),
        new("topic next page", 8, (c, u, _, ct) => TopicPage(c, u, u.NextPage, ct)),
        new("topic replies", 10, (c, u, r, ct) =>
            c.PostAsync("topic", Signed(u, new JsonObject { ["act"] = "topic", ["page"] = -1, ["cnt"] = 10, ["tid"] = PickTopic(u, r) }), ct)),
        new("push reply", 6, (c, u, r, ct) => Push(c, u, "reply", PickTopic(u, r), picture: false, ct)),
        new("push post with picture", 4, (c, u, _, ct) => Push(c, u, "post", null, picture: true, ct)),
        new("message", 6, (c, u, _, ct) => c.PostAsync("message", Signed(u, new JsonObject { ["cnt"] = 20 }), ct)),
        new("feedback fetch", 5, (c, u, _, ct) => c.PostAsync("../fb/fetch", new JsonObject { ["guid"] = u.Guid, ["role"] = "user" }, ct)),
        new("feedback send", 2, (c, u, _, ct) => c.PostAsync("../fb/send", new JsonObject
        {
            ["guid"] = u.Guid, ["type"] = 0, ["ask"] = LoadClient.B64("罗盘在北方偏了两度 " + u.Index.ToString(CultureInfo.InvariantCulture)),
        }, ct)),
        new("share look-up", 5, (c, u, r, ct) => c.PostAsync("../up/share", new JsonObject
        {
            ["act"] = "sel", ["id"] = r.Next(1, 1000).ToString(CultureInfo.InvariantCulture),
        }, ct)),
    ];

    private static JsonObject Signed(LoadUser u, JsonObject fields)
    {
        fields["uid"] = u.Uid;
        fields["token"] = u.Token;
        return fields;
    }

    private static string PickTopic(LoadUser u, Random r)
    {
        lock (u.Topics)
            return u.Topics.Count == 0 ? "1" : u.Topics[r.Next(u.Topics.Count)];
    }

    private static async Task<LoadAnswer> TopicPage(LoadClient c, LoadUser u, string? cursor, CancellationToken ct)
    {
        var fields = Signed(u, new JsonObject { ["act"] = "public", ["page"] = -1, ["cnt"] = 10 });
        if (!string.IsNullOrEmpty(cursor))
            fields["iid"] = cursor;
        var a = await c.PostAsync("topic", fields, ct).ConfigureAwait(false);
        if (a.Failure is null && a.Reply is { } reply)
        {
            u.NextPage = reply["arg"]?["iid"]?.ToString();
            if (reply["items"] is JsonArray items)
            {
                lock (u.Topics)
                {
                    foreach (var item in items)
                    {
                        if (item?["id"]?.ToString() is { Length: > 0 } id && u.Topics.Count < 50 && !u.Topics.Contains(id))
                            u.Topics.Add(id);
                    }
                }
            }
        }
        return a;
    }

    /// <summary>A reply or a post with a unique marker in its text; with a picture, the picture goes
    /// first to the address "prepush" gives. The marker is booked as acknowledged or refused.</summary>
    private static async Task<LoadAnswer> Push(LoadClient c, LoadUser u, string act, string? tid, bool picture, CancellationToken ct)
    {
        var marker = "load-" + u.Index.ToString(CultureInfo.InvariantCulture) + "-" + (++u.Posts).ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8];
        var image = "";
        if (picture)
        {
            var pre = await c.PostAsync("prepush", Signed(u, new JsonObject { ["act"] = act }), ct).ConfigureAwait(false);
            if (pre.Failure is not null || pre.NotAvailable)
                return pre;
            image = pre.Reply?["image"]?.ToString().Replace("\\/", "/", StringComparison.Ordinal) ?? "";
            if (image.Length > 0)
            {
                using var body = new ByteArrayContent(SmallPicture);
                body.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("image/png");
                try
                {
                    using var put = await c.Http.PutAsync(new Uri(image, UriKind.RelativeOrAbsolute), body, ct).ConfigureAwait(false);
                    if (!put.IsSuccessStatusCode)
                        return new LoadAnswer(0, null, "picture upload " + ((int)put.StatusCode).ToString(CultureInfo.InvariantCulture));
                }
                catch (HttpRequestException e)
                {
                    return new LoadAnswer(0, null, "picture upload " + e.HttpRequestError.ToString());
                }
            }
        }
        var fields = new JsonObject { ["act"] = act, ["image"] = image, ["message"] = LoadClient.B64(marker) };
        if (tid is not null)
            fields["tid"] = tid;
        var a = await c.PostAsync("push", Signed(u, fields), ct).ConfigureAwait(false);
        if (a.NotAvailable)
            return a;
        if (a.Failure is null)
        {
            u.Acknowledged.Add(marker);
            lock (u.Where)
                u.Where[marker] = tid;
            if (image.Length > 0)
                u.Pictures.Add(image);
        }
        else if (a.Reply is not null)
        {
            // Only a refusal is "told failed"; a post whose answer never came may or may not be stored.
            u.Refused.Add(marker);
        }
        return a;
    }
}
