namespace GyrodialApp;

/// <summary>
/// Swaps a label's font on the platforms whose default font lacks the application's
/// glyphs (iOS). The desktop toolkit draws every label from one font library that
/// already covers them, so there is nothing to swap here.
/// </summary>
public class FontLoader : Component
{
    protected override void Start()
    {
        if (GApp.PLATFORM != "iOS")
            return;
        UpdateFont();
    }

    /// <summary>Labels share the toolkit's fonts; the symbol font is never replaced either way.</summary>
    public static void UpdateFont()
    {
    }
}
