/*
 * Checks how GJson turns fields of a parsed JSON document into typed values. The theories look up
 * keys of the shared Doc, and a missing key or a value of an unsuitable kind must yield the
 * default passed in. Doc is only read, so all tests can share it. The date test also swaps the
 * static Log.Warning for its own list and puts it back afterwards.
 */
namespace Gyrodial.Tests.core;

public class GJsonTests
{
    /// <summary>
    /// The URL is escaped twice: four backslashes in C# are two in the JSON and one after parsing.
    /// The parsed value therefore reads http:\/\/a.b\/c, with real backslashes that GetURL has to
    /// remove.
    /// </summary>
    static readonly JsonValue Doc = JsonValue.Parse(
        "{\"three\":3,\"tenth\":0.1,\"big\":12345678,\"frac\":2.9,\"neg\":-2.9,\"flag\":true," +
        "\"t\":\"true\",\"num\":\"42\",\"word\":\"abc\",\"url\":\"http:\\\\/\\\\/a.b\\\\/c\"," +
        "\"b64\":\"572X55uYPz8\\\\/\",\"when\":\"2024-05-06 07:08:09\",\"badwhen\":\"soon\",\"empty\":\"\"," +
        "\"nul\":null,\"arr\":[1.5,2],\"huge\":1e30,\"mood\":\"English\"}")!;

    /// <summary>
    /// Numbers are written with seven significant digits, so 12345678 becomes 1.234568E+07.
    /// Booleans, null and arrays are not turned into text and give the default.
    /// </summary>
    [Theory]
    [InlineData("three", "3")]
    [InlineData("tenth", "0.1")]
    [InlineData("big", "1.234568E+07")]
    [InlineData("word", "abc")]
    [InlineData("flag", "def")]
    [InlineData("nul", "def")]
    [InlineData("arr", "def")]
    [InlineData("missing", "def")]
    public void GetString(string key, string expected) => Assert.Equal(expected, GJson.GetString(Doc, key, "def"));

    /// <summary>
    /// Fractions are cut toward zero (2.9 gives 2, -2.9 gives -2), numeric text is parsed, and 1e30
    /// is held at int.MaxValue instead of wrapping.
    /// </summary>
    [Theory]
    [InlineData("frac", 2)]
    [InlineData("neg", -2)]
    [InlineData("three", 3)]
    [InlineData("num", 42)]
    [InlineData("word", -1)]
    [InlineData("flag", -1)]
    [InlineData("missing", -1)]
    [InlineData("huge", int.MaxValue)]
    public void GetInt(string key, int expected) => Assert.Equal(expected, GJson.GetInt(Doc, key, -1));

    /// <summary>
    /// The big value keeps all eight digits here, unlike its text form above.
    /// </summary>
    [Theory]
    [InlineData("big", 12345678L)]
    [InlineData("neg", -2L)]
    [InlineData("num", 42L)]
    [InlineData("huge", long.MaxValue)]
    [InlineData("t", -1L)]
    public void GetLong(string key, long expected) => Assert.Equal(expected, GJson.GetLong(Doc, key, -1));

    [Theory]
    [InlineData("flag", false, true)]
    [InlineData("t", false, false)]     // the text "true" is not a bool
    [InlineData("three", true, true)]
    public void GetBool(string key, bool def, bool expected) => Assert.Equal(expected, GJson.GetBool(Doc, key, def));

    [Fact]
    public void OtherReaders()
    {
        Assert.Equal("http://a.b/c", GJson.GetURL(Doc, "url", ""));
        // The stored text ends in an escaped slash; the backslash is not a Base64 character, so it
        // has to go before decoding.
        Assert.Equal("罗盘???", GJson.FromBase64(Doc, "b64", ""));
        // The default is expected in Base64 as well and is decoded like a stored value.
        Assert.Equal("罗盘", GJson.FromBase64(Doc, "missing", GCrypto.Base64Encode("罗盘")));
        Assert.Equal(2.9f, GJson.GetFloat(Doc, "frac", 0));
        Assert.Equal(42f, GJson.GetFloat(Doc, "num", 0));
        Assert.Equal(-1f, GJson.GetFloat(Doc, "word", -1));
        Assert.Equal(new DateTime(2024, 5, 6, 7, 8, 9), GJson.GetDateTime(Doc, "when", default));
        Assert.Equal(DateTime.MinValue, GJson.GetDateTime(Doc, "empty", DateTime.MinValue));
        Assert.Equal(Lang.English, GJson.GetEnum(Doc, "mood", Lang.Chinese));
        Assert.Equal(Lang.Chinese, GJson.GetEnum(Doc, "missing", Lang.Chinese));
        Assert.Equal(new Vector2(1.5f, 2), GJson.GetVector2(Doc["arr"], Vector2.One));
        // A value that is not an array gives the default vector.
        Assert.Equal(Vector2.One, GJson.GetVector2(Doc["three"], Vector2.One));
        Assert.Equal("[1.5,2]", GJson.ToJson(new Vector2(1.5f, 2)).ToString());
        Assert.Null(GJson.GetField(null, "x"));
        Assert.Equal("d", GJson.GetString(null, "x", "d"));
        // This overload reads the value itself instead of a field, and cuts 9.7 to 9.
        Assert.Equal(9, GJson.GetInt(JsonValue.From(9.7f), 0));
    }

    [Fact]
    public void UnreadableDateLogsAndGivesTheDefault()
    {
        var warnings = new List<string>();
        Action<string> old = Log.Warning;
        // Log.Warning is static, so the old delegate must come back in the finally block, or later
        // warnings would still land in this list.
        Log.Warning = warnings.Add;
        try
        {
            Assert.Equal(DateTime.MinValue, GJson.GetDateTime(Doc, "badwhen", DateTime.MinValue));
        }
        finally
        {
            Log.Warning = old;
        }
        Assert.Single(warnings);
    }
}
