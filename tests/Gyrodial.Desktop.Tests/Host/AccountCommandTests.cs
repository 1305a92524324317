/*
 * Sends login, user_info and logout commands to DesktopHost.CommC2PInt and reads the host's log
 * file to see what was kept. Each test has a temporary directory and a headless engine, both
 * cleared away in Dispose. Rows with a line break, spaces or path characters check that such a
 * value is logged as a question mark, so it cannot forge a log line.
 */
namespace Gyrodial.Desktop.Tests.Host;

/// <summary>The host's account commands: provider sign-ins have no app here, and what the log keeps of a user.</summary>
public sealed class AccountCommandTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("host-").FullName;
    readonly DesktopHost host;

    public AccountCommandTests()
    {
        Engine.CreateHeadless(640, 960);
        host = new DesktopHost(dir, "zh_CN");
    }

    public void Dispose()
    {
        Engine.EndCurrent();
        Directory.Delete(dir, recursive: true);
    }

    string Log => File.ReadAllText(host.Log.FilePath);

    [Theory]
    [InlineData("wx", "login wx (needs the phone app)")]
    [InlineData("qq", "login qq (needs the phone app)")]
    [InlineData("hw", "login hw (needs the phone app)")]
    [InlineData("sa", "login sa (needs the phone app)")]
    [InlineData("wx\nforged line", "login ? (needs the phone app)")]
    public void A_provider_sign_in_is_answered_with_the_routes_that_work_here(string route, string line)
    {
        Assert.Equal(0, host.CommC2PInt("login", 0, route));
        Assert.EndsWith(line + "\n", Log);
        // The tip must name both sign-ins that work here: mail with password, and user number with
        // PIN.
        Assert.Contains("邮箱和密码", DesktopHost.ProviderTip);
        Assert.Contains("用户号和PIN码", DesktopHost.ProviderTip);
    }

    /// <summary>
    /// Text that is not JSON leaves the values empty, while a value with unexpected characters
    /// becomes a question mark.
    /// </summary>
    [Theory]
    [InlineData("user_info", """{"uid":"100001","plat":"apple","mail":"ann@example.org","name":"QW5u","token":"t0ps3cret"}""", "user_info uid=100001 plat=apple")]
    [InlineData("user_info", "not json", "user_info uid= plat=")]
    [InlineData("user_info", """{"uid":"1; rm -rf","plat":"a b"}""", "user_info uid=? plat=?")]
    [InlineData("logout", "apple", "logout apple")]
    [InlineData("logout", "../x", "logout ?")]
    public void User_reports_are_logged_by_number_and_route_only(string cmd, string json, string line)
    {
        Assert.Equal(0, host.CommC2PInt(cmd, 0, json));
        Assert.EndsWith(line + "\n", Log);
        Assert.DoesNotContain("ann@example.org", Log);
        Assert.DoesNotContain("t0ps3cret", Log);
    }
}
