/*
 * Checks the rich text parser through three entry points: splitting into styled runs, resolving a
 * colour, and stripping tags. Runs flattens each parsed run into one string, so the theory
 * compares whole arrays and the order, number and style of runs all count. Colours pass through
 * Color32 first, so they compare as eight hex digits and not as floats.
 */
namespace Gyrodial.Toolkit.Tests.Text;

public class RichTextParserTests
{
    // Each run as "text|size|#RRGGBBAA|b" from a base of size 30, white, regular.
    static string[] Runs(string input) =>
        RichTextParser.Parse(input, 30, Color.White, false)
            .Select(r => $"{r.Text}|{r.Size}|{(Color32)r.Color}|{(r.Bold ? "b" : "")}")
            .ToArray();

    /// <summary>
    /// Each row holds an input and its complete run list, so a needlessly split run fails just as a
    /// wrong style does. Short hex doubles each digit: #f008 becomes FF000088. In the crossed row,
    /// the b tag's close meets an open colour tag and stays as text; the colour then closes, and y
    /// is still bold because the b tag never did.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        { "plain 文字", ["plain 文字|30|#FFFFFFFF|"] },
        { "a<b>b</b>c", ["a|30|#FFFFFFFF|", "b|30|#FFFFFFFF|b", "c|30|#FFFFFFFF|"] },
        { "<size=60>大</size>小", ["大|60|#FFFFFFFF|", "小|30|#FFFFFFFF|"] },
        // nesting: each level keeps what the outer ones set
        { "<color=red><size=60>x<b>y<color=#00f>z</color></b></size>w</color>",
            ["x|60|#FF0000FF|", "y|60|#FF0000FF|b", "z|60|#0000FFFF|b", "w|30|#FF0000FF|"] },
        { "<color=#f00>a</color>", ["a|30|#FF0000FF|"] },
        { "<color=#f008>a</color>", ["a|30|#FF000088|"] },
        { "<color=#00ff00>a</color>", ["a|30|#00FF00FF|"] },
        { "<color=#ff000080>a</color>", ["a|30|#FF000080|"] },
        { "<color=\"#123456\">a</color>", ["a|30|#123456FF|"] },
        { "<size=12.5>a</size>", ["a|12.5|#FFFFFFFF|"] },
        // unknown and malformed tags stay as text
        { "<i>x</i>", ["<i>x</i>|30|#FFFFFFFF|"] },
        { "<size=abc>x</size>", ["<size=abc>x</size>|30|#FFFFFFFF|"] },
        { "<size=-4>x", ["<size=-4>x|30|#FFFFFFFF|"] },
        { "<color=#ggg>x", ["<color=#ggg>x|30|#FFFFFFFF|"] },
        { "<color=#12345>x", ["<color=#12345>x|30|#FFFFFFFF|"] },
        { "<color=nosuch>x", ["<color=nosuch>x|30|#FFFFFFFF|"] },
        { "a < b > c <> <b", ["a < b > c <> <b|30|#FFFFFFFF|"] },
        { "<<b>x</b>", ["<|30|#FFFFFFFF|", "x|30|#FFFFFFFF|b"] },
        // a closing tag must close the innermost open tag, else it is text
        { "x</b>", ["x</b>|30|#FFFFFFFF|"] },
        { "<b><color=red>x</b></color>y", ["x</b>|30|#FF0000FF|b", "y|30|#FFFFFFFF|b"] },
        // unclosed tags run to the end
        { "<b>x<size=40>y", ["x|30|#FFFFFFFF|b", "y|40|#FFFFFFFF|b"] },
        // an empty styled stretch makes no run
        { "<b></b>z", ["z|30|#FFFFFFFF|"] },
        { "", [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Parses_runs(string input, string[] expected) => Assert.Equal(expected, Runs(input));

    /// <summary>
    /// Green is the darker #008000 and lime the full #00FF00, so the two must not be merged. The
    /// RED row holds the lookup to ignoring case.
    /// </summary>
    [Theory]
    [InlineData("black", "#000000FF")]
    [InlineData("white", "#FFFFFFFF")]
    [InlineData("red", "#FF0000FF")]
    [InlineData("green", "#008000FF")]
    [InlineData("blue", "#0000FFFF")]
    [InlineData("yellow", "#FFFF00FF")]
    [InlineData("cyan", "#00FFFFFF")]
    [InlineData("magenta", "#FF00FFFF")]
    [InlineData("grey", "#808080FF")]
    [InlineData("gray", "#808080FF")]
    [InlineData("orange", "#FFA500FF")]
    [InlineData("purple", "#800080FF")]
    [InlineData("brown", "#A52A2AFF")]
    [InlineData("lime", "#00FF00FF")]
    [InlineData("navy", "#000080FF")]
    [InlineData("teal", "#008080FF")]
    [InlineData("olive", "#808000FF")]
    [InlineData("maroon", "#800000FF")]
    [InlineData("silver", "#C0C0C0FF")]
    [InlineData("aqua", "#00FFFFFF")]
    [InlineData("fuchsia", "#FF00FFFF")]
    [InlineData("RED", "#FF0000FF")]
    public void Colour_names_have_their_values(string name, string expected)
    {
        Assert.True(RichTextParser.TryParseColor(name, out var c));
        Assert.Equal(expected, ((Color32)c).ToString());
    }

    /// <summary>
    /// Only tags the parser acts on are removed: b and color vanish, while the i tags survive
    /// because the parser treats them as text.
    /// </summary>
    [Fact]
    public void Strips_tags_but_keeps_text_that_only_looks_like_them() =>
        Assert.Equal("注销帐号:<i>删除</i>", RichTextParser.StripTags("<b>注销帐号</b>:<color=#f00><i>删除</i></color>"));
}
