/*
 * Checks the command line parser: which values it takes, which it refuses and in what words.
 * Options.Parse gives its verdict through the error out parameter, null meaning success, and the
 * tests compare that text because the user sees it. The Read table maps an option to the property
 * it fills. It lets one test check all the good values, and it is also the list of known options
 * that the help text is held against.
 */
namespace Gyrodial.Desktop.Tests;

public class OptionsTests
{
    /// <summary>
    /// Width and Height are joined into one string so that --size can be compared like the others.
    /// A new option needs an entry here, or A_good_value_is_taken fails on the lookup and the help
    /// test does not look for it.
    /// </summary>
    static readonly Dictionary<string, Func<Options, object?>> Read = new()
    {
        ["--size"] = o => $"{o.Width}x{o.Height}",
        ["--scene"] = o => o.Scene,
        ["--gallery"] = o => o.Gallery,
        ["--frames"] = o => o.Frames,
        ["--screenshot"] = o => o.Screenshot,
        ["--data-dir"] = o => o.DataDir,
        ["--font"] = o => o.Font,
        ["--bold-font"] = o => o.BoldFont,
        ["--symbol-font"] = o => o.SymbolFont,
        ["--lang"] = o => o.Lang,
        ["--sensor"] = o => o.Sensor,
        ["--sensor-flags"] = o => o.SensorFlags,
        ["--sensor-bind"] = o => o.SensorBind,
        ["--companion-bind"] = o => o.CompanionBind,
        ["--background"] = o => o.Background,
        ["--bake-faces"] = o => o.BakeFaces,
        ["--msaa"] = o => o.Msaa,
        ["--help"] = o => o.Help,
        ["-h"] = o => o.Help,
    };

    /// <summary>
    /// A null value marks a switch that stands alone. 800X600 comes back as 800x600, so a capital X
    /// separates too, and 64x8192 shows that both size limits are themselves allowed.
    /// </summary>
    [Theory]
    [InlineData("--size", "800X600", "800x600")]
    [InlineData("--size", "64x8192", "64x8192")]
    [InlineData("--scene", "Launch", "Launch")]
    [InlineData("--gallery", null, true)]
    [InlineData("--frames", "90", 90)]
    [InlineData("--screenshot", "/tmp/x.png", "/tmp/x.png")]
    [InlineData("--data-dir", "/tmp/d", "/tmp/d")]
    [InlineData("--font", "a.ttf", "a.ttf")]
    [InlineData("--bold-font", "b.ttf", "b.ttf")]
    [InlineData("--symbol-font", "c.ttf", "c.ttf")]
    [InlineData("--lang", "zh_TW", "zh_TW")]
    [InlineData("--sensor", "udp:9000", "udp:9000")]
    [InlineData("--sensor-flags", "0", 0)]
    [InlineData("--sensor-flags", "7", 7)]
    [InlineData("--sensor-bind", "0.0.0.0", "0.0.0.0")]
    [InlineData("--companion-bind", "192.168.1.20", "192.168.1.20")]
    [InlineData("--companion-bind", "127.0.0.1:8443", "127.0.0.1:8443")]
    [InlineData("--companion-bind", "[::1]:8443", "[::1]:8443")]
    [InlineData("--background", "plan.png", "plan.png")]
    [InlineData("--bake-faces", "out", "out")]
    [InlineData("--msaa", "0", 0)]
    [InlineData("--msaa", "2", 2)]
    [InlineData("--msaa", "4", 4)]
    [InlineData("--help", null, true)]
    [InlineData("-h", null, true)]
    public void A_good_value_is_taken(string option, string? value, object expected)
    {
        string[] args = value == null ? [option] : [option, value];
        var o = Options.Parse(args, out var error);
        Assert.Null(error);
        // The getter returns object, and a nullable number that has a value boxes as the plain
        // number, so it compares equal to the int in the row.
        Assert.Equal(expected, Read[option](o));
    }

    [Theory]
    [InlineData("--size")]
    [InlineData("--scene")]
    [InlineData("--frames")]
    [InlineData("--screenshot")]
    [InlineData("--data-dir")]
    [InlineData("--font")]
    [InlineData("--bold-font")]
    [InlineData("--symbol-font")]
    [InlineData("--lang")]
    [InlineData("--sensor")]
    [InlineData("--sensor-flags")]
    [InlineData("--sensor-bind")]
    [InlineData("--companion-bind")]
    [InlineData("--background")]
    [InlineData("--bake-faces")]
    [InlineData("--msaa")]
    public void A_missing_value_is_named(string option)
    {
        // Two ways to lack a value: the option is the last argument, or an empty string follows,
        // as from an unset shell variable in quotes. Both must give the same message.
        foreach (var args in new[] { new[] { option }, new[] { option, "" } })
        {
            Options.Parse(args, out var error);
            Assert.StartsWith($"{option} wants a value", error);
        }
    }

