/*
 * Checks the compression behind share files, which is the LZMA-alone format and not gzip. Such a
 * file starts with 13 bytes: one for the properties, four for the dictionary size and eight for
 * the unpacked length, the numbers little-endian. The xz tool serves as the second party in both
 * directions, and the later tests feed damaged or oversized files that must be refused with
 * InvalidDataException.
 */
using System.Buffers.Binary;
using System.Text;
using Gyrodial.Tests.Support;

namespace Gyrodial.Tests.core;

public class GZipTests : AppTest
{
    // Rows name their data; the bytes are made in the test so discovery stays cheap.
    public static TheoryData<string> Inputs => new() { "empty", "one byte", "text", "random", "repetitive" };

    /// <summary>
    /// The random data is seeded, so each run sees the same bytes; it hardly compresses, while the
    /// repetitive text of 24 × 3 × 40,000 = 2,880,000 bytes shrinks to very little.
    /// </summary>
    static byte[] Input(string label)
    {
        var random = new byte[300_000];
        new Random(7).NextBytes(random);
        var repetitive = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("子癸丑艮寅甲卯乙辰巽巳丙午丁未坤申庚酉辛戌乾亥壬", 40_000)));
        return label switch
        {
            "empty" => [],
            "one byte" => [0x42],
            "text" => Encoding.UTF8.GetBytes("{\"name\":\"天池\",\"rings\":[1,2,3]}"),
            "random" => random,
            _ => repetitive, // several MiB: crosses the dictionary size
        };
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void WritesTheLzmaAloneHeaderAndRoundTrips(string label)
    {
        byte[] data = Input(label);
        byte[] file = GZip.Compress(data);
        Assert.True(file.Length >= 13, label);
        // 0x5D is 93 = (2 × 5 + 0) × 9 + 3, the usual LZMA settings of pb 2, lp 0 and lc 3. The
        // next four bytes read as 0x00400000, a dictionary of 4 MiB.
        Assert.Equal(new byte[] { 0x5D, 0x00, 0x00, 0x40, 0x00 }, file[..5]);
        Assert.Equal(data.Length, BinaryPrimitives.ReadInt64LittleEndian(file.AsSpan(5, 8)));
        Assert.Equal(data, GZip.UnCompress(file));
    }

    /// <summary>
    /// A round trip alone would miss an error made alike in both directions, so another program
    /// must be able to read the output.
    /// </summary>
    [Theory]
    [MemberData(nameof(Inputs))]
    public void XzDecompressesWhatWeWrite(string label)
    {
        byte[] data = Input(label);
        byte[] file = GZip.Compress(data);
        Assert.True(data.AsSpan().SequenceEqual(Tool.Run("xz", file, "--format=lzma", "--decompress", "--stdout")), label);
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void DecodesWhatXzWrites(string label)
    {
        byte[] data = Input(label);
        // xz writes the unknown-size form: length all ones and an end marker.
        byte[] file = Tool.Run("xz", data, "--format=lzma", "--compress", "--stdout");
        Assert.Equal(-1L, BinaryPrimitives.ReadInt64LittleEndian(file.AsSpan(5, 8)));
        Assert.True(data.AsSpan().SequenceEqual(GZip.UnCompress(file)), label);
    }

    [Fact]
    public void CompressToFileWritesTempZWithTheTextsUtf8()
    {
        // Must come before CompressToFile, whose output goes to the temp path that FileManager
        // provides.
        Global.AddMember<FileManager>();
        string path = GZip.CompressToFile("分享的罗盘设置");
        Assert.Equal(FileManager.GetTempPath("temp.z"), path);
        Assert.Equal("分享的罗盘设置", GZip.UnCompressFromData(File.ReadAllBytes(path)));

        // A second share replaces the first file.
        GZip.CompressToFile("");
        byte[] empty = File.ReadAllBytes(path);
        Assert.Equal(0L, BinaryPrimitives.ReadInt64LittleEndian(empty.AsSpan(5, 8)));
        Assert.Equal("", GZip.UnCompressFromData(empty));
    }

    /// <summary>
    /// The parent directories do not exist. The failure comes back as false with one warning, so
    /// callers must look at the result.
    /// </summary>
    [Fact]
    public void CompressToPathReportsAnUnwritablePath()
    {
        Assert.False(GZip.CompressToPath(Path.Combine(DataDir, "no", "such", "dir", "x.z"), [1, 2, 3]));
        Assert.Single(Warnings);
    }

    public static TheoryData<string> BadFiles => new()
    {
        "none", "header only part", "header only", "truncated stream", "length above 16 MiB",
        "negative length", "length longer than the stream", "bad properties", "dictionary too large", "text",
    };

    /// <summary>
    /// Each damaged file is a copy of a good one with one thing changed, so a refusal points to
    /// that change. The real length is 5004, so a header saying 6000 asks for more than the stream
    /// holds. The negative case uses -5 because -1 is the valid mark for an unknown length. The
    /// properties byte must be below 9 × 5 × 5 = 225, which 0xFF is not.
    /// </summary>
    static byte[] BadFile(string label)
    {
        byte[] good = GZip.Compress(Encoding.UTF8.GetBytes(new string('x', 5000) + "tail"));
        byte[] huge = (byte[])good.Clone();
        BinaryPrimitives.WriteInt64LittleEndian(huge.AsSpan(5), 16L * 1024 * 1024 + 1);
        byte[] negative = (byte[])good.Clone();
        BinaryPrimitives.WriteInt64LittleEndian(negative.AsSpan(5), -5);
        byte[] longer = (byte[])good.Clone();
        BinaryPrimitives.WriteInt64LittleEndian(longer.AsSpan(5), 6000);
        byte[] badProps = (byte[])good.Clone();
        badProps[0] = 0xFF;
        byte[] hugeDict = (byte[])good.Clone();
        BinaryPrimitives.WriteUInt32LittleEndian(hugeDict.AsSpan(1), 0xFFFFFFFF);
        return label switch
        {
            "none" => [],
            "header only part" => good[..7],
            "header only" => good[..13],
            "truncated stream" => good[..(good.Length - 3)],
            "length above 16 MiB" => huge,
            "negative length" => negative,
            "length longer than the stream" => longer,
            "bad properties" => badProps,
            "dictionary too large" => hugeDict,
            _ => Encoding.UTF8.GetBytes("this is not a share file at all"),
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void RefusesBadFilesWithAClearError(string label)
    {
        byte[] file = BadFile(label);
        var e = Assert.Throws<InvalidDataException>(() => GZip.UnCompress(file));
        Assert.Contains("share data", e.Message);
    }

    /// <summary>
    /// The header gives no length here, so the limit has to be applied while unpacking. The 17 MiB
    /// of zeros pack into less than 100,000 bytes, which shows that the size of the input is no
    /// guide. The message names the limit, 16 × 1024 × 1024 = 16777216.
    /// </summary>
    [Fact]
    public void RefusesAnUnknownSizeStreamThatExpandsPast16MiB()
    {
        byte[] bomb = Tool.Run("xz", new byte[17 * 1024 * 1024], "--format=lzma", "--compress", "--stdout");
        Assert.True(bomb.Length < 100_000);
        var e = Assert.Throws<InvalidDataException>(() => GZip.UnCompress(bomb));
        Assert.Contains("16777216", e.Message);
    }
}
