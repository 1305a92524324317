/*
 * Checks the MD5, Base64 and URL helpers against command-line tools and fixed values. The shared
 * texts cover empty, ASCII, Chinese, emoji and control characters, so a wrong text encoding shows
 * up as a different result. AppTest supplies the data directory and the list of warnings.
 */
using System.Text;
using Gyrodial.Tests.Support;

namespace Gyrodial.Tests.core;

public class GCryptoTests : AppTest
{
    public static TheoryData<string> Texts => new()
    {
        "",
        "a",
        "abc",
        "The quick brown fox jumps over the lazy dog",
        "罗盘二十四山：子癸丑艮寅甲",
        "emoji 🧭 and ümlauts",
        "line\nbreak\tand \"quotes\" / slashes \\",
    };

    /// <summary>
    /// The tool prints a file name after the digest, hence the split. The short form is the middle
    /// 16 of the 32 hex digits, from index 8.
    /// </summary>
    [Theory]
    [MemberData(nameof(Texts))]
    public void Md5AgreesWithMd5sum(string text)
    {
        string expected = Tool.RunText("md5sum", Encoding.UTF8.GetBytes(text)).Split(' ')[0];
        Assert.Equal(expected, GCrypto.md5(text));
        Assert.Equal(expected.Substring(8, 16), GCrypto.md5short(text));
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void Base64AgreesWithBase64Tool(string text)
    {
        // The -w0 option turns off the tool's line wrapping, which would otherwise break up long
        // output.
        string expected = Tool.RunText("base64", Encoding.UTF8.GetBytes(text), "-w0");
        Assert.Equal(expected, GCrypto.Base64Encode(text));
        Assert.Equal(expected, Utils.EncodeBase64(text));
        Assert.Equal(text, GCrypto.Base64Decode(expected));
        Assert.Equal(text, Utils.DecodeBase64(expected));
    }

    [Fact]
    public void Md5OfEmptyTextIsTheKnownVector()
    {
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", GCrypto.md5(""));
        Assert.Equal("8f00b204e9800998", GCrypto.md5short(""));
    }

    /// <summary>
    /// Backslashes are dropped and missing padding is added before decoding: YWI becomes YWI= and
    /// gives "ab". Such repairs must raise no warning.
    /// </summary>
    [Theory]
    [InlineData("YWJj", "abc")]
    [InlineData("YWI", "ab")]            // padding missing
    [InlineData("YQ", "a")]
    [InlineData("YW\\Jj", "abc")]        // a JSON escape left in
    [InlineData("Pz8\\/", "???")]       // escaped slash: the backslash goes, the slash stays
    [InlineData("", "")]
    public void Base64DecodeRepairsItsInput(string input, string expected)
    {
        Assert.Equal(expected, GCrypto.Base64Decode(input));
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// A single character carries only 6 bits, less than one byte, so no padding helps. The caller
    /// gets an empty text, not an exception.
    /// </summary>
    [Theory]
    [InlineData("@@@@")]
    [InlineData("YW Jj!")]
    [InlineData("Y")]   // one character cannot be repaired into Base64
    public void Base64DecodeOfGarbageIsEmptyWithTwoWarnings(string input)
    {
        Assert.Equal("", GCrypto.Base64Decode(input));
        Assert.Equal(2, Warnings.Count);
    }

    [Fact]
    public void Base64EdgeCases()
    {
        Assert.Equal("", GCrypto.Base64Encode(""));
        Assert.Equal("", GCrypto.Base64Encode(null));
        Assert.Equal("", GCrypto.Base64Decode(null));
        // Unlike GCrypto, the Utils decoder does not add padding, so the text repaired above
        // throws here.
        Assert.Throws<FormatException>(() => Utils.DecodeBase64("YWI"));
    }

    [Fact]
    public void Md5FileAgreesWithMd5sumAndReportsFailure()
    {
        string path = Path.Combine(DataDir, "f.bin");
        byte[] bytes = new byte[100_000];
        new Random(3).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);
        Assert.Equal(Tool.RunText("md5sum", bytes).Split(' ')[0], GCrypto.md5file(path));

        // A file that cannot be read is reported by an exception, so a caller never takes an empty
        // text for a digest.
        var e = Assert.Throws<InvalidOperationException>(() => GCrypto.md5file(Path.Combine(DataDir, "missing")));
        Assert.StartsWith("md5file() fail, error:", e.Message);
    }

    [Theory]
    [InlineData("a b&c=d", "a+b%26c%3dd")]
    [InlineData("罗盘", "%e7%bd%97%e7%9b%98")]
    [InlineData("safe-_.~", "safe-_.~")]
    public void UrlEscapingRoundTrips(string text, string escaped)
    {
        // The tilde is accepted both plain and as %7e; the other escapes must match exactly, with
        // lower-case hex and a space as a plus sign.
        Assert.Equal(escaped, GCrypto.URLEncode(text).Replace("%7e", "~"));
        Assert.Equal(text, GCrypto.URLDecode(GCrypto.URLEncode(text)));
    }
}