    /// <summary>
    /// 63 and 8193 are one step outside the size limits, and 99999999999 does not fit an int, which
    /// must give the ordinary message, not an overflow. 04 is refused although it equals 4, so
    /// --msaa goes by the exact text. Negative numbers get the message about the range, so a
    /// leading dash alone does not make a value count as missing.
    /// </summary>
    [Theory]
    [InlineData("--size", "640", "--size wants WxH")]
    [InlineData("--size", "63x960", "--size wants WxH")]
    [InlineData("--size", "640x8193", "--size wants WxH")]
    [InlineData("--size", "-640x960", "--size wants WxH")]
    [InlineData("--size", "axb", "--size wants WxH")]
    [InlineData("--frames", "0", "--frames wants a positive whole number")]
    [InlineData("--frames", "-3", "--frames wants a positive whole number")]
    [InlineData("--frames", "1e3", "--frames wants a positive whole number")]
    [InlineData("--frames", "99999999999", "--frames wants a positive whole number")]
    [InlineData("--sensor-flags", "8", "--sensor-flags wants 0 to 7")]
    [InlineData("--sensor-flags", "-1", "--sensor-flags wants 0 to 7")]
    [InlineData("--sensor-flags", "x", "--sensor-flags wants 0 to 7")]
    [InlineData("--companion-bind", "phone.lan", "--companion-bind wants an IP address")]
    [InlineData("--companion-bind", "127.0.0.1:99999", "--companion-bind wants an IP address")]
    [InlineData("--msaa", "3", "--msaa wants 0, 2 or 4")]
    [InlineData("--msaa", "04", "--msaa wants 0, 2 or 4")]
    [InlineData("--bogus", "1", "unknown option '--bogus'")]
    [InlineData("font.ttf", "1", "unknown option 'font.ttf'")]
    public void A_garbage_value_is_refused_with_the_reason(string option, string value, string message)
    {
        Options.Parse([option, value], out var error);
        Assert.StartsWith(message, error);
        // A known option's message must quote the bad value. For an unknown option it quotes the
        // option instead, which the prefix check above already covers.
        if (option.StartsWith("--", StringComparison.Ordinal) && Read.ContainsKey(option)) Assert.Contains($"'{value}'", error);
    }

    [Theory]
    [InlineData("10x10")]
    [InlineData("9000x600")]
    public void A_size_out_of_range_states_the_range(string value)
    {
        Options.Parse(["--size", value], out var error);
        // Compared in full, unlike the prefixes above, so the limits, the example and the quoted
        // value are all pinned.
        Assert.Equal($"--size wants WxH with each side from 64 to 8192 pixels (for example 640x960), not '{value}'", error);
    }

    /// <summary>
    /// What follows is taken for an option if it starts with two dashes, known or not, or is -h.
    /// The first option is then the one reported, not the unknown one after it.
    /// </summary>
    [Theory]
    [InlineData("--screenshot", "--frames")]
    [InlineData("--scene", "--gallery")]
    [InlineData("--font", "-h")]
    [InlineData("--background", "--no-such-option")]
    public void An_option_without_its_value_does_not_swallow_the_next(string option, string next)
    {
        // The trailing 5 would be the value of next if the first option had wrongly taken next as
        // its own.
        Options.Parse([option, next, "5"], out var error);
        Assert.StartsWith($"{option} wants a value", error);
    }

    /// <summary>
    /// Accepted forms include a script tag, a charset suffix and a bare language. The refusal lists
    /// only three locales, though others such as zh_HK and en_GB are taken.
    /// </summary>
    [Theory]
    [InlineData("zh_CN", true)]
    [InlineData("zh-Hant-TW", true)]
    [InlineData("zh_HK.UTF-8", true)]
    [InlineData("en", true)]
    [InlineData("en_GB", true)]
    [InlineData("fr_FR", false)]
    [InlineData("klingon", false)]
    [InlineData("zh", true)]
    public void Lang_takes_a_known_locale_and_refuses_others_with_the_list(string value, bool known)
    {
        var o = Options.Parse(["--lang", value], out var error);
        // One comparison of both parts: there is no error, and Lang keeps the text as typed, so
        // zh_HK.UTF-8 is not shortened here.
        if (known)
            Assert.Equal((null, value), (error, o.Lang));
        else
            Assert.Equal($"--lang knows zh_CN, zh_TW, en_US, not '{value}'", error);
    }

    [Fact]
    public void Options_combine_and_the_last_of_one_kind_wins()
    {
        var o = Options.Parse(["--frames", "3", "--font", "a.ttf", "--gallery", "--frames", "5"], out var error);
        Assert.Null(error);
        // 5 replaces the earlier 3, and the options in between keep their values.
        Assert.Equal((5, "a.ttf", true), (o.Frames, o.Font, o.Gallery));
    }

    [Fact]
    public void The_help_describes_every_option_it_parses()
    {
        // An option needs a help line that starts with two spaces and its name and has some text
        // after it. The short form -h is left out, so it needs no line of its own.
        foreach (var option in Read.Keys.Where(k => k != "-h"))
            Assert.Matches($@"(?m)^  {option}\b.*\S", Options.HelpText);
        // each described option parses (a value where it shows one)
        foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(Options.HelpText, @"(?m)^  (--[a-z-]+)( [A-Z]+)?"))
        {
            // Group 2 matches when a word in capitals follows the name, which is how the help
            // shows that a value is wanted. 1x1 only fills the place: --size refuses it as too
            // small, but the check below fails only on an error that starts with unknown.
            string[] args = m.Groups[2].Success ? [m.Groups[1].Value, "1x1"] : [m.Groups[1].Value];
            Options.Parse(args, out var error);
            Assert.False(error?.StartsWith("unknown", StringComparison.Ordinal) == true, error);
        }
    }
}
