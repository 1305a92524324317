/*
 * Decodes a record's picture bytes into an image element and returns whether that worked, with the
 * tips bar hidden on success and shown on failure.
 */
namespace GyrodialApp;

/// <summary>A record's picture in an image element, whole and with its proportions.</summary>
public class ThumbPreview : BasePreview
{
    public Image? imagePreview;

    public override void SetItem(CardConfig config)
    {
        // Set ahead of the base call, so that the style is already in place when base.SetItem
        // runs.
        previewStyle = config.preview;
        base.SetItem(config);
    }

    public override bool ApplyPreview(byte[]? data)
    {
        if (data == null || data.Length == 0) return false;
        Texture2D? tex = Texture2D.Decode(data, out string error);
        if (tex == null || tex.Width <= 0 || tex.Height <= 0)
        {
            GDebug.LogFormat("preview: {0}", error);
            return false;
        }
        tex.Mipmaps = false;
        if (imagePreview != null)
        {
            imagePreview.Sprite = Sprite.Create(tex);
            imagePreview.PreserveAspect = true;
            imagePreview.Color = Color.White;
        }
        OnPreviewSuccess();
        return true;
    }

    public override void OnPreviewFailed()
    {
        // Drops the earlier sprite, so that a previous record's picture does not stay behind the
        // failure message.
        if (imagePreview != null) imagePreview.Sprite = null;
        previewTips?.SetItem(Global.Lang("预览失败"), new Color(0.5f, 0.5f, 0.5f, 1));
    }

    public override void OnPreviewSuccess() => previewTips?.Hide();
}
