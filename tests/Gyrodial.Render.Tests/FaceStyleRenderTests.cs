/*
 * Opens the flat compass scene once for each listed style, takes the texture shown as the compass
 * face and samples a narrow sector of it. The sector must be nearly solid and must carry enough
 * marks, which catches a face that is blank, see-through or of the wrong size.
 */
using Gyrodial.TestSupport;
using GyrodialApp;

namespace Gyrodial.Render.Tests;

/// <summary>Every style's face in the flat view, from its packaged picture or its one-time capture.</summary>
[Collection(WindowCollection.Name)]
public sealed class FaceStyleRenderTests(WindowFixture window) : AppWindowTest(window, "faces")
{

    public static TheoryData<CompassStyle> Styles => new()
    {
        CompassStyle.Simple, CompassStyle.Default, CompassStyle.Black, CompassStyle.Standard, CompassStyle.Y3S5Classic, CompassStyle.H3S5Classic,
    };

    [Theory]
    [MemberData(nameof(Styles))]
    public void FaceHasItsSizeAndCharactersInTheZiSector(CompassStyle style)
    {
        var screen = CompassRig.Start(engine, Player2DSceneTemplate.Name, Player2DSceneTemplate.Register, style);
        var player = screen.GetComponent<Player2D>()!;
        // The cast gives null for a missing sprite or another kind of texture, and the next
        // assertion reports both.
        var face = player.imageCompass!.Sprite?.Texture as Texture2D;
        Assert.NotNull(face);
        Assert.Equal((1218, 1218), (face!.Width, face.Height));

        // The 子 sector: within 7.5° of straight up, between the heaven pool and the rim.
        int opaque = 0, marked = 0, total = 0;
        // 79 radii by 29 angles give 2,291 samples.
        for (float r = 120; r < 590; r += 6)
            for (float a = -7f; a <= 7f; a += 0.5f)
            {
                float rad = a * MathF.PI / 180;
                // Angles run clockwise from straight up: a = 0 and r = 120 reads (609, 489).
                var p = face.GetPixel((int)(609 + r * MathF.Sin(rad)), (int)(609 - r * MathF.Cos(rad)));
                total++;
                if (p.A > 200) opaque++;
                float lum = (p.R * 0.3f + p.G * 0.59f + p.B * 0.11f) / 255f;
                bool cinnabar = p.R > 140 && p.G < 90 && p.B < 80;
                bool gold = p.R > 150 && p.G > 110 && p.B < 110 && p.R - p.B > 70;
                // Gold counts as a mark on the Black style alone.
                if (lum < 0.35f || cinnabar || (style == CompassStyle.Black && gold)) marked++;
            }
        Assert.True(opaque > total * 0.95, $"{style}: only {opaque} of {total} sector pixels are opaque");
        Assert.True(marked > total * 0.03, $"{style}: only {marked} of {total} sector pixels carry ink, cinnabar or gold");
    }
}
