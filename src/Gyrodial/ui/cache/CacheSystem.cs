using System.Globalization;

namespace GyrodialApp;

/// <summary>
/// Fetches remote pictures for any number of requesters: one download per key at a time,
/// stored in the file cache, each requester told by its own "resp_cache" event.
/// </summary>
public class CacheSystem : BaseUI
{
    public const string REQ_CACHE = "req_cache";
    public const string RESP_CACHE = "resp_cache";

    public readonly Dictionary<string, CacheReq> dicReq = new();

    // Re-entrant: a requester told under it may ask again on the same thread.
    readonly object gate = new();

    static long lastFlag;

    public override void OnEvent(UIEvent evt)
    {
        if (evt.name == REQ_CACHE && evt.value is CacheArgs args)
            RequestCache(args);
    }

    public void RequestCache(CacheArgs args)
    {
        lock (gate)
        {
            if (FindRequest(args.key))
                AddResponse(args);
            else
                AddRequest(args);
        }
    }

    public bool FindRequest(string key)
    {
        lock (gate)
            return dicReq.ContainsKey(key);
    }

    /// <summary>A new request under its key, then its download; it always goes to the network.</summary>
    public void AddRequest(CacheArgs args)
    {
        lock (gate)
        {
            dicReq[args.key] = new CacheReq(args.url, args.flag) { replace = args.broken };
            HttpDownload(args.url, false, args.key);
        }
    }

    /// <summary>Joins a download already under way.</summary>
    public void AddResponse(CacheArgs args)
    {
        lock (gate)
        {
            if (!dicReq.TryGetValue(args.key, out CacheReq? req))
                return;
            req.listResp.Add(args.flag);
            req.replace |= args.broken;
        }
    }

    /// <summary>Takes the request out of the map; none when it was not waiting.</summary>
    public CacheReq? RemoveRequest(string key)
    {
        lock (gate)
            return dicReq.Remove(key, out CacheReq? req) ? req : null;
    }

    /// <summary>
    /// Ends the request and tells each of its requesters, in order. The request leaves the map
    /// first, so one that asks again from its handler starts a fresh download.
    /// </summary>
    public void Notify(string key, bool succ)
    {
        lock (gate)
        {
            CacheReq? req = RemoveRequest(key);
            if (req == null)
                return;
            foreach (string flag in req.listResp.ToArray())
                PushEvent(RESP_CACHE + key + flag, succ);
        }
    }

    public override void OnDownloadResponse(string url, byte[] data, object? flag)
    {
        if (flag is not string key)
            return;
        lock (gate)
        {
            if (!dicReq.TryGetValue(key, out CacheReq? req))
                return;
            Store(key, data, req.replace);
            Notify(key, true);
        }
    }

    public override void OnDownloadError(string url, object? request, object? flag)
    {
        if (flag is not string key)
            return;
        lock (gate)
        {
            if (dicReq.ContainsKey(key))
                Notify(key, false);
        }
    }

    // The first body stored for a key stays, unless its requester found it broken.
    static void Store(string key, byte[] data, bool replace)
    {
        string path = FileManager.GetCachePath(key);
        if (!replace && File.Exists(path))
            return;
        AtomicFile.Write(path, data);
    }

    /// <summary>
    /// Milliseconds from 1970-01-01 to now, both in local time; never the same twice in a run,
    /// so two requesters in one millisecond still get events of their own.
    /// </summary>
    public static string GetUniqueFlag()
    {
        long now = (long)(DateTime.Now - new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Local)).TotalMilliseconds;
        long flag;
        long last;
        do
        {
            last = Interlocked.Read(ref lastFlag);
            flag = Math.Max(now, last + 1);
        }
        while (Interlocked.CompareExchange(ref lastFlag, flag, last) != last);
        return flag.ToString(CultureInfo.InvariantCulture);
    }
}
