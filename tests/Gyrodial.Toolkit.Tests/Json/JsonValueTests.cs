/*
 * Pins down how JsonValue parses, prints, edits, copies and compares JSON. Bad input gives null
 * rather than an exception, numbers are held in single precision, and objects keep the order in
 * which keys were added. Many tests compare ToString with an exact compact string, so a change in
 * spacing, escaping or number format shows at once. Two print tests also hand the output to
 * System.Text.Json, which catches a mistake that the parser and printer here would share. Reads of
 * a missing entry or the wrong kind give null or a default, while writes to the wrong kind throw.
 */
using System.Text.Json;

namespace Gyrodial.Toolkit.Tests.Json;

public class JsonValueTests
{
    /// <summary>
    /// The last row surrounds the value with space, carriage return, line feed and tab, the four
    /// characters that JSON accepts as white space.
    /// </summary>
    [Theory]
    [InlineData("{}", JsonKind.Object)]
    [InlineData("[]", JsonKind.Array)]
    [InlineData("\"\"", JsonKind.String)]
    [InlineData("-12.5e-1", JsonKind.Number)]
    [InlineData("true", JsonKind.Bool)]
    [InlineData("false", JsonKind.Bool)]
    [InlineData("null", JsonKind.Null)]
    [InlineData(" \r\n\t{ } \n", JsonKind.Object)]
    public void Parse_GivesKind(string text, JsonKind kind)
    {
        var v = JsonValue.Parse(text);
        Assert.NotNull(v);
        Assert.Equal(kind, v.Kind);
    }

    // Parse, then print: the compact form of each input.
    [Theory]
    [InlineData("{ \"a\" : 1 , \"b\" : [ true , false , null ] }", "{\"a\":1,\"b\":[true,false,null]}")]
    [InlineData("[[[]],{\"x\":{\"y\":[{}]}}]", "[[[]],{\"x\":{\"y\":[{}]}}]")]
    [InlineData("{\"z\":1,\"a\":2,\"m\":3}", "{\"z\":1,\"a\":2,\"m\":3}")]
    [InlineData("{\"a\":1,\"b\":2,\"a\":3}", "{\"a\":3,\"b\":2}")]
    [InlineData("\uFEFF{\"a\":1}", "{\"a\":1}")]
    [InlineData("\"\\u0041\\u00e9\\u4E2D\"", "\"Aé中\"")]
    [InlineData("\"\\ud83d\\ude00\"", "\"😀\"")]
    [InlineData("\"😀 中文\"", "\"😀 中文\"")]
    [InlineData("\"a\\\"b\\\\c\\/d\"", "\"a\\\"b\\\\c/d\"")]
    [InlineData("\"\\u0001\\n\\t\\r\\b\\f\\u001f\"", "\"\\u0001\\n\\t\\r\\b\\f\\u001f\"")]
    [InlineData("\"x\\ud800y\"", "\"x\uFFFDy\"")]
    [InlineData("\"\\ude00\\ud83d\"", "\"\uFFFD\uFFFD\"")]
    [InlineData("{\"\\u006b\":\"v\"}", "{\"k\":\"v\"}")]
    [InlineData("3", "3")]
    [InlineData("3.0", "3")]
    [InlineData("-0", "-0")]
    [InlineData("0.1", "0.1")]
    [InlineData("1e3", "1000")]
    [InlineData("1.5E-3", "0.0015")]
    [InlineData("12345678", "12345678")]
    [InlineData("16777217", "16777216")]
    [InlineData("123456789012", "1.2345679E+11")]
    [InlineData("3.4028235e38", "3.4028235E+38")]
    [InlineData("1e-50", "0")]
    [InlineData("1e39", "null")]
    [InlineData("1e400", "null")]
    [InlineData("[-1e400]", "[null]")]
    public void Parse_ThenPrint_IsCompact(string text, string printed)
    {
        // A repeated key takes the last value but keeps its first place, so a:1, b:2, a:3 prints
        // a:3, b:2. Half of a surrogate pair becomes U+FFFD. 16777217 is 2^24 + 1, which a float
        // cannot hold, so it prints as 16777216. 1e39 is beyond the float range, becomes infinity
        // and prints as null, while 1e-50 is too small and prints as 0.
        var v = JsonValue.Parse(text);
        Assert.NotNull(v);
        Assert.Equal(printed, v.ToString());
    }

