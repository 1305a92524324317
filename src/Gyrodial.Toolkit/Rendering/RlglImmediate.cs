using System.Runtime.InteropServices;

namespace Gyrodial.Toolkit;

/// <summary>
/// rlgl's immediate-mode calls that a quad makes a dozen times, imported without the GC transition:
/// each only writes into rlgl's vertex arrays in memory and returns at once, and a frame of text makes
/// a thousand of them. Calls that may flush the batch (and so run the driver), rlBegin among
/// them, stay with Raylib-cs.
/// </summary>
internal static partial class RlglImmediate
{
    const string Lib = "raylib";

    [LibraryImport(Lib, EntryPoint = "rlEnd"), SuppressGCTransition]
    public static partial void End();

    [LibraryImport(Lib, EntryPoint = "rlColor4ub"), SuppressGCTransition]
    public static partial void Color4ub(byte r, byte g, byte b, byte a);

    [LibraryImport(Lib, EntryPoint = "rlTexCoord2f"), SuppressGCTransition]
    public static partial void TexCoord2f(float x, float y);

    [LibraryImport(Lib, EntryPoint = "rlVertex2f"), SuppressGCTransition]
    public static partial void Vertex2f(float x, float y);
}
