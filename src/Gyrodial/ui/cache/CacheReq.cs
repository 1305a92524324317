namespace GyrodialApp;

/// <summary>One download in flight and the requesters waiting for it, in the order they asked.</summary>
public class CacheReq
{
    public string url = "";
    public readonly List<string> listResp = new();

    /// <summary>Store the body over an existing cache entry, which a requester reported broken.</summary>
    public bool replace;

    public CacheReq(string url, string flag)
    {
        this.url = url;
        listResp.Add(flag);
    }
}
