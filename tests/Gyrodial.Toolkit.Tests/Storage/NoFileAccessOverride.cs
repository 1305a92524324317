using System.Runtime.InteropServices;

namespace Gyrodial.Toolkit.Tests.Storage;

/// <summary>
/// Runs code on a thread of its own whose file permissions are checked as for any user: tests
/// run as root in CI, and root reads a mode-0 file unless the capabilities that let it override
/// permissions are dropped. Linux keeps capabilities per thread, so only this thread loses them.
/// </summary>
internal static partial class NoFileAccessOverride
{
    private const uint CapabilityVersion3 = 0x20080522;
    private const uint DacOverride = 1u << 1, DacReadSearch = 1u << 2;

    public static T Run<T>(Func<T> work)
    {
        T result = default!;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                DropOverrides();
                result = work();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        thread.Join();
        if (failure != null) throw new InvalidOperationException("work without file access override failed", failure);
        return result;
    }

    private static void DropOverrides()
    {
        var header = new CapHeader { Version = CapabilityVersion3, Pid = 0 };
        var data = new uint[6];
        if (CapGet(ref header, data) != 0) throw new InvalidOperationException("capget failed: " + Marshal.GetLastPInvokeError());
        data[0] &= ~(DacOverride | DacReadSearch); // effective set of the first 32 capabilities
        if (CapSet(ref header, data) != 0) throw new InvalidOperationException("capset failed: " + Marshal.GetLastPInvokeError());
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct CapHeader
    {
        public uint Version;
        public int Pid;
    }

    [LibraryImport("libc", EntryPoint = "capget", SetLastError = true)]
    private static partial int CapGet(ref CapHeader header, [In, Out] uint[] data);

    [LibraryImport("libc", EntryPoint = "capset", SetLastError = true)]
    private static partial int CapSet(ref CapHeader header, [In, Out] uint[] data);
}
