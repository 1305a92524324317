namespace GyrodialApp;

/// <summary>A picture packaged scrambled (the product's emblem): restored, decoded and shown at its own size.</summary>
public class CodeImage : Component
{
    /// <summary>The emblem on the contact panel.</summary>
    public const string SEAL_RESOURCE = "Texts/emblem";

    /// <summary>The packaged, scrambled bytes; set with the layout.</summary>
    public byte[]? CodeText;

    protected override void Start() => Show();

    public void Show()
    {
        if (CodeText == null)
            return;
        // The packaged bytes stay as they are, so a second Show restores the same picture.
        byte[] data = (byte[])CodeText.Clone();
        Code.v(data);
        var texture = Texture2D.Decode(data, out string error);
        if (texture == null)
        {
            Log.Warning("CodeImage: the packaged picture is not a PNG or JPEG: " + error);
            return;
        }
        var image = GetComponent<Image>() ?? SceneObject.AddComponent<Image>();
        image.Sprite = Sprite.Create(texture);
        if (RectTransform != null)
            RectTransform.SizeDelta = new Vector2(texture.Width, texture.Height);
    }

    /// <summary>Takes the picture off the view.</summary>
    public void Reset()
    {
        var image = GetComponent<Image>();
        if (image != null) image.Sprite = null;
    }
}