    /// <summary>
    /// Overflow does not make the text invalid: 1e39 exceeds the largest float, about 3.4e38, and
    /// is read as infinity with the kind still Number.
    /// </summary>
    [Theory]
    [InlineData("0.1", 0.1f)]
    [InlineData("3.14159265358979", 3.14159274f)]
    [InlineData("16777217", 16777216f)]
    [InlineData("-2.9", -2.9f)]
    [InlineData("1E+2", 100f)]
    [InlineData("1e39", float.PositiveInfinity)]
    [InlineData("-1e400", float.NegativeInfinity)]
    public void Parse_Number_IsSinglePrecision(string text, float expected)
    {
        var v = JsonValue.Parse(text)!;
        Assert.True(v.IsNumber);
        Assert.Equal(expected, v.AsFloat);
    }

    /// <summary>
    /// An equality check treats 0 and -0 as the same, so the sign is read directly.
    /// </summary>
    [Fact]
    public void Parse_NegativeZero_KeepsSign()
    {
        Assert.True(float.IsNegative(JsonValue.Parse("-0")!.AsFloat));
        Assert.True(float.IsNegative(JsonValue.Parse("-0.0e5")!.AsFloat));
    }

    /// <summary>
    /// Some rows look close to valid: a byte order mark with nothing after it holds no value, a
    /// no-break space is not JSON white space, and a NUL after the closing brace counts as trailing
    /// text. A raw tab inside a string, a leading zero and a trailing comma are refused too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("\uFEFF")]
    [InlineData("\u00a0{}")]
    [InlineData("{}\u0000")]
    [InlineData("{")]
    [InlineData("[")]
    [InlineData("[1,]")]
    [InlineData("{\"a\":1,}")]
    [InlineData("{} x")]
    [InlineData("[1] [2]")]
    [InlineData("nul")]
    [InlineData("tru")]
    [InlineData("[1 2]")]
    [InlineData("{\"a\"}")]
    [InlineData("{'a':1}")]
    [InlineData("{a:1}")]
    [InlineData("\"abc")]
    [InlineData("\"tab\there\"")]
    [InlineData("\"\\x\"")]
    [InlineData("\"\\u12\"")]
    [InlineData("01")]
    [InlineData("1.")]
    [InlineData(".5")]
    [InlineData("+1")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("// note\n1")]
    [InlineData("{\"a\":[1,2}")]
    public void Parse_NotJson_GivesNone(string text)
    {
        Assert.Null(JsonValue.Parse(text));
    }

    [Fact]
    public void Parse_None_GivesNone()
    {
        Assert.Null(JsonValue.Parse(null));
    }

    /// <summary>
    /// Each array or object counts as one level and the number inside counts as none. With a limit
    /// of 2, [[1]] passes and [[[1]]] gives null.
    /// </summary>
    [Theory]
    [InlineData(64, 64, true)]
    [InlineData(65, 64, false)]
    [InlineData(1000, 64, false)]
    [InlineData(2, 2, true)]
    [InlineData(3, 2, false)]
    [InlineData(1, 0, false)]
    public void Parse_Depth_IsLimited(int depth, int maxDepth, bool accepted)
    {
        foreach (var (open, close) in new[] { ("[", "]"), ("{\"k\":", "}") })
        {
            string text = string.Concat(Enumerable.Repeat(open, depth)) + "1" + string.Concat(Enumerable.Repeat(close, depth));
            // When the row's limit equals the default, the argument is left out, so the default
            // itself is tested.
            var v = maxDepth == JsonValue.DefaultMaxDepth ? JsonValue.Parse(text) : JsonValue.Parse(text, maxDepth);
            Assert.Equal(accepted, v != null);
        }
    }

    /// <summary>
    /// A limit of 0 still allows a bare value, because only containers use up depth.
    /// </summary>
    [Fact]
    public void Parse_ScalarAtDepthZero_IsAccepted()
    {
        Assert.Equal("\"s\"", JsonValue.Parse("\"s\"", 0)!.ToString());
    }

