namespace Gyrodial.Toolkit;

/// <summary>
/// Draws the canvases that name it, keeping objects whose layer is in its mask. Without a target it
/// draws to the window every frame; with one, <see cref="Render"/> draws into the target once, on request.
/// While it has a target the window shows the last finished frame, so a capture never flickers.
/// </summary>
public sealed class UICamera : Component
{
    int cullingMask = LayerMask.Everything;

    public int CullingMask
    {
        get => cullingMask;
        set => cullingMask = value;
    }

    public int Depth { get; set; }

    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Colour the target is cleared to before a render (transparent by default).</summary>
    public Color ClearColor { get; set; } = Color.Clear;

    /// <summary>The target while <see cref="Render"/> runs; the canvases size themselves by it.</summary>
    internal RenderTexture? RenderingTarget { get; private set; }

    /// <summary>Renders this camera's canvases into <see cref="TargetTexture"/> now (into the window when it has none).</summary>
    public void Render()
    {
        var target = TargetTexture;
        RenderingTarget = target;
        RectTransform.InvalidateAll();
        try
        {
            UIRenderer.RenderCamera(this, target);
            target?.Touch();
        }
        finally
        {
            RenderingTarget = null;
            RectTransform.InvalidateAll();
        }
    }
}
