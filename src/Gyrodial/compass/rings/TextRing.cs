namespace GyrodialApp;

/// <summary>
/// What the three text rings share: the item template, radius and focus switch, the build order —
/// template found, ring cleared, items read, items placed — run when the ring starts and on every
/// Preview, and the helpers that read an item text and place one item.
/// </summary>
public abstract class TextRing : Component
{
    public static readonly Color FocusYellow = new(1f, 0.92156863f, 0.015686275f, 1f);

    public bool IsFocus;
    public float Radius = 100;
    public SceneObject? prefabItem;

    protected override void Start() => Preview();

    public void Preview()
    {
        // The item template: the one set, or else the ring's first child.
        if (prefabItem == null && SceneObject.ChildCount > 0) prefabItem = SceneObject.GetChild(0);
        if (prefabItem == null) return;
        Reset(false);
        LoadText();
        Place();
    }

    /// <summary>Hides the template, destroys every visible child now, and shows the template again when editing.</summary>
    public void Reset(bool manual)
    {
        prefabItem?.SetActive(false);
        foreach (var child in SceneObject.Children.ToArray())
            if (child.ActiveSelf) SceneObject.DestroyImmediate(child);
        if (manual) prefabItem?.SetActive(true);
        GetComponent<StaticBatch>()?.Invalidate();
    }

    public abstract void LoadText();

    /// <summary>Lays the items out: each ring's SetCircle with its own arguments.</summary>
    protected abstract void Place();

    /// <summary>
    /// Reads the "content" array of an item text; true when the list was replaced. Elements that are not
    /// objects are skipped; a failure part way keeps what was read.
    /// </summary>
    protected bool ReadItems<T>(TextAsset? itemText, List<T> into, Func<JsonValue, T> read)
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
            Log.Warning($"{GetType().Name} '{Name}' items: {e}");
            return true;
        }
    }

    /// <summary>
    /// Copies the template as the child <paramref name="name"/> at <paramref name="angle"/> degrees
    /// (0 straight up, clockwise), its characters' tops toward the centre.
    /// </summary>
    protected SceneObject PlaceItem(SceneObject prefab, string name, float radius, float angle,
        float xscale, string text, Color? focus)
    {
        var copy = SceneObject.Instantiate(prefab, SceneObject);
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

    protected static string Word(JsonValue e) => FaceScript.Word(e);
    protected static bool Focus(JsonValue e) => e["focus"] is { IsBool: true } f && f.AsBool;
    protected static float Number(JsonValue e, string key) => e[key] is { IsNumber: true } n ? n.AsFloat : 0f;
}
