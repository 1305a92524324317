/*
 * Finds packaged content by a path without extension and turns it into the type asked for. Load
 * picks the source from T: templates for scene objects and components, files under Root for the
 * rest. The file loaders share FindFile, which tries a list of extensions in order and takes the
 * first file that exists. Decoded pictures stay in a static cache until Root is set again; texts
 * and bytes are read on each call.
 */
namespace Gyrodial.Toolkit;

/// <summary>
/// Packaged resources by path without extension ("Configs/CX"): templates registered in code,
/// and files of the Resources folder copied beside the executable (texts, bytes, pictures).
/// </summary>
public static class Resources
{
    /// <summary>
    /// Order decides which file wins: with both "CX.txt" and "CX.json" present, "CX" gives the
    /// first. The empty entry comes last and lets a path that already carries its extension match.
    /// </summary>
    static readonly string[] textExtensions = [".txt", ".json", ".csv", ".xml", ".bytes", ""];
    static readonly string[] pictureExtensions = [".png", ".jpg", ".jpeg"];
    static readonly Dictionary<string, Texture2D> pictures = new();
    static string? root;

    /// <summary>The packaged resources folder; tests may point it elsewhere.</summary>
    public static string Root
    {
        get => root ?? Path.Combine(Application.BaseDirectory, "Resources");
        set
        {
            // Cached pictures are keyed by the path relative to the old root, so they must go with
            // it.
            root = value;
            pictures.Clear();
        }
    }

    /// <summary>
    /// A template's original (SceneObject), a component on it, a picture (Texture2D or Sprite) or a text;
    /// none when nothing of that kind has the path.
    /// </summary>
    public static T? Load<T>(string path) where T : class
    {
        if (typeof(T) == typeof(SceneObject)) return Templates.Load(path) as T;
        // The component sits on the template's shared original, not on a copy.
        if (typeof(Component).IsAssignableFrom(typeof(T))) return Templates.Load(path)?.GetComponent<T>();
        if (typeof(T) == typeof(Texture2D)) return LoadPicture(path) as T;
        if (typeof(T) == typeof(Sprite))
        {
            var tex = LoadPicture(path);
            // Each call makes a sprite anew, over the shared texture.
            return tex == null ? null : Sprite.Create(tex) as T;
        }
        if (typeof(T) == typeof(string)) return LoadText(path) as T;
        if (typeof(T) == typeof(TextAsset))
        {
            var text = LoadText(path);
            return text == null ? null : new TextAsset(Path.GetFileName(path), text) as T;
        }
        if (typeof(T) == typeof(byte[])) return LoadBytes(path) as T;
        return null;
    }

    public static string? LoadText(string path)
    {
        var file = FindFile(path, textExtensions);
        if (file == null) return null;
        try { return File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"resource '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    public static byte[]? LoadBytes(string path)
    {
        // Text extensions come first, so "A.json" wins over "A.png" for the path "A".
        var file = FindFile(path, [.. textExtensions, .. pictureExtensions]);
        if (file == null) return null;
        try { return File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"resource '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>A packaged picture, decoded once and shared.</summary>
    public static Texture2D? LoadPicture(string path)
    {
        // A cached picture that has since been destroyed is decoded again, and its entry replaced.
        if (pictures.TryGetValue(path, out var cached) && !cached.IsDestroyed) return cached;
        var file = FindFile(path, pictureExtensions);
        if (file == null) return null;
        var tex = Texture2D.LoadFile(file, out var error);
        if (tex == null)
        {
            Log.Warning($"resource picture '{path}': {error}");
            return null;
        }
        tex.Name = Path.GetFileName(path);
        pictures[path] = tex;
        return tex;
    }

    /// <summary>
    /// True for a template or a file of any listed extension, so Load can still return null for a
    /// particular T.
    /// </summary>
    public static bool Exists(string path) =>
        Templates.Exists(path) || FindFile(path, [.. textExtensions, .. pictureExtensions]) != null;

    static string? FindFile(string path, string[] extensions)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var bare = Path.Combine(Root, path.Replace('\\', '/'));
        foreach (var ext in extensions)
        {
            var f = bare + ext;
            if (File.Exists(f)) return f;
        }
        return null;
    }
}
