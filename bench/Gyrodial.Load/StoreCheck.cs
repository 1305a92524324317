using System.Globalization;
using System.Text.Json.Nodes;

namespace Gyrodial.Load;

/// <summary>After the load: every account signs in again as itself, every acknowledged post is
/// listed exactly once, no refused one is listed, and every picture of a listed post can be fetched.</summary>
public static class StoreCheck
{
    private const int MaxPages = 200;
    private const int PageSize = 50;

    public static async Task RunAsync(LoadClient client, IReadOnlyList<LoadUser> users, LoadReport report, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(client);
        ArgumentNullException.ThrowIfNull(users);
        ArgumentNullException.ThrowIfNull(report);
        var faults = new System.Collections.Concurrent.ConcurrentBag<string>();
        var uids = new System.Collections.Concurrent.ConcurrentDictionary<string, int>(StringComparer.Ordinal);
        var checkedAccounts = 0;
        var pictures = 0;
        await Parallel.ForEachAsync(users, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount, CancellationToken = ct }, async (u, token) =>
        {
            if (u.Uid.Length == 0)
                return;
            var again = await client.PostAsync("login", new JsonObject { ["mail"] = u.Mail, ["password"] = LoadClient.B64(u.Password) }, token).ConfigureAwait(false);
            if (again.Reply?["uid"]?.ToString() != u.Uid)
                faults.Add($"{u.Mail} signed up as {u.Uid} but signs in as '{again.Reply?["uid"]}' ({again.Failure})");
            else if (!uids.TryAdd(u.Uid, u.Index))
                faults.Add($"user number {u.Uid} was given to two accounts");
            else
                Interlocked.Increment(ref checkedAccounts);
            u.Token = again.Reply?["token"]?.ToString() ?? u.Token;

            if (u.Acknowledged.IsEmpty && u.Refused.IsEmpty)
                return;
            // What the server lists for this user: its own topics ("self", shown or waiting), its replies
            // still waiting ("review" also holds the waiting topics, already in "self"), and the shown
            // replies of the topics it answered. So the check holds whether posts wait for review or not.
            var listed = await ListAsync(client, u, "self", null, token).ConfigureAwait(false);
            listed += await ListAsync(client, u, "review", null, token, item => item?["rid"]?.ToString() is { } rid && rid != "0").ConfigureAwait(false);
            foreach (var tid in u.Where.Values.Where(t => t is not null).Distinct())
                listed += await ListAsync(client, u, "topic", tid, token).ConfigureAwait(false);
            foreach (var marker in u.Acknowledged)
            {
                var n = Occurrences(listed, marker);
                if (n != 1)
                    faults.Add($"acknowledged post {marker} is listed {n.ToString(CultureInfo.InvariantCulture)} times");
            }
            foreach (var marker in u.Refused)
            {
                if (Occurrences(listed, marker) != 0)
                    faults.Add($"refused post {marker} is listed");
            }
            foreach (var picture in u.Pictures)
            {
                try
                {
                    using var resp = await client.Http.GetAsync(LoadClient.ObjectAddress(picture), token).ConfigureAwait(false);
                    var bytes = await resp.Content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
                    if (!resp.IsSuccessStatusCode || bytes.Length == 0)
                        faults.Add($"picture {picture} of a stored post: status {(int)resp.StatusCode}, {bytes.Length} bytes");
                    else
                        Interlocked.Increment(ref pictures);
                }
                catch (HttpRequestException e)
                {
                    faults.Add($"picture {picture} of a stored post: {e.HttpRequestError}");
                }
            }
        }).ConfigureAwait(false);
        report.AccountsChecked = checkedAccounts;
        report.PicturesChecked = pictures;
        report.PostsAcknowledged = users.Sum(u => u.Acknowledged.Count);
        report.PostsRefused = users.Sum(u => u.Refused.Count);
        report.StoreFaults.AddRange(faults);
    }

    /// <summary>Every page of one list (the rows <paramref name="keep"/> takes), as raw JSON text, following the cursor until it stops.</summary>
    private static async Task<string> ListAsync(LoadClient client, LoadUser u, string act, string? tid, CancellationToken ct, Func<JsonNode?, bool>? keep = null)
    {
        var text = new System.Text.StringBuilder();
        string? cursor = null;
        for (var page = 0; page < MaxPages; page++)
        {
            var fields = new JsonObject { ["act"] = act, ["page"] = -1, ["cnt"] = PageSize, ["uid"] = u.Uid, ["token"] = u.Token };
            if (tid is not null)
                fields["tid"] = tid;
            if (cursor is not null)
                fields["iid"] = cursor;
            var a = await client.PostAsync("topic", fields, ct).ConfigureAwait(false);
            if (a.Reply?["items"] is not JsonArray { Count: > 0 } items)
                break;
            foreach (var item in items)
            {
                if (keep is null || keep(item))
                    text.Append(item?.ToJsonString());
            }
            // A short page is the last; the next starts after the last row's "time".
            var next = items[^1]?["time"]?.ToString();
            if (items.Count < PageSize || string.IsNullOrEmpty(next) || next == cursor)
                break;
            cursor = next;
        }
        return text.ToString();
    }

    /// <summary>How often the marker appears, as plain text or as the Base64 it was sent in.</summary>
    private static int Occurrences(string listed, string marker)
    {
        var n = 0;
        foreach (var form in new[] { marker, LoadClient.B64(marker) })
        {
            for (var at = listed.IndexOf(form, StringComparison.Ordinal); at >= 0; at = listed.IndexOf(form, at + form.Length, StringComparison.Ordinal))
                n++;
        }
        return n;
    }
}
