using Gyrodial.TestSupport;
using GyrodialApp;
using Dial = GyrodialApp.Gyrodial;

namespace Gyrodial.Render.Tests;

/// <summary>The 3D disc as an instrument: the tilt a hand can give it, the needle in its glass pool.</summary>
[Collection(WindowCollection.Name)]
public sealed class Disc3DInstrumentRenderTests(WindowFixture window) : AppWindowTest(window, "instrument")
{

    Texture2D Shot(Player3DScreen screen, Player3D player, float heading, float pitch, float roll)
    {
        screen.UpdateHeading(heading);
        screen.UpdateMotion(0, pitch, roll);
        engine.Step(2);
        return Pixels.Read(player.Target!);
    }

    static int Differing(Texture2D a, Texture2D b)
    {
        int n = 0;
        for (int y = 0; y < a.Height; y += 2)
            for (int x = 0; x < a.Width; x += 2)
                if (!Pixels.Near(a.GetPixel(x, y), b.GetPixel(x, y), 2)) n++;
        return n;
    }

    [Theory]
    // Two poses (pitch, roll); whether the disc looks the same in both. Beyond ±60° it goes no further.
    [InlineData(60f, 0f, 85f, 0f, true)]
    [InlineData(-60f, 0f, -170f, 0f, true)]
    [InlineData(0f, 60f, 0f, 120f, true)]
    [InlineData(30f, -60f, 30f, -95f, true)]
    [InlineData(-50f, 0f, -60f, 0f, false)]
    [InlineData(0f, 45f, 0f, 60f, false)]
    public void Tilt_stops_at_what_a_hand_held_instrument_shows(float p1, float r1, float p2, float r2, bool same)
    {
        var (screen, player, _) = Open3D(CompassStyle.Simple);
        var a = Shot(screen, player, 20, p1, r1);
        var b = Shot(screen, player, 20, p2, r2);
        int differing = Differing(a, b);
        if (same) Assert.Equal(0, differing);
        else Assert.True(differing > 500, $"only {differing} sampled pixels differ between the two tilts");
    }

    [Theory]
    [InlineData(CompassStyle.Black)]
    [InlineData(CompassStyle.Standard)]
    [InlineData(CompassStyle.Simple)]
    public void Needle_halves_and_the_sea_line_show_in_the_pool(CompassStyle style)
    {
        var (screen, player, dial) = Open3D(style);
        var shot = Shot(screen, player, 45, 15, -10);
        var cam = dial.camera3d!;
        float aspect = shot.Width / (float)shot.Height;
        Color32 At(Vector3 world)
        {
            var v = cam.WorldToViewportPoint(world, aspect);
            return shot.GetPixel((int)(v.X * shot.Width), (int)((1 - v.Y) * shot.Height));
        }
        // A hairline may fall between pixel centres: any pixel next to the point counts.
        bool Near(Vector3 world, Func<Color32, bool> test)
        {
            var v = cam.WorldToViewportPoint(world, aspect);
            int x = (int)(v.X * shot.Width), y = (int)((1 - v.Y) * shot.Height);
            for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                    if (test(shot.GetPixel(x + dx, y + dy))) return true;
            return false;
        }
        var pool = dial.transformPool!;
        var body = dial.transformNeedleBody!;
        // Pool units: radius 1 on the pool node, the needle's halves 0.84 long each way on its body.
        Vector3 OnPool(float x, float z) => Vector3.Transform(new Vector3(x, 0.085f, z), pool.LocalToWorldMatrix);
        Vector3 OnNeedle(float z) => Vector3.Transform(new Vector3(0, 0, z), body.LocalToWorldMatrix);
        static bool Red(Color32 c) => c.R > 140 && c.R > c.G * 2 && c.R > c.B * 2;
        static bool Dark(Color32 c) => c.R < 80 && c.G < 80 && c.B < 80;
        static bool Pale(Color32 c) => c.R > 170 && c.G > 160 && c.B > 140;

        Assert.True(Red(At(OnNeedle(0.42f))), $"{style}: north half {At(OnNeedle(0.42f))}");
        Assert.True(Dark(At(OnNeedle(-0.42f))), $"{style}: south half {At(OnNeedle(-0.42f))}");
        // Beside the needle the pool's pale floor, whatever the face's colours: the dark half shows on it.
        Assert.True(Pale(At(OnPool(0.55f, -0.3f))), $"{style}: pool floor {At(OnPool(0.55f, -0.3f))}");
        // Past the needle's tips the 海底线 runs on to the pool's rim.
        Assert.True(Near(OnPool(0, 0.93f), Red) && Near(OnPool(0, -0.93f), Red), $"{style}: sea line {At(OnPool(0, 0.93f))}, {At(OnPool(0, -0.93f))}");
        Assert.False(Near(OnPool(0.5f, 0.8f), Red), $"{style}: red off the line");
        // The needle lies inside the face's own pool.
        float facePool = Player3D.PoolRadiusOf(style) / FaceBuilder.Size * dial.tranformCompass!.LocalScale.X;
        Assert.Equal(facePool, dial.PoolRadius, 3);
    }
}
