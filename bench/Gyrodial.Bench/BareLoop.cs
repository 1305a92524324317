using Raylib_cs;

namespace Gyrodial.Bench;

/// <summary>The floor to compare with: raylib drawing one full-window texture per frame, nothing else.</summary>
public static class BareLoop
{
    public static FrameTimer Run(Gyrodial.Toolkit.Texture2D picture, int frames)
    {
        var img = new Raylib_cs.Image();
        unsafe
        {
            fixed (byte* p = picture.RawPixels)
            {
                img = new Raylib_cs.Image { Data = p, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var tex = Raylib.LoadTextureFromImage(img);
                var timer = new FrameTimer();
                for (int i = 0; i < frames; i++)
                {
                    timer.Begin();
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(Raylib_cs.Color.Black);
                    Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height),
                        new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0, Raylib_cs.Color.White);
                    Raylib.EndDrawing();
                    timer.End();
                }
                Raylib.UnloadTexture(tex);
                return timer;
            }
        }
    }
}
