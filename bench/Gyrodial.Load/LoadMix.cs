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

    /// <summary>A whole share file as the application writes one: a rhythm of 40 readings with its
    /// description, in the compressed share format (header: properties, 4 MiB dictionary, the
    /// 982-byte length; then the LZMA stream), so the files a load leaves behind open in the application.</summary>
    public static readonly byte[] ShareFile = Convert.FromBase64String(
        "XQAAQADWAwAAAAAAAAARiAkHMjvgXU2w+0PqE0tUiO/YjADYkCHiK5y76zpFOD8mY6/XSrrKnjd+X/zvnaP3TP7BpGXTJmPzJzI0Kxn5dgp4BHWM4yItBml9WFYGYY9KZ1JGvCNNNHy/" +
        "ZhLfPIWU0DBahYTqWfqn/KDFZPQ9+fxQ4TGYkRQqKrBn89yn25QhRv1Ej+brWHQIxDyAVHr9Qq20d/4ZgOrrKmpQm7gdKNeH90VqvLPYZtiNjIveUivMc5SDI9UKuAPYdCqHKIMTV4Ap" +
        "IWfGo0+9rDrrTvWZePO4x8QS35jUDZQJ69tYds0A");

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
            c.PostAsync("topic", Signed(u, new JsonObject { ["act"] = "topic", ["page"] = -1, ["cnt"] = 10, ["tid"] = PickTopic(u, r) ?? "1" }), ct)),
        new("push reply", 6, async (c, u, r, ct) =>
        {
            // No topic seen yet: look at the public list first, and open a topic when there is none.
            if (PickTopic(u, r) is null)
                await TopicPage(c, u, null, ct).ConfigureAwait(false);
            return PickTopic(u, r) is { } tid
                ? await Push(c, u, "reply", tid, picture: false, ct).ConfigureAwait(false)
                : await Push(c, u, "post", null, picture: true, ct).ConfigureAwait(false);
        }),
        new("push post with picture", 4, (c, u, _, ct) => Push(c, u, "post", null, picture: true, ct)),
        new("message", 6, (c, u, _, ct) => c.PostAsync("message", Signed(u, new JsonObject { ["cnt"] = 20 }), ct)),
        new("feedback fetch", 5, (c, u, _, ct) => FeedbackFetch(c, u, ct)),
        new("feedback send", 2, (c, u, _, ct) => c.PostAsync("../fb/send", new JsonObject
        {
            ["guid"] = u.Guid,
            ["reason"] = u.Reason,
            ["content"] = LoadClient.B64("罗盘在北方偏了两度 " + u.Index.ToString(CultureInfo.InvariantCulture)),
            ["contact"] = LoadClient.B64(u.Mail),
            ["info"] = LoadClient.B64("load client " + u.Index.ToString(CultureInfo.InvariantCulture)),
        }, ct)),
        new("share upload", 1, (c, u, _, ct) => ShareUpload(c, u, ct)),
        new("share look-up", 5, (c, u, r, ct) => c.PickShare(r) is { } id
            ? c.PostAsync("../up/share", Signed(u, new JsonObject { ["act"] = "sel", ["id"] = id }), ct)
            : ShareUpload(c, u, ct)),
    ];

    private static JsonObject Signed(LoadUser u, JsonObject fields)
    {
        fields["uid"] = u.Uid;
        fields["token"] = u.Token;
        return fields;
    }

    private static string? PickTopic(LoadUser u, Random r)
    {
        lock (u.Topics)
            return u.Topics.Count == 0 ? null : u.Topics[r.Next(u.Topics.Count)];
    }

    /// <summary>The feedback page: the reasons a user may pick, the public answers and this installation's own.</summary>
    private static async Task<LoadAnswer> FeedbackFetch(LoadClient c, LoadUser u, CancellationToken ct)
    {
        var a = await c.PostAsync("../fb/fetch", new JsonObject { ["guid"] = u.Guid, ["role"] = "user" }, ct).ConfigureAwait(false);
        if (a.Failure is null && a.Reply?["reasons"] is JsonArray { Count: > 0 } reasons
            && reasons[0]?["id"]?.ToString() is { } first && int.TryParse(first, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
            u.Reason = id;
        return a;
    }

    /// <summary>A share as the application sends it: a key from the server, the file uploaded to it
    /// with the session token, then registered; the new id joins the ids every client looks up.</summary>
    private static async Task<LoadAnswer> ShareUpload(LoadClient c, LoadUser u, CancellationToken ct)
    {
        var key = await c.PostAsync("../up/share", Signed(u, new JsonObject { ["act"] = "key" }), ct).ConfigureAwait(false);
        if (key.Failure is not null || key.NotAvailable)
            return key;
        var path = key.Reply?["path"]?.ToString() ?? "";
        if (await c.PutObjectAsync(path, ShareFile, u.Token, ct).ConfigureAwait(false) is { } failure)
            return new LoadAnswer(key.Milliseconds, null, failure);
        var ins = await c.PostAsync("../up/share", Signed(u, new JsonObject
        {
            ["act"] = "ins", ["path"] = path, ["comment"] = "T:rhythm",
            ["name"] = LoadClient.B64("load " + u.Index.ToString(CultureInfo.InvariantCulture) + ".rhythm"),
        }), ct).ConfigureAwait(false);
        if (ins.Failure is null && ins.Reply?["id"]?.ToString() is { Length: > 0 } id)
            c.AddShare(id);
        return ins;
    }

    private static async Task<LoadAnswer> TopicPage(LoadClient c, LoadUser u, string? cursor, CancellationToken ct)
    {
        var fields = Signed(u, new JsonObject { ["act"] = "public", ["page"] = -1, ["cnt"] = 10 });
        if (!string.IsNullOrEmpty(cursor))
            fields["iid"] = cursor;
        var a = await c.PostAsync("topic", fields, ct).ConfigureAwait(false);
        if (a.Failure is null && a.Reply is { } reply)
        {
            // The next page starts after the last row's "time", as the application pages.
            u.NextPage = reply["items"] is JsonArray { Count: 10 } full ? full[^1]?["time"]?.ToString() : null;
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
            image = pre.Reply?["image"]?.ToString() ?? "";
            if (await c.PutObjectAsync(image, SmallPicture, u.Token, ct).ConfigureAwait(false) is { } failure)
                return new LoadAnswer(pre.Milliseconds, null, "picture upload " + failure);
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
