/*
 * Checks how request signatures are made: the receipt and the rand value go into a template, and
 * the middle half of its MD5 is the signature. Templates that cannot hold both values must be
 * refused on construction.
 */
using Gyrodial.Server.Web;

namespace Gyrodial.Server.Tests;

public sealed class SignerTests
{
    [Theory]
    [InlineData("", "8F00B204E9800998")]      // md5 d41d8cd9 8f00b204e9800998 ecf8427e
    [InlineData("abc", "3CD24FB0D6963F7D")]   // md5 90015098 3cd24fb0d6963f7d 28e17f72
    public void Short_md5_is_the_middle_sixteen_hex_digits_upper_cased(string text, string expected)
    {
        Assert.Equal(expected, Signer.ShortMd5Upper(text));
    }

    [Fact]
    public void Sign_fills_receipt_then_rand_into_the_template()
    {
        var signer = new Signer("k|{0}|{1}");
        Assert.Equal(Signer.ShortMd5Upper("k|eyJhIjoxfQ==|42"), signer.Sign("eyJhIjoxfQ==", "42"));
        // Verify must accept the signature in lower case too, although Sign produces upper case.
        Assert.True(signer.Verify("eyJhIjoxfQ==", "42", signer.Sign("eyJhIjoxfQ==", "42").ToLowerInvariant()));
        // Only the rand value differs, 43 for 42, and that must be enough to fail.
        Assert.False(signer.Verify("eyJhIjoxfQ==", "43", signer.Sign("eyJhIjoxfQ==", "42")));
    }

    /// <summary>
    /// In turn: no placeholder, {1} missing, {0} missing, a third placeholder, and a stray closing
    /// brace.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("key|{0}")]
    [InlineData("key|{1}")]
    [InlineData("key|{0}|{1}|{2}")]
    [InlineData("key|{0}|{1}}")]
    public void Template_that_cannot_bind_both_values_is_refused(string template)
    {
        Assert.Throws<ArgumentException>(() => new Signer(template));
    }
}
