namespace GyrodialApp;

/// <summary>The product's palette and sizes: ink black, cinnabar red and old gold on rice-paper tones.</summary>
public static class Theme
{
    public static readonly Color Paper = new(0.949f, 0.910f, 0.816f);
    public static readonly Color PaperDeep = new(0.902f, 0.839f, 0.698f);
    public static readonly Color Ink = new(0.102f, 0.082f, 0.071f);
    public static readonly Color InkSoft = new(0.30f, 0.26f, 0.22f);
    public static readonly Color Cinnabar = new(0.722f, 0.161f, 0.110f);
    public static readonly Color CinnabarDark = new(0.55f, 0.11f, 0.08f);
    public static readonly Color Gold = new(0.784f, 0.620f, 0.271f);
    public static readonly Color White = new(1f, 1f, 1f);

    /// <summary>Translucent bars over the camera image.</summary>
    public static readonly Color Bar = new(0.07f, 0.06f, 0.05f, 0.62f);

    /// <summary>Dims what lies behind a dialog.</summary>
    public static readonly Color Dim = new(0f, 0f, 0f, 0.45f);

    public const float TitleSize = 34;
    public const float BodySize = 28;
    public const float ButtonSize = 30;
    public const float SmallSize = 22;
    public const int CornerRadius = 18;
}
