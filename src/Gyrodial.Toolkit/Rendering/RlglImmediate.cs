using System.Runtime.InteropServices;

namespace Gyrodial.Toolkit;

/// <summary>
/// rlgl's immediate-mode calls that a quad makes a dozen times, imported without the GC transition:
/// each only writes into rlgl's vertex arrays in memory and returns at once, and a frame of text makes
/// a thousand of them.
/// </summary>
internal static partial class RlglImmediate
{
    const string Lib = "raylib";

    // These may flush the batch into the driver, so they keep the GC transition; imported here they
    // still cost a fraction of the general bindings' stubs.
    [LibraryImport(Lib, EntryPoint = "rlCheckRenderBatchLimit")]
    public static partial byte CheckRenderBatchLimit(int vertices);

    [LibraryImport(Lib, EntryPoint = "rlSetTexture")]
    public static partial void SetTexture(uint id);

    [LibraryImport(Lib, EntryPoint = "rlBegin")]
    public static partial void Begin(int mode);

    [LibraryImport(Lib, EntryPoint = "rlEnd"), SuppressGCTransition]
    public static partial void End();

    [LibraryImport(Lib, EntryPoint = "rlColor4ub"), SuppressGCTransition]
    public static partial void Color4ub(byte r, byte g, byte b, byte a);

    [LibraryImport(Lib, EntryPoint = "rlTexCoord2f"), SuppressGCTransition]
    public static partial void TexCoord2f(float x, float y);

    [LibraryImport(Lib, EntryPoint = "rlVertex2f"), SuppressGCTransition]
    public static partial void Vertex2f(float x, float y);
}
