namespace GyrodialApp;

/// <summary>Where packaged resource bundles live, per platform.</summary>
public static class AssetUtils
{
    public static string GetPlatformFolder() => GApp.PLATFORM switch
    {
        "iOS" => "AssetBundles/iOS/",
        "Windows" => "AssetBundles/Windows/",
        _ => "AssetBundles/Android/",
    };

    public static string GetAssetPath(string fname) => FileUtils.GetDataPath(GetPlatformFolder() + fname);

    public static AssetBundle? LoadAsset(string fname) => AssetBundle.LoadFromFile(GetAssetPath(fname));

    /// <summary>Loads a bundle, hands it to <paramref name="callback"/>, then unloads it with everything loaded from it.</summary>
    public static AssetBundle? LoadAssetThenUnload(string fname, Action<AssetBundle>? callback)
    {
        AssetBundle? bundle = LoadAsset(fname);
        if (bundle == null)
            return null;
        try
        {
            callback?.Invoke(bundle);
        }
        finally
        {
            bundle.Unload(true);
        }
        return bundle;
    }
}
