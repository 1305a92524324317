/*
 * Function pointers into the system's OpenGL library are looked up once by Load and kept in static
 * fields that the other methods call through. Available, CanRead and Renderer run that lookup on
 * first use; Bind, Resolve and ReadRgba do not, so a caller checks Available or CanRead before
 * them. A multisampled buffer goes through Create, Bind, drawing, Resolve into an ordinary
 * framebuffer or the window, and finally Delete. Calls act on the GL context current on the
 * calling thread, and several change which framebuffer is bound.
 */
using System.Runtime.InteropServices;

namespace Gyrodial.Toolkit;

/// <summary>
/// The few OpenGL calls raylib does not wrap: the renderer's name, and multisampled framebuffers
/// that are resolved into an ordinary one with a blit. Looked up once through GLX after the window
/// (and so the context) exists; when they are not there, multisampling is simply unavailable.
/// </summary>
internal static unsafe class GlDirect
{
    const int GlRenderer = 0x1F01, GlMaxSamples = 0x8D57;
    const int GlFramebuffer = 0x8D40, GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlRenderbuffer = 0x8D41;
    const int GlColorAttachment0 = 0x8CE0, GlDepthAttachment = 0x8D00, GlFramebufferComplete = 0x8CD5;
    const int GlRgba8 = 0x8058, GlDepthComponent24 = 0x81A6, GlColorBufferBit = 0x4000, GlNearest = 0x2600;

    /// <summary>
    /// loaded means the lookup was tried, not that it worked. The other two are separate because
    /// reading pixels needs only three functions, so canRead can be true where available is false.
    /// </summary>
    static bool loaded, available, canRead;
    static delegate* unmanaged<int, byte*> getString;
    static delegate* unmanaged<int, int*, void> getIntegerv;
    static delegate* unmanaged<int, uint*, void> genFramebuffers, genRenderbuffers, deleteFramebuffers, deleteRenderbuffers;
    static delegate* unmanaged<int, uint, void> bindFramebuffer, bindRenderbuffer;
    static delegate* unmanaged<int, int, int, int, int, void> renderbufferStorageMultisample;
    static delegate* unmanaged<int, int, int, uint, void> framebufferRenderbuffer;
    static delegate* unmanaged<int, int> checkFramebufferStatus;
    static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> blitFramebuffer;
    static delegate* unmanaged<int, int, int, int, int, int, void*, void> readPixels;
    static delegate* unmanaged<int, int, void> pixelStorei;

    /// <summary>Whether multisampled framebuffers can be made in this context.</summary>
    public static bool Available
    {
        get
        {
            Load();
            return available;
        }
    }

    /// <summary>The GL renderer string ("llvmpipe (LLVM 19.1.7, 256 bits)", "AMD Radeon ..."), empty when unknown.</summary>
    public static string Renderer()
    {
        Load();
        // Neither flag covers getString, so it has its own null check.
        if (getString == null) return "";
        // GL owns the returned bytes, so they are copied into a managed string; a null comes back
        // when the query fails.
        var s = getString(GlRenderer);
        return s == null ? "" : Marshal.PtrToStringUTF8((nint)s) ?? "";
    }

    /// <summary>True for the CPU rasterisers, where every extra sample costs the processor.</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("lavapipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("software", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("Basic Render Driver", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The most samples a renderbuffer may have, or 0 when multisampling is unavailable. The count
    /// starts at 0, so a query that writes nothing also gives 0.
    /// </summary>
    public static int MaxSamples()
    {
        if (!Available) return 0;
        int n = 0;
        getIntegerv(GlMaxSamples, &n);
        return n;
    }

    /// <summary>A multisampled colour and depth buffer of the given size; zeros when it cannot be made.</summary>
    public static (uint fbo, uint color, uint depth) Create(int width, int height, int samples)
    {
        if (!Available || samples <= 0) return default;
        uint fbo, color, depth;
        genFramebuffers(1, &fbo);
        genRenderbuffers(1, &color);
        genRenderbuffers(1, &depth);
        // Storage goes to whichever renderbuffer is bound, so each is bound just before its own
        // call. Both take the same sample count, as a framebuffer with differing counts is
        // incomplete.
        bindRenderbuffer(GlRenderbuffer, color);
        renderbufferStorageMultisample(GlRenderbuffer, samples, GlRgba8, width, height);
        bindRenderbuffer(GlRenderbuffer, depth);
        renderbufferStorageMultisample(GlRenderbuffer, samples, GlDepthComponent24, width, height);
        bindRenderbuffer(GlRenderbuffer, 0);
        bindFramebuffer(GlFramebuffer, fbo);
        framebufferRenderbuffer(GlFramebuffer, GlColorAttachment0, GlRenderbuffer, color);
        framebufferRenderbuffer(GlFramebuffer, GlDepthAttachment, GlRenderbuffer, depth);
        // The driver may refuse this size, format or sample count, and this check is where that
        // shows. Framebuffer 0 is bound again on either outcome, so the caller must bind the new
        // buffer, or its earlier target, before drawing.
        bool complete = checkFramebufferStatus(GlFramebuffer) == GlFramebufferComplete;
        bindFramebuffer(GlFramebuffer, 0);
        if (complete) return (fbo, color, depth);
        Delete((fbo, color, depth));
        return default;
    }

