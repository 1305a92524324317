using System.Diagnostics;

namespace GyrodialApp;

/// <summary>The current scene's operations as static calls, plus small tree and resource helpers.</summary>
public static class UIManager
{
    static BaseScene? Scene => UISystem.mInstance?.GetScene() as BaseScene is { IsDestroyed: false } s ? s : null;

    public static void LoadScene(string name) => SceneManager.LoadScene(name);

    public static T? ShowPanel<T>(string name = "") where T : class => Scene?.ShowPanel<T>(name);

    public static BasePanel? ShowPanel(string name) => Scene?.ShowPanel<BasePanel>(name);

    public static void ShowFloat(string tips, string name = "FloatTips") => Scene?.ShowFloat(tips, name);

    public static BaseMask? ShowMask(string tips, float time, string name = "MaskTips") => Scene?.ShowMask(tips, time, name);

    public static void ClearMask() => Scene?.ClearMask();

    public static T? FindChild<T>(SceneObject parent) where T : class
    {
        foreach (var child in parent.Children)
        {
            var c = child.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public static void ClearChildren<T>(SceneObject parent) where T : class
    {
        foreach (var child in parent.Children.ToArray())
            if (child.GetComponent<T>() != null) SceneObject.DestroyImmediate(child);
    }

    /// <summary>Destroys every direct child at once (only the active ones with <paramref name="ignoreInvisible"/>).</summary>
    public static void ClearChildren(SceneObject parent, bool ignoreInvisible)
    {
        var doomed = parent.Children.Where(c => !ignoreInvisible || c.ActiveSelf).ToArray();
        foreach (var child in doomed) SceneObject.DestroyImmediate(child);
    }

    public static T? LoadRes<T>(string root, string name) where T : class => Resources.Load<T>(root + "/" + name);

    /// <summary>A picture from PNG or JPEG bytes, pivot at the centre; none (and a log line) when they are not one.</summary>
    public static Sprite? CreateSprite(byte[] data)
    {
        var tex = Texture2D.Decode(data, out var error);
        if (tex == null)
        {
            GDebug.LogFormat("{0}", error);
            return null;
        }
        return Sprite.Create(tex);
    }

    /// <summary>Opens an http or https address in the system browser; other schemes are refused.</summary>
    public static void OpenURL(string url)
    {
        if (!Network.IsReachable)
        {
            ShowFloat("网络连接失败", "FloatTips");
            return;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"OpenURL refused a link that is not http or https: {url}");
            return;
        }
        try
        {
            var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
            {
                UseShellExecute = false,
            };
            // An argument list, never a shell line, so the address cannot become a command.
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var _ = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"OpenURL: no browser could be started ({e.Message})");
        }
    }

    /// <summary>Gives every text label below <paramref name="root"/>, inactive ones too, a font loader when it has none.</summary>
    public static void AddFontLoaders(SceneObject root)
    {
        foreach (var label in root.GetComponentsInChildren<Text>(true))
            if (label.GetComponent<FontLoader>() == null) label.SceneObject.AddComponent<FontLoader>();
    }
}
