namespace GyrodialApp;

/// <summary>
/// The named remote texts, on the persistent "GameSystem" object: one <see cref="GRes"/> per
/// name for the whole run, refreshed from the service by <see cref="Check"/>.
/// </summary>
public class ResSystem : BaseUI
{
    public static readonly Dictionary<string, GRes> DicRes = new();

    readonly HashSet<string> pending = new();

    /// <summary>Whether a check is still waiting for its reply (or its error).</summary>
    public bool IsChecking => pending.Count > 0;

    protected override void Start() => FileUtils.HintDirectory(GRes.DIRECTORY);

    /// <summary>The entry of <paramref name="name"/>, created and loaded on first use.</summary>
    public static GRes Get(string name)
    {
        if (!DicRes.TryGetValue(name, out GRes? res))
        {
            res = new GRes(name);
            DicRes[name] = res;
        }
        return res;
    }

    /// <summary>Asks the service for fresh copies of <paramref name="names"/>; each reply is handled as it comes.</summary>
    public void Check(params string[] names)
    {
        foreach (string name in names)
        {
            GRes res = Get(name);
            pending.Add(res.name);
            HttpPost(ApiIndex.RESOURCE, JsonValue.NewObject().Set("name", res.name).Set("time", res.time), res.name);
        }
    }

    public override void OnHttpResponse(string api, JsonValue json, object? flag)
    {
        if (api == ApiIndex.RESOURCE && flag is string name)
            Get(name).OnResp(json);
    }

    public override void OnHttpDone(string api, object? flag)
    {
        if (api == ApiIndex.RESOURCE && flag is string name)
            pending.Remove(name);
    }

    internal static void Reset() => DicRes.Clear();
}
