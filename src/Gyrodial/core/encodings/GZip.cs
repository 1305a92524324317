using System.Buffers.Binary;
using System.Text;
using static GyrodialApp.LiblzmaNative;

namespace GyrodialApp;

/// <summary>
/// The compressed share file: the classic LZMA-alone layout (properties byte, 4 MiB
/// dictionary, real length, raw LZMA stream without end marker), through liblzma.
/// </summary>
public static unsafe class GZip
{
    public const int HEADER_LEN = 13;
    public const uint DICT_SIZE = 4 * 1024 * 1024;
    public const byte PROPERTIES = (2 * 5 + 0) * 9 + 3; // pb 2, lp 0, lc 3

    /// <summary>Largest uncompressed size a share file may declare or produce.</summary>
    public const long MAX_LENGTH = 16 * 1024 * 1024;

    // A 4 MiB dictionary needs a few MiB to decode; anything far above comes from a forged header.
    const ulong DecoderMemLimit = 64UL * 1024 * 1024;
    const int Chunk = 64 * 1024;

    /// <summary>Compresses the text into "temp.z" in the temporary directory; its path, or "" on failure.</summary>
    public static string CompressToFile(string? data) => CompressToFile(Encoding.UTF8.GetBytes(data ?? ""));

    public static string CompressToFile(byte[]? data)
    {
        FileUtils.HintDirectory("temp");
        string path = FileManager.GetTempPath("temp.z");
        return CompressToPath(path, data) ? path : "";
    }

    /// <summary>Compresses the bytes into the file at <paramref name="path"/>, replacing it; false (with a warning) on failure.</summary>
    public static bool CompressToPath(string path, byte[]? data)
    {
        try
        {
            byte[] file = Compress(data ?? []);
            using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            stream.Write(file);
            stream.Flush();
            return true;
        }
        catch (Exception e)
        {
            Log.Warning("GZip: cannot write " + path + ": " + e.Message);
            return false;
        }
    }

    /// <summary>The whole share file (header and stream) for <paramref name="data"/>.</summary>
    public static byte[] Compress(ReadOnlySpan<byte> data)
    {
        var output = new MemoryStream(data.Length / 2 + 64);
        Span<byte> header = stackalloc byte[HEADER_LEN];
        header[0] = PROPERTIES;
        BinaryPrimitives.WriteUInt32LittleEndian(header[1..], DICT_SIZE);
        BinaryPrimitives.WriteInt64LittleEndian(header[5..], data.Length);
        output.Write(header);

        lzma_options_lzma options;
        if (lzma_lzma_preset(&options, 6) != 0)
            throw new InvalidOperationException("liblzma rejected the preset");
        options.dict_size = DICT_SIZE;
        options.lc = 3;
        options.lp = 0;
        options.pb = 2;
        options.mode = LZMA_MODE_NORMAL;
        options.nice_len = 32;
        options.mf = LZMA_MF_BT4;
        // LZMA1EXT without the end-marker flag: the length lives in our header instead.
        options.ext_flags = 0;

        lzma_filter* filters = stackalloc lzma_filter[2];
        filters[0] = new lzma_filter { id = LZMA_FILTER_LZMA1EXT, options = &options };
        filters[1] = new lzma_filter { id = LZMA_VLI_UNKNOWN, options = null };

        lzma_stream strm = default;
        int ret = lzma_raw_encoder(&strm, filters);
        if (ret != LZMA_OK)
            throw new InvalidOperationException("liblzma encoder setup failed (" + ret + ")");
        Pump(&strm, data, output, long.MaxValue, r => new InvalidOperationException("liblzma encoding failed (" + r + ")"));
        return output.ToArray();
    }

    /// <summary>
    /// Decodes a whole share file. Throws <see cref="InvalidDataException"/> with a clear
    /// message for data that is not in the format, truncated or too large; callers show
    /// the user "分享数据错误！".
    /// </summary>
    public static byte[] UnCompress(byte[]? data)
    {
        if (data == null || data.Length < HEADER_LEN)
            throw new InvalidDataException("share data is too short to hold an LZMA header");
        if (data[0] >= 9 * 5 * 5)
            throw new InvalidDataException("share data is not LZMA data (bad properties byte)");
        long length = BinaryPrimitives.ReadInt64LittleEndian(data.AsSpan(5));
        // All ones means "size unknown, end marker present".
        bool unknown = length == -1;
        if (!unknown && (length < 0 || length > MAX_LENGTH))
            throw new InvalidDataException($"share data declares {length} bytes, more than the {MAX_LENGTH} allowed");

        var output = new MemoryStream(unknown ? Chunk : (int)length);
        lzma_stream strm = default;
        int ret = lzma_alone_decoder(&strm, DecoderMemLimit);
        if (ret != LZMA_OK)
            throw new InvalidOperationException("liblzma decoder setup failed (" + ret + ")");
        Pump(&strm, data, output, MAX_LENGTH, r => new InvalidDataException(DecodeError(r)));
        return output.ToArray();
    }

    /// <summary>
    /// Runs a set-up coder over all of <paramref name="data"/> into <paramref name="output"/>, a chunk at
    /// a time, refusing output beyond <paramref name="limit"/> bytes; always ends the coder.
    /// </summary>
    static void Pump(lzma_stream* strm, ReadOnlySpan<byte> data, MemoryStream output, long limit, Func<int, Exception> failure)
    {
        try
        {
            byte[] chunk = new byte[Chunk];
            fixed (byte* input = data)
            fixed (byte* outBuf = chunk)
            {
                strm->next_in = input;
                strm->avail_in = (nuint)data.Length;
                while (true)
                {
                    strm->next_out = outBuf;
                    strm->avail_out = (nuint)chunk.Length;
                    int ret = lzma_code(strm, LZMA_FINISH);
                    int produced = chunk.Length - (int)strm->avail_out;
                    if (output.Length + produced > limit)
                        throw new InvalidDataException($"share data expands beyond the {MAX_LENGTH} bytes allowed");
                    output.Write(chunk, 0, produced);
                    if (ret == LZMA_STREAM_END)
                        return;
                    if (ret != LZMA_OK)
                        throw failure(ret);
                }
            }
        }
        finally
        {
            lzma_end(strm);
        }
    }

    /// <summary>As <see cref="UnCompress"/>, the bytes read as UTF-8 text.</summary>
    public static string UnCompressFromData(byte[]? data) => Encoding.UTF8.GetString(UnCompress(data));

    static string DecodeError(int ret) => ret switch
    {
        LZMA_BUF_ERROR => "share data is truncated",
        LZMA_DATA_ERROR => "share data is corrupt",
        LZMA_FORMAT_ERROR => "share data is not in the LZMA-alone format",
        LZMA_OPTIONS_ERROR => "share data uses unsupported LZMA options",
        LZMA_MEMLIMIT_ERROR => "share data asks for a dictionary larger than allowed",
        LZMA_MEM_ERROR => "out of memory decoding share data",
        _ => "share data cannot be decoded (liblzma error " + ret + ")",
    };
}
