namespace GyrodialApp;

/// <summary>
/// A packaged resource bundle. The desktop build ships none, so a bundle is just a
/// file that exists at its path; the type keeps the lookup and clean-up honest.
/// </summary>
public sealed class AssetBundle
{
    public string Path { get; }
    public bool IsLoaded { get; private set; } = true;

    AssetBundle(string path) => Path = path;

    /// <summary>The bundle at <paramref name="path"/>, or none when there is no such file.</summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        try
        {
            return File.Exists(path) ? new AssetBundle(path) : null;
        }
        catch (Exception e)
        {
            Log.Warning("AssetBundle " + path + ": " + e.Message);
            return null;
        }
    }

    /// <summary>Releases the bundle; nothing is ever loaded out of one on the desktop.</summary>
    public void Unload(bool unloadAllLoadedObjects) => IsLoaded = false;
}