    /// <summary>
    /// The values cover the edges of the type: both zeros, the smallest subnormal and normal
    /// numbers, the largest magnitudes, and fractions that need many digits to come back exactly.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0f, -0f, 1f, -1f, 3f, 0.1f, 1f / 3f, 2f / 3f, 0.1234567f, 12345678f, 16777216f, 1e-7f, 1e20f, 123456.79f,
        float.Epsilon, -float.Epsilon, float.MaxValue, float.MinValue, 1.17549435E-38f, 3.14159274f,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Print_Number_RoundTripsAndIsValidJson(float f)
    {
        string text = JsonValue.From(f).ToString();
        Assert.False(text.EndsWith(".0"), text);
        var back = JsonValue.Parse(text);
        Assert.NotNull(back);
        // Comparing the bits tells -0 from 0 and allows no rounding, so the printed text must
        // carry enough digits to restore the same float.
        Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(back.AsFloat));
        // Another parser agrees that the text is a JSON number of the same value.
        using var doc = JsonDocument.Parse(text);
        Assert.Equal(JsonValueKind.Number, doc.RootElement.ValueKind);
        // The double must be narrowed first: 0.1 read as a double differs from 0.1f, but both are
        // the same float.
        Assert.Equal(f, (float)doc.RootElement.GetDouble());
    }

    /// <summary>
    /// JSON has no token for these values, so null keeps the text valid. The number is lost, since
    /// parsing the result gives the Null kind.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Print_NonFiniteNumber_IsNull(float f)
    {
        var arr = JsonValue.NewArray().Add(f);
        Assert.Equal("[null]", arr.ToString());
    }

    /// <summary>
    /// The double is narrowed to a float before printing, which is why 0.1 stays "0.1" and 16777217
    /// turns into 16777216.
    /// </summary>
    [Theory]
    [InlineData(3, "3")]
    [InlineData(-40, "-40")]
    [InlineData(16777217, "16777216")]
    [InlineData(0.1, "0.1")]
    [InlineData(12345678, "12345678")]
    public void Print_FromDouble(double d, string printed)
    {
        Assert.Equal(printed, JsonValue.From(d).ToString());
    }

    public static TheoryData<string> Texts()
    {
        // Holds all 32 control characters, 0x00 to 0x1F, which JSON forbids in raw form inside
        // strings.
        var all = new string(Enumerable.Range(0, 0x20).Select(i => (char)i).ToArray());
        return new TheoryData<string>
        {
            "", all, "\"quoted\" and \\back\\slash/", "中文 ümlaut 😀 \u2028\u2029 \u007f", "line1\nline2\r\n", "=;:,{}[]",
        };
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void Print_Text_RoundTripsAndIsValidJson(string s)
    {
        // The text serves as key and value at once, so escaping is tested in both places.
        string text = JsonValue.NewObject().Set(s, s).ToString();
        Assert.DoesNotContain(text, c => c < 0x20);
        Assert.True(JsonValue.DeepEquals(JsonValue.NewObject().Set(s, s), JsonValue.Parse(text)));
        using var doc = JsonDocument.Parse(text);
        Assert.Equal(s, doc.RootElement.GetProperty(s).GetString());
    }

    /// <summary>
    /// The high half is followed by a letter and the low half has no partner before it; each
    /// becomes one U+FFFD, and the letters around them stay.
    /// </summary>
    [Fact]
    public void Print_UnpairedSurrogate_BecomesReplacementCharacter()
    {
        Assert.Equal("\"a\uFFFDb\uFFFD\"", JsonValue.From("a\ud800b\udc00").ToString());
    }

    [Fact]
    public void Object_KeepsInsertionOrder_AndReplacesInPlace()
    {
        var o = JsonValue.NewObject().Set("c", 1).Set("a", "x").Set("b", true);
        o["a"] = JsonValue.From(2);
        o.Set("c", 3.5);
        Assert.Equal(new[] { "c", "a", "b" }, o.Keys);
        Assert.Equal("{\"c\":3.5,\"a\":2,\"b\":true}", o.ToString());

        // Setting an existing key keeps its place, but removing it gives the place up: c was first
        // and comes back last. The second Remove finds nothing and returns false.
        Assert.True(o.Remove("c"));
        Assert.False(o.Remove("c"));
        o.Set("c", 0);
        Assert.Equal("{\"a\":2,\"b\":true,\"c\":0}", o.ToString());
        Assert.Equal(3, o.Count);
        Assert.Equal(new[] { "a", "b", "c" }, o.Fields.Select(f => f.Key));
    }

    /// <summary>
    /// Has looks only at the object's own keys, so the nested b is not found from the root. A
    /// missing key reads as a C# null, while a stored JSON null is a value whose IsNull is true.
    /// Reading through the number n gives null or empty results instead of throwing.
    /// </summary>
    [Fact]
    public void Object_Reads_MissingOrWrongKind_GiveNone()
    {
        var o = JsonValue.Parse("{\"a\":{\"b\":null},\"n\":5}")!;
        Assert.True(o.Has("a"));
        Assert.False(o.Has("b"));
        Assert.Null(o["b"]);
        Assert.True(o["a"]!["b"]!.IsNull);
        Assert.Null(o["n"]!["x"]);
        Assert.Null(o[0]);
        Assert.Empty(o["n"]!.Keys);
        Assert.Empty(o.Items);
        Assert.Equal(0, o["n"]!.Count);
    }

    /// <summary>
    /// Setting null keeps the key and stores a JSON null; it does not remove the entry. The casts
    /// choose between the string and JsonValue overloads.
    /// </summary>
    [Fact]
    public void Object_SetNone_StoresNull()
    {
        var o = JsonValue.NewObject().Set("s", (string?)null).Set("j", (JsonValue?)null);
        o["i"] = null;
        Assert.Equal("{\"s\":null,\"j\":null,\"i\":null}", o.ToString());
    }

    [Fact]
    public void Array_IndexAndAdd()
    {
        var a = JsonValue.NewArray().Add(1).Add(2L).Add(0.5f).Add(0.25).Add("t").Add(false).Add(JsonValue.NewObject());
        Assert.Equal("[1,2,0.5,0.25,\"t\",false,{}]", a.ToString());
        Assert.Equal(7, a.Count);
        Assert.Equal(7, a.Items.Count);
        Assert.Equal("t", a[4]!.AsString);
        Assert.Null(a[-1]);
        Assert.Null(a[7]);
        a[0] = JsonValue.From("first");
        Assert.True(a.RemoveAt(6));
        Assert.False(a.RemoveAt(6));
        Assert.Equal("[\"first\",2,0.5,0.25,\"t\",false]", a.ToString());
        // Six items are left, so index 6 is one past the end. Reading there would give null, but
        // writing throws and does not append.
        Assert.Throws<ArgumentOutOfRangeException>(() => a[6] = JsonValue.Null);
    }

    /// <summary>
    /// No read converts between kinds: the string "1" has AsFloat 0, and the number 1 has an empty
    /// AsString and a false AsBool.
    /// </summary>
    [Fact]
    public void ScalarReads_OfOtherKinds_GiveDefaults()
    {
        var v = JsonValue.Parse("[\"1\",1,true,null,{},[]]")!;
        Assert.Equal(new[] { "1", "", "", "", "", "" }, v.Items.Select(i => i.AsString));
        Assert.Equal(new[] { 0f, 1f, 0f, 0f, 0f, 0f }, v.Items.Select(i => i.AsFloat));
        Assert.Equal(new[] { false, false, true, false, false, false }, v.Items.Select(i => i.AsBool));
    }

    [Fact]
    public void Mutating_OtherKinds_Throws_AndSharedNullStaysNull()
    {
        Assert.Throws<InvalidOperationException>(() => JsonValue.Null.Set("a", 1));
        Assert.Throws<InvalidOperationException>(() => JsonValue.Null.Add(1));
        Assert.Throws<InvalidOperationException>(() => JsonValue.NewArray()["k"] = JsonValue.Null);
        Assert.Throws<InvalidOperationException>(() => JsonValue.NewObject().Add(1));
        Assert.Throws<InvalidOperationException>(() => JsonValue.From(true)[0] = JsonValue.Null);
        // Null is read again after the refused writes to show that they left it unchanged.
        Assert.True(JsonValue.Null.IsNull);
        Assert.Equal(0, JsonValue.Null.Count);
        Assert.Equal("null", JsonValue.Null.ToString());
    }

    /// <summary>
    /// The copy is changed at three levels, the inner object, the array and the root, so a branch
    /// shared with the original would show in the original's text.
    /// </summary>
    [Fact]
    public void Clone_IsDeep()
    {
        var original = JsonValue.Parse("{\"a\":[1,{\"b\":\"x\"}],\"c\":null}")!;
        var copy = original.Clone();
        copy["a"]![1]!.Set("b", "changed");
        copy["a"]!.Add(2);
        copy.Set("d", true);
        Assert.Equal("{\"a\":[1,{\"b\":\"x\"}],\"c\":null}", original.ToString());
        Assert.Equal("{\"a\":[1,{\"b\":\"changed\"},2],\"c\":null,\"d\":true}", copy.ToString());
    }

    /// <summary>
    /// Key order does not matter, but array order does. 0 equals -0 although they print
    /// differently, and the number 1 does not equal the string "1".
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1,\"b\":[1,2]}", "{\"b\":[1,2],\"a\":1}", true)]
    [InlineData("{\"a\":1}", "{\"a\":1,\"b\":1}", false)]
    [InlineData("[1,2]", "[2,1]", false)]
    [InlineData("0", "-0", true)]
    [InlineData("1", "\"1\"", false)]
    [InlineData("null", "null", true)]
    public void DeepEquals_ComparesStructure(string a, string b, bool equal)
    {
        Assert.Equal(equal, JsonValue.DeepEquals(JsonValue.Parse(a), JsonValue.Parse(b)));
    }

    [Fact]
    public void From_NoneText_IsNull_AndLongLosesLowDigits()
    {
        Assert.True(JsonValue.From((string?)null).IsNull);
        // The input is 2^53 + 1. Floats of this size lie 2^30 apart, so the nearest one is 2^53.
        Assert.Equal(9007199254740992f, JsonValue.From(9007199254740993L).AsFloat);
    }
}
