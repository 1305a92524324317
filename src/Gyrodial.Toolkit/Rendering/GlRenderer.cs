using System.Runtime.InteropServices;

namespace Gyrodial.Toolkit;

/// <summary>What the OpenGL driver says it is, read once from the current context.</summary>
internal static unsafe class GlRenderer
{
    const uint GL_RENDERER = 0x1F01;
    static string? name;

    /// <summary>The driver's renderer string ("llvmpipe (LLVM 19.1.7, 256 bits)", "Mesa Intel(R) Xe Graphics", ...), or "" when unknown.</summary>
    public static string Name => name ??= Read();

    /// <summary>
    /// Whether the pictures are drawn by the CPU (Mesa's llvmpipe, softpipe, swrast): there a filter
    /// a GPU does for free, such as anisotropic sampling, costs milliseconds a frame.
    /// </summary>
    public static bool IsSoftware
    {
        get
        {
            var n = Name;
            return n.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
                || n.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
                || n.Contains("swrast", StringComparison.OrdinalIgnoreCase);
        }
    }

    static string Read()
    {
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(lib, out var handle) || !NativeLibrary.TryGetExport(handle, "glGetString", out var fn)) return "";
        var glGetString = (delegate* unmanaged<uint, byte*>)fn;
        var text = glGetString(GL_RENDERER);
        return text == null ? "" : Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
    }
}
