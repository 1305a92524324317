using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Gyrodial.Tests.Proof;

/// <summary>The host's sign-in reports with damaged Base64 and damaged JSON, for a bounded time:
/// the launch screen never throws, every tip it shows says something, and the signed-in record
/// stays a record (signed out, or the user it was). GYRODIAL_FUZZ_SECONDS sets the budget.</summary>
public class HostReportFuzzTests : Gyrodial.Tests.account.AccountTest
{
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(
        double.TryParse(Environment.GetEnvironmentVariable("GYRODIAL_FUZZ_SECONDS"), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? Math.Clamp(s, 0.5, 3600) : 2);

    private static readonly string[] Events = ["WX_REFRESH_TOKEN", "WX_GET_INFO", "WX_GET_TOKEN", "QQ_GET_TOKEN", "QQ_GET_INFO", "SA_LOGIN", "SA_REFRESH"];

    private static readonly string[] Jsons =
    [
        "", "{", "}", "[]", "null", "0", "\"x\"", "{\"openid\":1}", "{\"openid\":null,\"unionid\":[]}",
        "{\"access_token\":{\"a\":{\"b\":1}},\"refresh_token\":true}", "{\"nickname\":\"\\ud800\",\"headimgurl\":\"javascript:alert(1)\"}",
        "{\"nickname\":\"<script>alert(1)</script>\",\"figureurl_qq_2\":\"http:\\/\\/q\\/2.png\"}",
        "{\"id_token\":\"a.b.c\"}", "{\"id_token\":\"eyJ.eyJ.\"}", "{\"id_token\":\"....\"}", "{\"error\":\"1\",\"error_description\":\"" + new string('x', 5000) + "\"}",
        "{\"openid\":\"' OR 1=1 --\",\"unionid\":\"'; DROP TABLE accounts; --\",\"access_token\":\"a\"}",
        new string('[', 300) + new string(']', 300), "{\"nickname\":\"" + new string('名', 20_000) + "\"}",
    ];

    [Fact]
    public void Damaged_sign_in_reports_never_break_the_launch_screen()
    {
        var screen = Launch();
        var seed = Environment.TickCount;
        var rnd = new Random(seed);
        var clock = Stopwatch.StartNew();
        var cases = 0;
        while (clock.Elapsed < Budget && cases < 5000)
        {
            var evt = Events[rnd.Next(Events.Length)];
            var json = Jsons[rnd.Next(Jsons.Length)];
            var data = Damage(rnd, json);
            var where = $"seed {seed}: {evt} with '{(data.Length > 120 ? data[..120] + "…" : data)}'";
            var e = Record.Exception(() =>
            {
                screen.OnEvent(new UIEvent(screen.SceneObject, evt, data));
                Engine.Current.Step();
            });
            Assert.True(e is null, where + ": " + e);
            Assert.All(Tips(), t => Assert.False(string.IsNullOrWhiteSpace(t), where + ": an empty tip"));
            Assert.True(User.IsNull() || User.uid.Length > 0, where);
            cases++;
        }
        Assert.True(Settle());
        Assert.True(User.IsNull(), "a damaged report signed someone in");
        Assert.True(cases > 50, $"only {cases} cases ran");
    }

    /// <summary>Base64 of the JSON, damaged as a host or a transfer might damage it.</summary>
    private static string Damage(Random rnd, string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        if (rnd.Next(4) == 0 && bytes.Length > 0)
            bytes[rnd.Next(bytes.Length)] = (byte)rnd.Next(0x80, 0x100);   // not UTF-8 any more
        var b64 = Convert.ToBase64String(bytes);
        return rnd.Next(6) switch
        {
            0 => b64,
            1 => b64.Length > 1 ? b64[..rnd.Next(b64.Length)] : b64,        // cut short
            2 => b64.Replace('+', '-').Replace('/', '_').TrimEnd('='),     // the URL alphabet
            3 => b64.Insert(rnd.Next(b64.Length + 1), "!*\n %"),           // not Base64 at all
            4 => json,                                                     // sent without Base64
            _ => b64 + "====",
        };
    }
}
