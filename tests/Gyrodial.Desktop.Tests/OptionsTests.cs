namespace Gyrodial.Desktop.Tests;

public class OptionsTests
{
    [Theory]
    [InlineData(new string[0], -1, null)]
    [InlineData(new[] { "--msaa", "0" }, 0, null)]
    [InlineData(new[] { "--msaa", "2" }, 2, null)]
    [InlineData(new[] { "--msaa", "4" }, 4, null)]
    [InlineData(new[] { "--msaa", "3" }, -1, "--msaa wants 0, 2 or 4, not '3'")]
    [InlineData(new[] { "--msaa", "04" }, -1, "--msaa wants 0, 2 or 4, not '04'")]
    [InlineData(new[] { "--msaa" }, -1, "--msaa wants 0, 2 or 4, not ''")]
    public void Msaa_takes_0_2_or_4_and_defaults_to_the_renderers_choice(string[] args, int samples, string? error)
    {
        var o = Options.Parse(args, out var problem);
        Assert.Equal(error, problem);
        if (error == null) Assert.Equal(samples < 0 ? null : samples, o.Msaa);
    }
}
