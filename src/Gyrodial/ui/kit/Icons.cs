/*
 * Draws each icon with an IconPainter on first read and keeps the sprite in a static field, so
 * later reads share it. The chains depend on their order, since a Cut removes only what stands
 * before it and shapes added afterwards stay whole.
 */
namespace GyrodialApp;

/// <summary>The application's icons, painted once: the compass screen's buttons and the dialogs' badges.</summary>
public static class Icons
{
    static Sprite? locked, unlocked, camera, cameraOff, shutter, gear, triangle;

    public static Sprite Locked => locked ??= new IconPainter().RoundRect(0.5f, 0.34f, 0.26f, 0.2f, 0.05f).Arch(0.5f, 0.54f, 0.16f, 0.07f)
        .Cut(p => p.Circle(0.5f, 0.36f, 0.05f).Segment(0.5f, 0.36f, 0.5f, 0.24f, 0.05f)).ToSprite("locked");

    /// <summary>
    /// The shackle sits 0.16 further right and 0.08 higher than in the locked icon, so its rounded
    /// feet end at y 0.585, clear of the body's top at 0.54.
    /// </summary>
    public static Sprite Unlocked => unlocked ??= new IconPainter().RoundRect(0.5f, 0.34f, 0.26f, 0.2f, 0.05f).Arch(0.66f, 0.62f, 0.16f, 0.07f)
        .Cut(p => p.RoundRect(0.57f, 0.56f, 0.06f, 0.03f, 0.01f))
        .Cut(p => p.Circle(0.5f, 0.36f, 0.05f).Segment(0.5f, 0.36f, 0.5f, 0.24f, 0.05f)).ToSprite("unlocked");

    public static Sprite Camera => camera ??= CameraShape().ToSprite("camera");

    /// <summary>The camera struck through: the camera button while the camera is off.</summary>
    public static Sprite CameraOff => cameraOff ??= CameraShape()
        .Cut(p => p.Segment(0.12f, 0.88f, 0.88f, 0.12f, 0.13f)).Segment(0.16f, 0.84f, 0.84f, 0.16f, 0.05f).ToSprite("camera-off");

    /// <summary>
    /// Returns a new painter on each call, because the struck-through icon goes on cutting and
    /// painting its own. The ring follows the cut, which would otherwise erase it; its outer radius
    /// of 0.115 inside the 0.15 hole leaves a clear gap.
    /// </summary>
    static IconPainter CameraShape() => new IconPainter().RoundRect(0.5f, 0.45f, 0.36f, 0.24f, 0.06f).RoundRect(0.5f, 0.72f, 0.12f, 0.06f, 0.02f)
        .Cut(p => p.Circle(0.5f, 0.45f, 0.15f)).Ring(0.5f, 0.45f, 0.09f, 0.05f);

    public static Sprite Shutter => shutter ??= new IconPainter()
        .Segment(0.14f, 0.14f, 0.34f, 0.14f, 0.06f).Segment(0.14f, 0.14f, 0.14f, 0.34f, 0.06f)
        .Segment(0.86f, 0.14f, 0.66f, 0.14f, 0.06f).Segment(0.86f, 0.14f, 0.86f, 0.34f, 0.06f)
        .Segment(0.14f, 0.86f, 0.34f, 0.86f, 0.06f).Segment(0.14f, 0.86f, 0.14f, 0.66f, 0.06f)
        .Segment(0.86f, 0.86f, 0.66f, 0.86f, 0.06f).Segment(0.86f, 0.86f, 0.86f, 0.66f, 0.06f)
        .Circle(0.5f, 0.5f, 0.16f).ToSprite("shutter");

    public static Sprite Gear
    {
        get
        {
            if (gear != null) return gear;
            var p = new IconPainter().Circle(0.5f, 0.5f, 0.27f);
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4;
                // Each tooth starts at radius 0.22, inside the 0.27 disc, so it joins without a
                // seam, and its round cap ends at 0.38 + 0.06 = 0.44, within the icon's half width
                // of 0.5.
                p.Segment(0.5f + 0.22f * MathF.Cos(a), 0.5f + 0.22f * MathF.Sin(a), 0.5f + 0.38f * MathF.Cos(a), 0.5f + 0.38f * MathF.Sin(a), 0.12f);
            }
            return gear = p.Cut(c => c.Circle(0.5f, 0.5f, 0.12f)).ToSprite("gear");
        }
    }

    /// <summary>A triangle pointing up (the north and facing markers).</summary>
    public static Sprite Triangle => triangle ??= new IconPainter(64)
        .Segment(0.5f, 0.86f, 0.18f, 0.2f, 0.04f).Segment(0.5f, 0.86f, 0.82f, 0.2f, 0.04f).Segment(0.18f, 0.2f, 0.82f, 0.2f, 0.04f)
        .Add(0.5f, 0.86f, 0.18f, 0.2f, 0.82f, 0.2f).ToSprite("triangle");

    static IconPainter Add(this IconPainter p, float ax, float ay, float bx, float by, float cx, float cy)
    {
        // Fill by stacking segments between one corner and the opposite edge.
        for (int i = 0; i <= 24; i++)
        {
            // Both ends are included, giving 25 strokes. For the triangle's 0.64 base they land
            // about 0.027 apart, less than the 0.04 stroke width, so no gaps show; a much longer
            // edge would need more steps.
            float t = i / 24f;
            p.Segment(ax, ay, bx + (cx - bx) * t, by + (cy - by) * t, 0.04f);
        }
        return p;
    }
}