    /// <summary>
    /// Frees the three objects from Create. The zeros of a failed Create are ignored, so its result
    /// can be passed here unchecked. The caller's tuple keeps the old names and must be dropped.
    /// </summary>
    public static void Delete((uint fbo, uint color, uint depth) buffers)
    {
        if (!Available || buffers.fbo == 0) return;
        uint fbo = buffers.fbo, color = buffers.color, depth = buffers.depth;
        deleteFramebuffers(1, &fbo);
        deleteRenderbuffers(1, &color);
        deleteRenderbuffers(1, &depth);
    }

    /// <summary>
    /// Binds for both drawing and reading; 0 is the window. Needs Available to have returned true,
    /// as the pointer is null until Load has run.
    /// </summary>
    public static void Bind(uint fbo) => bindFramebuffer(GlFramebuffer, fbo);

    /// <summary>Averages the samples of <paramref name="from"/> into <paramref name="into"/> (0: the window); leaves <paramref name="into"/> bound.</summary>
    public static void Resolve(uint from, uint into, int width, int height)
    {
        bindFramebuffer(GlReadFramebuffer, from);
        bindFramebuffer(GlDrawFramebuffer, into);
        // Source and destination rectangles are identical because GL resolves samples only between
        // equal sizes. Only colour is copied; depth stays behind.
        blitFramebuffer(0, 0, width, height, 0, 0, width, height, GlColorBufferBit, GlNearest);
        // Moves the read side off the multisampled buffer too, so later reads come from the
        // resolved picture.
        bindFramebuffer(GlFramebuffer, into);
    }

    /// <summary>Whether <see cref="ReadRgba"/> can read straight from a framebuffer.</summary>
    public static bool CanRead
    {
        get
        {
            Load();
            return canRead;
        }
    }

    /// <summary>
    /// Reads a rectangle of framebuffer <paramref name="fbo"/> (GL's bottom-left origin) as RGBA rows,
    /// bottom row first, in one call; leaves <paramref name="rebind"/> bound.
    /// </summary>
    public static void ReadRgba(uint fbo, int x, int y, int width, int height, Span<byte> into, uint rebind)
    {
        const int GlRgba = 0x1908, GlUnsignedByte = 0x1401, GlPackAlignment = 0x0D05;
        // Checked before any GL call, so a throw leaves bindings untouched. A 3 by 2 rectangle
        // needs 24 bytes; a longer span is accepted.
        if (into.Length < width * height * 4) throw new ArgumentException("buffer too small for the rectangle", nameof(into));
        bindFramebuffer(GlReadFramebuffer, fbo);
        // Alignment 1 leaves no padding between rows, so the pixels fill exactly the size checked
        // above; 4, set afterwards, is GL's initial value.
        pixelStorei(GlPackAlignment, 1);
        fixed (byte* p = into) readPixels(x, y, width, height, GlRgba, GlUnsignedByte, p);
        pixelStorei(GlPackAlignment, 4);
        bindFramebuffer(GlFramebuffer, rebind);
    }

    static void Load()
    {
        if (loaded) return;
        // Set before the attempt, so a failed lookup is not repeated: the early returns leave the
        // pointers null and both flags false.
        loaded = true;
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) && !NativeLibrary.TryLoad("libGL.so", out gl)) return;
        if (!NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var gpa)) return;
        var proc = (delegate* unmanaged<byte*, nint>)gpa;
        nint Get(string name)
        {
            // The C function expects a zero-terminated name, and the array is pinned while it
            // reads it.
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* p = bytes) return proc(p);
        }
        getString = (delegate* unmanaged<int, byte*>)Get("glGetString");
        getIntegerv = (delegate* unmanaged<int, int*, void>)Get("glGetIntegerv");
        genFramebuffers = (delegate* unmanaged<int, uint*, void>)Get("glGenFramebuffers");
        genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get("glGenRenderbuffers");
        deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Get("glDeleteFramebuffers");
        deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get("glDeleteRenderbuffers");
        bindFramebuffer = (delegate* unmanaged<int, uint, void>)Get("glBindFramebuffer");
        bindRenderbuffer = (delegate* unmanaged<int, uint, void>)Get("glBindRenderbuffer");
        renderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)Get("glRenderbufferStorageMultisample");
        framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)Get("glFramebufferRenderbuffer");
        checkFramebufferStatus = (delegate* unmanaged<int, int>)Get("glCheckFramebufferStatus");
        blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Get("glBlitFramebuffer");
        readPixels = (delegate* unmanaged<int, int, int, int, int, int, void*, void>)Get("glReadPixels");
        pixelStorei = (delegate* unmanaged<int, int, void>)Get("glPixelStorei");
        canRead = readPixels != null && pixelStorei != null && bindFramebuffer != null;
        // One missing function turns multisampling off as a whole, so the methods guarded by
        // Available need no null checks of their own.
        available = getIntegerv != null && genFramebuffers != null && genRenderbuffers != null && deleteFramebuffers != null
            && deleteRenderbuffers != null && bindFramebuffer != null && bindRenderbuffer != null
            && renderbufferStorageMultisample != null && framebufferRenderbuffer != null
            && checkFramebufferStatus != null && blitFramebuffer != null;
    }
}
