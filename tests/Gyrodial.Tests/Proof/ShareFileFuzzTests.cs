using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Gyrodial.Tests.Support;

namespace Gyrodial.Tests.Proof;

/// <summary>Share files damaged at random, header and body, for a bounded time: each one decodes to
/// at most the largest size allowed or is refused with the clear share-data error, nothing else,
/// and decoding none of them takes long or keeps memory. GYRODIAL_FUZZ_SECONDS sets the budget.</summary>
public class ShareFileFuzzTests : AppTest
{
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(
        double.TryParse(Environment.GetEnvironmentVariable("GYRODIAL_FUZZ_SECONDS"), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? Math.Clamp(s, 0.5, 3600) : 3);

    [Fact]
    public void Damaged_share_files_decode_within_bounds_or_are_refused_clearly()
    {
        var seed = Environment.TickCount;
        var rnd = new Random(seed);
        var goods = new[]
        {
            GZip.Compress([]),
            GZip.Compress(Encoding.UTF8.GetBytes("{\"T\":\"rhythm\",\"desc\":\"5a2Q5Y2I\",\"items\":[1,2,3]}")),
            GZip.Compress(Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("子癸丑艮寅甲卯乙辰巽巳丙午丁未坤申庚酉辛戌乾亥壬", 400)))),
        };
        var memoryBefore = GC.GetTotalMemory(forceFullCollection: true);
        var clock = Stopwatch.StartNew();
        var cases = 0;
        var refused = 0;
        var slowest = TimeSpan.Zero;
        while (clock.Elapsed < Budget && cases < 200_000)
        {
            var file = Damage(rnd, (byte[])goods[rnd.Next(goods.Length)].Clone());
            var one = Stopwatch.StartNew();
            try
            {
                var data = GZip.UnCompress(file);
                Assert.True(data.LongLength <= GZip.MAX_LENGTH, $"seed {seed}: {data.LongLength} bytes out");
            }
            catch (InvalidDataException e)
            {
                Assert.Contains("share data", e.Message, StringComparison.Ordinal);
                refused++;
            }
            slowest = one.Elapsed > slowest ? one.Elapsed : slowest;
            cases++;
        }
        Assert.True(refused > cases / 4, $"seed {seed}: only {refused} of {cases} damaged files were refused");
        // Nothing decoded is held on to; a bomb is stopped at the size limit, not after.
        Assert.True(GC.GetTotalMemory(forceFullCollection: true) - memoryBefore < 64L * 1024 * 1024, $"seed {seed}: memory grew");
        Assert.True(slowest < TimeSpan.FromSeconds(10), $"seed {seed}: one file took {slowest.TotalSeconds:F1} s");
    }

    private static byte[] Damage(Random rnd, byte[] file)
    {
        switch (rnd.Next(7))
        {
            case 0: // flip bytes anywhere
                for (var i = rnd.Next(1, 8); i > 0 && file.Length > 0; i--)
                    file[rnd.Next(file.Length)] ^= (byte)rnd.Next(1, 256);
                return file;
            case 1: // cut short
                return file[..rnd.Next(file.Length + 1)];
            case 2: // a declared length of any size, sign included
                if (file.Length >= GZip.HEADER_LEN)
                    BinaryPrimitives.WriteInt64LittleEndian(file.AsSpan(5), rnd.Next(4) == 0 ? -1 : rnd.NextInt64(0, long.MaxValue >> rnd.Next(0, 60)));
                return file;
            case 3: // properties and dictionary
                if (file.Length >= GZip.HEADER_LEN)
                {
                    file[0] = (byte)rnd.Next(256);
                    BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(1), (uint)rnd.NextInt64(0, uint.MaxValue));
                }
                return file;
            case 4: // junk after the stream
                var junk = new byte[rnd.Next(1, 512)];
                rnd.NextBytes(junk);
                return [.. file, .. junk];
            case 5: // a good header over random bytes
                var body = new byte[rnd.Next(0, 4096)];
                rnd.NextBytes(body);
                return [.. file.AsSpan(0, Math.Min(GZip.HEADER_LEN, file.Length)), .. body];
            default: // nothing like the format
                var any = new byte[rnd.Next(0, 64)];
                rnd.NextBytes(any);
                return any;
        }
    }
}
