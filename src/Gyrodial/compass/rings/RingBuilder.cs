namespace GyrodialApp;

/// <summary>What the three text rings share: clearing, reading item texts, and placing one item.</summary>
internal static class RingBuilder
{
    public static readonly Color FocusYellow = new(1f, 0.92156863f, 0.015686275f, 1f);

    /// <summary>The ring's item template: the one set, or else its first child.</summary>
    public static SceneObject? TemplateOf(Component ring, SceneObject? prefab)
    {
        if (prefab == null && ring.SceneObject.ChildCount > 0) prefab = ring.SceneObject.GetChild(0);
        return prefab;
    }

    /// <summary>Hides the template, destroys every visible child now, and shows the template again when editing.</summary>
    public static void Reset(Component ring, SceneObject? prefab, bool manual)
    {
        prefab?.SetActive(false);
        foreach (var child in ring.SceneObject.Children.ToArray())
            if (child.ActiveSelf) SceneObject.DestroyImmediate(child);
        if (manual) prefab?.SetActive(true);
        ring.GetComponent<StaticBatch>()?.Invalidate();
    }

    /// <summary>
    /// Reads the "content" array of an item text; true when the list was replaced. Elements that are not
    /// objects are skipped; a failure part way keeps what was read.
    /// </summary>
    public static bool ReadItems<T>(Component ring, TextAsset? itemText, List<T> into, Func<JsonValue, T> read)
    {
        if (itemText == null || string.IsNullOrEmpty(itemText.Text)) return false;
        try
        {
            var root = JsonValue.Parse(itemText.Text);
            if (root == null || !root.IsObject || !root.Has("content")) return false;
            var content = root["content"]!;
            if (!content.IsArray) return false;
            into.Clear();
            foreach (var element in content.Items)
                if (element.IsObject) into.Add(read(element));
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"{ring.GetType().Name} '{ring.Name}' items: {e}");
            return true;
        }
    }

    /// <summary>
    /// Copies the template as item <paramref name="idx"/> at <paramref name="angle"/> degrees
    /// (0 straight up, clockwise), its characters' tops toward the centre.
    /// </summary>
    public static SceneObject CreateItem(Component ring, SceneObject prefab, string name, float radius, float angle,
        float xscale, string text, Color? focus)
    {
        var copy = SceneObject.Instantiate(prefab, ring.SceneObject);
        copy.Name = name;
        var rt = copy.RectTransform;
        if (rt != null)
        {
            float a = angle * 0.017453292f;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
            rt.AnchoredPosition = new Vector2(radius * MathF.Sin(a), radius * MathF.Cos(a));
            rt.RotationZ = 360f - angle + 180f;
            if (xscale != 0) rt.LocalScale = new Vector3(xscale, 1, 1);
        }
        var label = copy.GetComponentInChildren<Text>(true);
        if (label != null)
        {
            label.Value = text;
            label.HorizontalOverflow = HorizontalWrapMode.Overflow;
            label.VerticalOverflow = VerticalWrapMode.Overflow;
            if (focus is Color c) label.Color = c;
        }
        copy.SetActive(true);
        return copy;
    }

    public static string Word(JsonValue e) => e["word"] is { IsString: true } w ? w.AsString : "";
    public static bool Focus(JsonValue e) => e["focus"] is { IsBool: true } f && f.AsBool;
    public static float Number(JsonValue e, string key) => e[key] is { IsNumber: true } n ? n.AsFloat : 0f;
}
