/*
 * Checks that the default sample count follows from the renderer string alone.
 */
namespace Gyrodial.Toolkit.Tests.Rendering;

public sealed class MultisampleDefaultTests
{
    /// <summary>
    /// The Radeon string also contains "LLVM" yet expects 4, so that word by itself must not mark a
    /// software rasteriser.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", 0)]
    [InlineData("softpipe", 0)]
    [InlineData("Software Rasterizer", 0)]
    [InlineData("D3D12 (Microsoft Basic Render Driver)", 0)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", 4)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", 4)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", 4)]
    public void FourSamplesOnAGpuNoneOnASoftwareRasteriser(string renderer, int samples) =>
        Assert.Equal(samples, WindowBackend.DefaultSamples(renderer));
}
