namespace GyrodialApp;

/// <summary>A crosshair of two lines over the face.</summary>
public class CrossUI : Component
{
    public RectTransform? transformX;
    public RectTransform? transformY;

    public void SetXY(Vector2 pos)
    {
        if (transformX != null) transformX.AnchoredPosition = new Vector2(pos.X, 0);
        if (transformY != null) transformY.AnchoredPosition = new Vector2(0, pos.Y);
    }
}
