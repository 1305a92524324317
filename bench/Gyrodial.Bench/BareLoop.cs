using Raylib_cs;

namespace Gyrodial.Bench;

/// <summary>The floor to compare with: raylib drawing one full-window texture per frame, nothing else, sampled as the scene samples it.</summary>
public static class BareLoop
{
    public static FrameTimer Run(Gyrodial.Toolkit.Texture2D picture, int frames) =>
        Run(picture, frames, new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), 0);

    /// <summary>One picture drawn into <paramref name="dest"/>, turned a little every frame.</summary>
    public static FrameTimer Run(Gyrodial.Toolkit.Texture2D picture, int frames, Rectangle dest, float degreesPerFrame)
    {
        var img = new Raylib_cs.Image();
        unsafe
        {
            fixed (byte* p = picture.RawPixels)
            {
                img = new Raylib_cs.Image { Data = p, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var tex = Raylib.LoadTextureFromImage(img);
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
                var timer = new FrameTimer(frames);
                for (int i = 0; i < frames; i++)
                {
                    timer.Begin();
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(Raylib_cs.Color.Black);
                    var origin = degreesPerFrame == 0 ? Vector2.Zero : new Vector2(dest.Width / 2, dest.Height / 2);
                    var at = degreesPerFrame == 0 ? dest : new Rectangle(dest.X + dest.Width / 2, dest.Y + dest.Height / 2, dest.Width, dest.Height);
                    Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), at, origin, i * degreesPerFrame, Raylib_cs.Color.White);
                    Raylib.EndDrawing();
                    timer.End();
                }
                Raylib.UnloadTexture(tex);
                return timer;
            }
        }
    }
}
