using System.Runtime.InteropServices;

namespace Gyrodial.Desktop;

/// <summary>
/// A connection to the X display, made before the window opens: the window library, when it
/// cannot reach one, goes on to use a graphics context it never made and the process crashes.
/// Held until the window has its own connection, since an X server with no client left resets
/// itself, and the window would wait for that.
/// </summary>
public sealed class X11Display : IDisposable
{
    const string Lib = "libX11.so.6";

    IntPtr display;

    X11Display(IntPtr display) => this.display = display;

    /// <summary>
    /// The connection, or none when the X library is there and refuses it. Where there is no X
    /// library to ask (not Linux, or not installed) the window library says what it finds.
    /// </summary>
    public static X11Display? Connect()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new X11Display(IntPtr.Zero);
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            return display == IntPtr.Zero ? null : new X11Display(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new X11Display(IntPtr.Zero);
        }
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        _ = XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [DllImport(Lib)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(Lib)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    static extern int XCloseDisplay(IntPtr display);
}
