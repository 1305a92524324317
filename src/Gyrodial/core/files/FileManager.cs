namespace GyrodialApp;

/// <summary>Registry member owning the download cache ("cache/", keyed by MD5) and "temp/".</summary>
public class FileManager : GComponent
{
    public FileManager()
    {
        FileUtils.HintDirectory("cache");
        FileUtils.HintDirectory("temp");
    }

    public static string GetTempPath(string fname) => FileUtils.GetWritablePath("temp/" + fname);

    public static string GetCachePath(string fname) => FileUtils.GetWritablePath("cache/" + GCrypto.md5(fname));

    public static byte[]? GetCache(string fname) => FileUtils.GetByteFromFile(GetCachePath(fname));

    /// <summary>Stores a body only when the key has none yet: the first body stays until the cache is cleared.</summary>
    public static void SetCache(byte[]? cache, string fname)
    {
        string path = GetCachePath(fname);
        if (File.Exists(path))
            return;
        FileUtils.WriteByteToFile(cache, path);
    }

    public static bool ClearCache() => FileUtils.ClearDirectory("cache");
}
