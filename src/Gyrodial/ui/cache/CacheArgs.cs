namespace GyrodialApp;

/// <summary>The value of a "req_cache" event: which file, from where, and who asks.</summary>
public class CacheArgs
{
    public string key = "";
    public string url = "";
    public string flag = "";

    /// <summary>The requester found the cached body for this key unusable: the new download replaces it.</summary>
    public bool broken;

    public CacheArgs() { }

    public CacheArgs(string key, string url, string flag, bool broken = false)
    {
        this.key = key;
        this.url = url;
        this.flag = flag;
        this.broken = broken;
    }
}
