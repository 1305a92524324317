/*
 * Binds the native liblzma library: return codes, constants, the structures passed by pointer, and
 * entry points for raw encoding and .lzma decoding. A caller zeroes an lzma_stream, initialises it
 * with lzma_raw_encoder or lzma_alone_decoder, repeats lzma_code until LZMA_STREAM_END or an
 * error, then calls lzma_end. For encoding, lzma_lzma_preset first fills the options that an
 * lzma_filter points to.
 */
using System.Runtime.InteropServices;

namespace GyrodialApp;

/// <summary>The few liblzma entry points the share file needs.</summary>
internal static unsafe partial class LiblzmaNative
{
    const string Lib = "liblzma.so.5";

    public const int LZMA_OK = 0;
    public const int LZMA_STREAM_END = 1;
    public const int LZMA_MEM_ERROR = 5;
    public const int LZMA_MEMLIMIT_ERROR = 6;
    public const int LZMA_FORMAT_ERROR = 7;
    public const int LZMA_OPTIONS_ERROR = 8;
    public const int LZMA_DATA_ERROR = 9;
    public const int LZMA_BUF_ERROR = 10;

    public const int LZMA_RUN = 0;
    public const int LZMA_FINISH = 3;

    public const ulong LZMA_FILTER_LZMA1EXT = 0x4000000000000002UL;
    /// <summary>
    /// Ends a filter array: the encoder reads entries until it meets this id, so one filter needs
    /// two entries.
    /// </summary>
    public const ulong LZMA_VLI_UNKNOWN = ulong.MaxValue;

    public const int LZMA_MODE_NORMAL = 2;
    public const int LZMA_MF_BT4 = 0x14;

    /// <summary>
    /// Field order and widths must match the C header, because native code reads and writes by
    /// offset; nuint stands for size_t.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct lzma_stream
    {
        public byte* next_in;
        public nuint avail_in;
        public ulong total_in;
        public byte* next_out;
        public nuint avail_out;
        public ulong total_out;
        public void* allocator;
        public void* internal_;
        public void* reserved_ptr1, reserved_ptr2, reserved_ptr3, reserved_ptr4;
        public ulong seek_pos, reserved_int2;
        public nuint reserved_int3, reserved_int4;
        public int reserved_enum1, reserved_enum2;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct lzma_options_lzma
    {
        public uint dict_size;
        public byte* preset_dict;
        public uint preset_dict_size;
        public uint lc, lp, pb;
        public int mode;
        public uint nice_len;
        public int mf;
        public uint depth;
        public uint ext_flags, ext_size_low, ext_size_high;
        public uint reserved_int4, reserved_int5, reserved_int6, reserved_int7, reserved_int8;
        public int reserved_enum1, reserved_enum2, reserved_enum3, reserved_enum4;
        public void* reserved_ptr1, reserved_ptr2;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct lzma_filter
    {
        public ulong id;
        public void* options;
    }

    /// <summary>
    /// Returns a C truth value, not one of the codes above: zero means the options were filled,
    /// non-zero that the preset is unsupported.
    /// </summary>
    [LibraryImport(Lib)]
    public static partial byte lzma_lzma_preset(lzma_options_lzma* options, uint preset);

    [LibraryImport(Lib)]
    public static partial int lzma_raw_encoder(lzma_stream* strm, lzma_filter* filters);

    [LibraryImport(Lib)]
    public static partial int lzma_alone_decoder(lzma_stream* strm, ulong memlimit);

    /// <summary>
    /// Advances the next_ pointers and lowers the avail_ counts, so the buffers must stay pinned
    /// during the call.
    /// </summary>
    [LibraryImport(Lib)]
    public static partial int lzma_code(lzma_stream* strm, int action);

    [LibraryImport(Lib)]
    public static partial void lzma_end(lzma_stream* strm);
}
