/*
 * Pins down what HeadingReport.TryParse accepts, how ToJson writes it back and which reason comes
 * with a refusal. Accepted input is compared as text, while refused input must leave the report
 * null and the error set. Both the string and the byte overload are covered, as are the size and
 * nesting limits and the time field, which counts only when withTime is set.
 */
using System.Text;

namespace Gyrodial.Desktop.Tests;

public class HeadingReportTests
{
    /// <summary>
    /// Each pair is an input and the exact text ToJson must give. Field order is fixed on output:
    /// roll, yaw, heading, pitch go in and heading, yaw, pitch, roll come out. Plus and minus
    /// 1000000 are still accepted, while -1000000.5 is refused further down.
    /// </summary>
    public static TheoryData<string, string> Good => new()
    {
        { """{"heading": 90}""", """{"heading":90}""" },
        { """{"pitch": 10}""", """{"pitch":10}""" },
        { """{"roll":-12.5,"yaw":3,"heading":359.75,"pitch":0}""", """{"heading":359.75,"yaw":3,"pitch":0,"roll":-12.5}""" },
        // Passed through as sent: the application folds headings itself.
        { """{"heading": 725}""", """{"heading":725}""" },
        { """{"heading": -30}""", """{"heading":-30}""" },
        { """{"heading": 1.5e2}""", """{"heading":150}""" },
        // Other fields are not ours and are left out.
        { """{"heading": 1, "accuracy": "high", "extra": [1, 2]}""", """{"heading":1}""" },
        { """  {"heading": 2}  """, """{"heading":2}""" },
        { """{"heading": 1e6, "roll": -1e6}""", """{"heading":1000000,"roll":-1000000}""" },
        // Text in fields that are not ours is never decoded.
        { """{"heading": 3, "note": "\ud800"}""", """{"heading":3}""" },
    };

    [Theory]
    [MemberData(nameof(Good))]
    public void Valid_reports_come_out_in_the_report_form(string input, string expected)
    {
        // The error doubles as the assert's message, so a row that is refused shows its reason.
        Assert.True(HeadingReport.TryParse(input, withTime: false, out var report, out _, out var error), error);
        Assert.Equal(expected, report!.ToJson());
    }

    /// <summary>
    /// Reasons are matched as fragments. 1e999 is too large for a double, yet it must be reported
    /// as out of range and not as bad JSON. Names are case-sensitive, so "Heading" counts as an
    /// unknown field and leaves the report without an angle.
    /// </summary>
    [Theory]
    [InlineData("", "not JSON")]
    [InlineData("heading 90", "not JSON")]
    [InlineData("""{"heading": 90""", "not JSON")]
    [InlineData("""{"heading": 90} trailing""", "not JSON")]
    [InlineData("""{"heading": NaN}""", "not JSON")]
    [InlineData("[90, 0, 0, 0]", "not a JSON object")]
    [InlineData("""[{"heading": 90}]""", "not a JSON object")]
    [InlineData("90", "not a JSON object")]
    [InlineData("null", "not a JSON object")]
    [InlineData("""{"heading": "90"}""", "\"heading\" is not a number")]
    [InlineData("""{"heading": 90, "pitch": true}""", "\"pitch\" is not a number")]
    [InlineData("""{"roll": null}""", "\"roll\" is not a number")]
    [InlineData("""{"yaw": {"value": 1}}""", "\"yaw\" is not a number")]
    [InlineData("""{"heading": 1e999}""", "\"heading\" is out of range")]
    [InlineData("""{"heading": 1e18}""", "\"heading\" is out of range")]
    [InlineData("""{"pitch": -1000000.5}""", "\"pitch\" is out of range")]
    [InlineData("""{"\ud800":1}""", "a field name is not valid text")]
    [InlineData("""{"heading": 1, "\udc00x": 2}""", "a field name is not valid text")]
    [InlineData("{}", "none of")]
    [InlineData("""{"Heading": 90}""", "none of")]
    public void Invalid_reports_are_refused_with_a_reason(string input, string reason)
    {
        Assert.False(HeadingReport.TryParse(input, withTime: false, out var report, out _, out var error));
        Assert.Null(report);
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// Given as hex because encoding a C# string as UTF-8 could not yield these bytes. The second
    /// row has a good heading and bad bytes only in an unknown field, and is still refused, whereas
    /// an escaped lone surrogate in such a field is let through.
    /// </summary>
    [Theory]
    [InlineData("7B22FFFE223A317D")] // {"\xFF\xFE":1}
    [InlineData("7B2268656164696E67223A312C2278223A22C0AF227D")] // an overlong '/' in a value
    [InlineData("7B22EDA080223A317D")] // a surrogate written out as UTF-8
    public void Bytes_that_are_not_UTF8_are_refused(string hex)
    {
        Assert.False(HeadingReport.TryParse(Convert.FromHexString(hex), withTime: false, out var report, out _, out var error));
        Assert.Null(report);
        Assert.Equal("not UTF-8 text", error);
    }

    [Fact]
    public void Huge_and_deep_input_is_refused_without_parsing_it_all()
    {
        // The padding alone is MaxBytes long, so the text around it takes the whole over the
        // limit.
        string huge = "{\"heading\": 1, \"pad\": \"" + new string('x', HeadingReport.MaxBytes) + "\"}";
        Assert.False(HeadingReport.TryParse(huge, false, out _, out _, out var error));
        Assert.Contains("longer than", error);
        Assert.False(HeadingReport.TryParse(Encoding.UTF8.GetBytes(huge), false, out _, out _, out error));
        Assert.Contains("longer than", error);

        // Nesting deeper than any report needs.
        string deep = """{"heading": 1, "x": """ + new string('[', 100) + new string(']', 100) + "}";
        // The brackets balance and sit in an unknown field, so depth alone makes this fail.
        Assert.False(HeadingReport.TryParse(deep, false, out _, out _, out error));
        Assert.Equal("not JSON", error);
    }

    /// <summary>
    /// A replay line may leave t out, but a t that is there must be a number and not negative. The
    /// last row has no angle and is refused, and its time of 2 is not handed out either.
    /// </summary>
    [Theory]
    [InlineData("""{"t": 1.5, "heading": 10}""", true, 1.5)]
    [InlineData("""{"heading": 10}""", true, null)]
    [InlineData("""{"t": "soon", "heading": 10}""", false, null)]
    [InlineData("""{"t": -1, "heading": 10}""", false, null)]
    [InlineData("""{"t": 2}""", false, null)]
    public void Replay_lines_carry_an_optional_time(string input, bool ok, double? time)
    {
        Assert.Equal(ok, HeadingReport.TryParse(input, withTime: true, out var report, out var t, out _));
        Assert.Equal(time, t);
        if (ok) Assert.Equal("""{"heading":10}""", report!.ToJson());
    }

    [Fact]
    public void Time_is_an_ordinary_unknown_field_outside_replays()
    {
        Assert.True(HeadingReport.TryParse("""{"t": "whenever", "heading": 10}""", withTime: false, out var report, out var t, out _));
        Assert.Null(t);
        Assert.Equal(10, report!.Heading);
    }
}
