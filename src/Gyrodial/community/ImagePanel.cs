/*
 * Passes the record to its ThumbPreview, and does nothing when none is set.
 */
namespace GyrodialApp;

/// <summary>One record's picture, large.</summary>
public class ImagePanel : BasePanel
{
    public ThumbPreview? thumbPreview;

    public void SetItem(CardConfig config) => thumbPreview?.SetItem(config);
}
