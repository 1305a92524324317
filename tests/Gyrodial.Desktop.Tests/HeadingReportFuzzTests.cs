using System.Diagnostics;
using System.Text;

namespace Gyrodial.Desktop.Tests;

/// <summary>
/// Throws random bytes and JSON-shaped text at the report parser. Whatever comes in, it must answer
/// without throwing, and what it accepts must be a report any source can pass on as it is.
/// </summary>
public class HeadingReportFuzzTests
{
    const int MaxCases = 300_000;
    static readonly TimeSpan Budget = TimeSpan.FromSeconds(1);

    // Names and values as text between the quotes or as JSON, some of them bytes that are no UTF-8.
    static readonly byte[][] Names = Utf8(
        "heading", "yaw", "pitch", "roll", "t", "x", "Heading", "head\\u0069ng", "\\ud800", "\\udc00x",
        "\\ud83d\\ude00", "\\u0000", "\\\"", "\u4e2d", "", "\xFF", "\xC0\xAF", "\xED\xA0\x80", "\xF4\x90\x80\x80", "\xE4\xB8");

    static readonly byte[][] Values = Utf8(
        "0", "-0", "90", "359.75", "-30", "1e6", "-1e6", "1000000.0000001", "1e18", "-1e300", "1e999", "1e-400",
        "NaN", "Infinity", "true", "null", "\"90\"", "\"\\ud800\"", "\"\xFF\"", "[1, 2]", "{\"heading\": 1}", "[[[[", "\"");

    // Each string's chars below 0x100 are taken as bytes, so "\xFF" stands for the byte 0xFF.
    static byte[][] Utf8(params string[] items) =>
        items.Select(i => i.Any(c => c > 0x7F && c < 0x100) ? i.Select(c => (byte)c).ToArray() : Encoding.UTF8.GetBytes(i)).ToArray();

    static byte[] JsonShaped(Random random)
    {
        var bytes = new List<byte> { (byte)'{' };
        int fields = random.Next(0, 5);
        for (int i = 0; i < fields; i++)
        {
            if (i > 0) bytes.Add((byte)',');
            bytes.Add((byte)'"');
            bytes.AddRange(Names[random.Next(Names.Length)]);
            bytes.AddRange("\":"u8.ToArray());
            bytes.AddRange(Values[random.Next(Values.Length)]);
        }
        bytes.Add((byte)'}');
        // Now and then the shape itself is broken.
        if (random.Next(4) == 0) bytes.RemoveAt(random.Next(bytes.Count));
        if (random.Next(4) == 0) bytes.InsertRange(random.Next(bytes.Count + 1), Values[random.Next(Values.Length)]);
        return bytes.ToArray();
    }

    static byte[] Mutated(Random random)
    {
        var bytes = Encoding.UTF8.GetBytes("""{"t": 1.5, "heading": 359.75, "yaw": 3, "pitch": -10, "roll": 0.5}""");
        for (int n = random.Next(1, 4); n > 0; n--) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
        return bytes;
    }

    static byte[] Noise(Random random)
    {
        var bytes = new byte[random.Next(0, 64)];
        random.NextBytes(bytes);
        if (bytes.Length > 0 && random.Next(2) == 0) bytes[0] = (byte)'{';
        return bytes;
    }

    static void Check(byte[] input, bool withTime)
    {
        bool ok;
        HeadingReport? report;
        double? time;
        string? error;
        try
        {
            ok = HeadingReport.TryParse(input, withTime, out report, out time, out error);
            // The text overload sees what a replay line holds once decoded.
            HeadingReport.TryParse(Encoding.UTF8.GetString(input), withTime, out _, out _, out _);
        }
        catch (Exception e)
        {
            Assert.Fail($"{Convert.ToHexString(input)} threw {e}");
            return;
        }
        if (!ok)
        {
            Assert.Null(report);
            Assert.False(string.IsNullOrEmpty(error), Convert.ToHexString(input));
            return;
        }
        double?[] values = { report!.Heading, report.Yaw, report.Pitch, report.Roll };
        Assert.Contains(values, v => v != null);
        Assert.All(values, v => Assert.True(v is null || (double.IsFinite(v.Value) && Math.Abs(v.Value) <= HeadingReport.MaxAngle), Convert.ToHexString(input)));
        Assert.True(time is null || (double.IsFinite(time.Value) && time >= 0), Convert.ToHexString(input));
        // What goes on to the application reads back as the same report.
        Assert.True(HeadingReport.TryParse(report.ToJson(), false, out var again, out _, out _));
        Assert.Equal(report, again);
    }

    [Theory]
    [InlineData("bytes")]
    [InlineData("json-shaped")]
    [InlineData("mutated")]
    public void Any_input_is_answered_without_throwing(string kind)
    {
        var random = new Random(kind.Length * 7919);
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < MaxCases && clock.Elapsed < Budget; i++)
        {
            byte[] input = kind switch
            {
                "bytes" => Noise(random),
                "json-shaped" => JsonShaped(random),
                _ => Mutated(random),
            };
            Check(input, withTime: (i & 1) == 0);
        }
    }
}
