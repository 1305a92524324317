namespace GyrodialApp;

/// <summary>The bundles a scene has loaded; released together when the scene ends.</summary>
public class AssetManager
{
    public readonly Dictionary<string, AssetBundle> DicAssetBundle = new();

    /// <summary>Loads and keeps the bundle; none when it is already kept or cannot be loaded.</summary>
    public AssetBundle? Add(string assetPath)
    {
        if (DicAssetBundle.ContainsKey(assetPath))
            return null;
        AssetBundle? bundle = AssetUtils.LoadAsset(assetPath);
        if (bundle == null)
            return null;
        DicAssetBundle[assetPath] = bundle;
        return bundle;
    }

    public AssetBundle? Get(string assetPath) => DicAssetBundle.GetValueOrDefault(assetPath);

    public void Clear()
    {
        foreach (AssetBundle bundle in DicAssetBundle.Values)
            bundle.Unload(true);
        DicAssetBundle.Clear();
    }
}
