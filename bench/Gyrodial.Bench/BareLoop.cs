using Raylib_cs;

namespace Gyrodial.Bench;

/// <summary>The floor to compare with: raylib drawing one texture per frame, nothing else, sampled as the scene samples it.</summary>
public sealed class BareLoop : IDisposable
{
    readonly Raylib_cs.Texture2D tex;
    readonly Rectangle dest;
    readonly float degreesPerFrame;
    int frame;

    /// <summary>One picture drawn into <paramref name="dest"/>, turned a little every frame.</summary>
    public BareLoop(Gyrodial.Toolkit.Texture2D picture, Rectangle dest, float degreesPerFrame)
    {
        this.dest = dest;
        this.degreesPerFrame = degreesPerFrame;
        unsafe
        {
            fixed (byte* p = picture.RawPixels)
            {
                var img = new Raylib_cs.Image { Data = p, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Raylib.LoadTextureFromImage(img);
            }
        }
        // Sampled as the scene samples its pictures of this size, so the ratio counts only what the scene adds.
        if (picture.Smooth && picture.Mipmaps && picture.Width >= 256 && picture.Height >= 256)
        {
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else
        {
            Raylib.SetTextureFilter(tex, picture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        }
    }

    /// <summary>A full-window picture, still, for <paramref name="frames"/> frames after 30 untimed ones.</summary>
    public static FrameTimer Run(Gyrodial.Toolkit.Texture2D picture, int frames)
    {
        using var bare = new BareLoop(picture, new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), 0);
        bare.Frames(null, 30);
        var timer = new FrameTimer(frames);
        bare.Frames(timer, frames);
        return timer;
    }

    /// <summary>Draws <paramref name="count"/> frames, timing each into <paramref name="timer"/> when there is one.</summary>
    public void Frames(FrameTimer? timer, int count)
    {
        for (int n = 0; n < count; n++, frame++)
        {
            timer?.Begin();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            var origin = degreesPerFrame == 0 ? Vector2.Zero : new Vector2(dest.Width / 2, dest.Height / 2);
            var at = degreesPerFrame == 0 ? dest : new Rectangle(dest.X + dest.Width / 2, dest.Y + dest.Height / 2, dest.Width, dest.Height);
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), at, origin, frame * degreesPerFrame, Raylib_cs.Color.White);
            Raylib.EndDrawing();
            timer?.End();
        }
    }

    public void Dispose() => Raylib.UnloadTexture(tex);
}
