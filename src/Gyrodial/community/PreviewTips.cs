namespace GyrodialApp;

/// <summary>A small text bar over a picture for its failure messages.</summary>
public class PreviewTips : BaseUI
{
    public Text? textTips;
    public Image? imageBar;

    public void SetItem(string tips, Color color)
    {
        if (textTips != null)
        {
            textTips.SupportRichText = false;
            textTips.Value = tips;
        }
        if (imageBar != null) imageBar.Color = color;
        SceneObject.SetActive(true);
    }

    public void Hide() => SceneObject.SetActive(false);
}
