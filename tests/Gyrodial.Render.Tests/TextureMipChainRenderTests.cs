/*
 * Fills an image with seeded noise, builds its mip chain with TextureMipChain.Build, has OpenGL
 * make the same levels with glGenerateMipmap, and compares the two byte by byte, level after
 * level. The GL functions are looked up by name and act on the context current on the calling
 * thread, so the shared window must already be open. On a renderer that is not software the theory
 * returns early and passes without comparing.
 */
using System.Runtime.InteropServices;

namespace Gyrodial.Render.Tests;

/// <summary>The mipmap levels made on the CPU are the bytes the software driver's own mipmap pass makes.</summary>
[Collection(WindowCollection.Name)]
public sealed class TextureMipChainRenderTests
{
    const int Texture2DTarget = 0x0DE1, Rgba = 0x1908, Rgba8 = 0x8058, UnsignedByte = 0x1401, PackAlignment = 0x0D05;

    /// <summary>
    /// Serves both glGenTextures and glDeleteTextures. The uint array is pinned for the call, so
    /// the id the driver writes is visible in it afterwards.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate void GenDelete(int n, uint[] ids);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate void Bind(int target, uint id);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate void Image(int target, int level, int internalFormat, int w, int h, int border, int format, int type, byte[] data);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate void Generate(int target);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate void GetImage(int target, int level, int format, int type, byte[] data);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate void Store(int name, int value);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate nint ProcAddress(byte[] name);

    readonly WindowFixture window;

    public TextureMipChainRenderTests(WindowFixture window) => this.window = window;

    /// <summary>
    /// Asks glXGetProcAddressARB for the address and wraps it as a delegate. The name goes over as
    /// raw bytes, so the terminating zero is added by hand.
    /// </summary>
    static T Gl<T>(string name) where T : Delegate
    {
        var gl = NativeLibrary.Load("libGL.so.1");
        var find = Marshal.GetDelegateForFunctionPointer<ProcAddress>(NativeLibrary.GetExport(gl, "glXGetProcAddressARB"));
        return Marshal.GetDelegateForFunctionPointer<T>(find(System.Text.Encoding.ASCII.GetBytes(name + "\0")));
    }

    /// <summary>Each level as the driver makes it from level 0 with glGenerateMipmap.</summary>
    static List<byte[]> DriverLevels(byte[] rgba, int width, int height)
    {
        var ids = new uint[1];
        Gl<GenDelete>("glGenTextures")(1, ids);
        Gl<Bind>("glBindTexture")(Texture2DTarget, ids[0]);
        Gl<Image>("glTexImage2D")(Texture2DTarget, 0, Rgba8, width, height, 0, Rgba, UnsignedByte, rgba);
        Gl<Generate>("glGenerateMipmap")(Texture2DTarget);
        // Packs rows without padding, so a level fills exactly w * h * 4 bytes. The setting stays
        // on the context afterwards.
        Gl<Store>("glPixelStorei")(PackAlignment, 1);
        var levels = new List<byte[]>();
        // Sides halve rounding down, so 257×300 goes to 128×150, 64×75, 32×37. Math.Max holds a
        // side at 1 while the other is still shrinking.
        for (int level = 0, w = width, h = height; level < TextureMipChain.LevelCount(width, height); level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            var bytes = new byte[w * h * 4];
            Gl<GetImage>("glGetTexImage")(Texture2DTarget, level, Rgba, UnsignedByte, bytes);
            levels.Add(bytes);
        }
        Gl<Bind>("glBindTexture")(Texture2DTarget, 0);
        Gl<GenDelete>("glDeleteTextures")(1, ids);
        return levels;
    }

    [Theory]
    [InlineData(284, 284)] // odd levels on the way down (71 → 35)
    [InlineData(512, 512)]
    [InlineData(300, 260)]
    [InlineData(257, 300)] // an odd level 0, and a wide chain ending in 2×1, 1×1
    public void TheLevelsAreTheDriversOwn(int width, int height)
    {
        // The same bytes are promised on a software rasteriser only; a GPU keeps its own mipmap pass.
        if (!GlDirect.IsSoftware(window.Backend.Renderer)) return;
        // The seed comes from the size, 284284 for 284×284, so a failing case repeats with the
        // same pixels.
        var random = new Random(width * 1000 + height);
        var rgba = new byte[width * height * 4];
        random.NextBytes(rgba);

        var chain = new byte[TextureMipChain.ChainBytes(width, height)];
        TextureMipChain.Build(rgba, width, height, chain);
        var driver = DriverLevels(rgba, width, height);

        int at = 0;
        for (int level = 0; level < driver.Count; level++)
        {
            // Levels lie end to end in the chain, largest first and without gaps; the driver's
            // level length gives the slice.
            var ours = chain.AsSpan(at, driver[level].Length);
            int differ = 0;
            for (int i = 0; i < ours.Length; i++)
                if (ours[i] != driver[level][i]) differ++;
            Assert.True(differ == 0, $"level {level}: {differ} of {ours.Length} bytes differ");
            at += driver[level].Length;
        }
        // Catches a chain buffer longer than the levels the loop compared.
        Assert.Equal(chain.Length, at);
    }
}
