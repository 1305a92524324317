namespace Gyrodial.Toolkit;

/// <summary>Names of the 32 object layers and masks over them.</summary>
public static class LayerMask
{
    static readonly string[] names = new string[32];

    static LayerMask()
    {
        names[0] = "Default";
        names[5] = "UI";
    }

    public const int Everything = ~0;

    /// <summary>Names a layer; an application does this once at start for its own layers.</summary>
    public static void Define(int layer, string name)
    {
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(nameof(layer));
        names[layer] = name;
    }

    /// <summary>The layer with that name, or -1.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(names, name);

    public static string LayerToName(int layer) => (uint)layer < 32 ? names[layer] ?? "" : "";

    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>Sets the layer of an object and all its descendants.</summary>
    public static void SetLayerRecursively(SceneObject o, int layer)
    {
        o.Layer = layer;
        foreach (var c in o.Children) SetLayerRecursively(c, layer);
    }
}
