/*
 * Checks how URLButton appends version, channel, language, time and an optional action to an
 * address. BuildURL is tested directly for the joining and escaping rules, and Address for the
 * choice between the extended and the plain address. UpdateAppInfo runs first, since the version
 * and channel in the expected addresses come from the application.
 */
using Gyrodial.Tests.Support;

namespace Gyrodial.Tests.ui.widgets;

public class URLButtonTests : AppTest
{
    /// <summary>
    /// The time is passed in rather than taken from the clock, which keeps the rnd parameter the
    /// same in each run.
    /// </summary>
    const long Now = 1_766_534_400;

    public URLButtonTests()
    {
        _ = UISystem.instance;
        Game.UpdateAppInfo();
    }

    /// <summary>
    /// The first parameter is joined with "?" if the address has no query, with "&amp;" if it has
    /// one, and with nothing if it already ends in "?". An empty action adds no act parameter at
    /// all.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/help", "zh_CN", "", "https://example.org/help?ver=1023&channel=MI&lang=zh_CN&rnd=1766534400")]
    [InlineData("https://example.org/help?page=2", "zh_CN", "", "https://example.org/help?page=2&ver=1023&channel=MI&lang=zh_CN&rnd=1766534400")]
    [InlineData("https://example.org/help?", "en", "", "https://example.org/help?ver=1023&channel=MI&lang=en&rnd=1766534400")]
    [InlineData("https://example.org/help", "zh_CN", "faq", "https://example.org/help?ver=1023&channel=MI&lang=zh_CN&rnd=1766534400&act=faq")]
    // Values are escaped, so an action cannot add parameters of its own.
    [InlineData("https://example.org/help", "zh CN", "a b&c=1#x", "https://example.org/help?ver=1023&channel=MI&lang=zh%20CN&rnd=1766534400&act=a%20b%26c%3D1%23x")]
    // The parameters go before a fragment, which the browser never sends.
    [InlineData("https://example.org/help#top", "zh_CN", "faq", "https://example.org/help?ver=1023&channel=MI&lang=zh_CN&rnd=1766534400&act=faq#top")]
    [InlineData("https://example.org/help?a=1#top", "zh_CN", "", "https://example.org/help?a=1&ver=1023&channel=MI&lang=zh_CN&rnd=1766534400#top")]
    public void TheParametersJoinTheAddressEscaped(string url, string lang, string action, string expected) =>
        Assert.Equal(expected, URLButton.BuildURL(url, lang, Now, action));

    /// <summary>
    /// With byParams off even a set action is ignored. {lang} is filled in at run time, escaped,
    /// because the button takes the language from LangManager.
    /// </summary>
    [Theory]
    [InlineData(true, "", "https://example.org/p?q=1&ver=1023&channel=MI&lang={lang}&rnd=1766534400")]
    [InlineData(true, "open", "https://example.org/p?q=1&ver=1023&channel=MI&lang={lang}&rnd=1766534400&act=open")]
    [InlineData(false, "open", "https://example.org/p?q=1")]
    public void AButtonWithoutParametersOpensItsAddressUnchanged(bool byParams, string action, string expected)
    {
        var o = new SceneObject("Link");
        var button = o.AddComponent<URLButton>();
        button.URLString = "https://example.org/p?q=1";
        button.byParams = byParams;
        button.action = action;
        string lang = Global.GetMember<LangManager>()!.GetDesc();
        Assert.Equal(expected.Replace("{lang}", Uri.EscapeDataString(lang), StringComparison.Ordinal), button.Address(Now));
    }
}
