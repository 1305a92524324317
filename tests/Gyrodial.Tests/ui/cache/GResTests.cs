/*
 * Tests how ResSystem keeps a downloaded text beside the packaged one. A reply is fed to
 * GRes.OnResp, which stores the text under "res" together with an ".info" file, and GetString then
 * prefers that copy to the packaged resource. ResSystem and Resources.Root are static, so the
 * constructor sets them up and Dispose puts them back.
 */
using System.Text;
using Gyrodial.Tests.Support;

namespace Gyrodial.Tests.ui.cache;

public class GResTests : AppTest
{
    /// <summary>
    /// Read by the field initializer, thus before the constructor body redirects the root.
    /// </summary>
    readonly string _oldRoot = Resources.Root;
    readonly string _packaged;

    public GResTests()
    {
        ResSystem.Reset();
        _packaged = Path.Combine(DataDir, "packaged");
        Directory.CreateDirectory(Path.Combine(_packaged, "Texts"));
        File.WriteAllText(Path.Combine(_packaged, "Texts", "policy.txt"), "packaged policy");
        Resources.Root = _packaged;
        Directory.CreateDirectory(Path.Combine(DataDir, "res"));
    }

    public override void Dispose()
    {
        Resources.Root = _oldRoot;
        ResSystem.Reset();
        base.Dispose();
    }

    static string B64(string s) => Convert.ToBase64String(Encoding.UTF8.GetBytes(s));

    string Copy => Path.Combine(DataDir, "res", "policy");

    /// <summary>
    /// The second row leaves one backslash inside the Base64 text after JSON parsing, and decoding
    /// has to tolerate it. The last row names another resource, so its valid text must be ignored.
    /// </summary>
    public static TheoryData<string, string?, string> Replies => new()
    {
        // reply, downloaded text afterwards (null: none), time afterwards
        { "{\"name\":\"policy\",\"res\":\"" + B64("新政策") + "\",\"time\":\"t2\",\"extra\":1}", "新政策", "t2" },
        { "{\"name\":\"policy\",\"res\":\"" + B64("新政策").Insert(4, "\\\\") + "\",\"time\":\"t2\"}", "新政策", "t2" },
        { "{\"name\":\"policy\",\"time\":\"t2\"}", null, "" },
        { "{\"name\":\"policy\",\"res\":\"\",\"time\":\"t2\"}", null, "" },
        { "{\"name\":\"policy\",\"res\":\"@@not base64@@\",\"time\":\"t2\"}", null, "" },
        { "{\"name\":\"agreement\",\"res\":\"" + B64("x") + "\",\"time\":\"t2\"}", null, "" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void ReplyReplacesTheCopyOnlyWhenItCarriesANewText(string reply, string? text, string time)
    {
        GRes res = ResSystem.Get("policy");
        res.OnResp(JsonValue.Parse(reply)!);
        Assert.Equal(text, File.Exists(Copy) ? File.ReadAllText(Copy) : null);
        Assert.Equal(time, res.time);
        // Without a usable copy the packaged text is served, so a bad reply never leaves the
        // reader with nothing.
        Assert.Equal(text ?? "packaged policy", res.GetString("Texts/policy"));
        if (text != null)
        {
            JsonValue info = JsonValue.Parse(File.ReadAllText(Copy + ".info"))!;
            // The info file holds the reply without its text, which is already in the copy.
            Assert.False(info.Has("res"));
            Assert.Equal("t2", info["time"]!.AsString);
        }
        Assert.Empty(Directory.GetFiles(Path.Combine(DataDir, "res"), "*.tmp-*"));
    }

    [Fact]
    public void ATextThatCannotBeWrittenKeepsTheOldTimeSoItIsFetchedAgain()
    {
        GRes res = ResSystem.Get("policy");
        res.OnResp(JsonValue.Parse("{\"name\":\"policy\",\"res\":\"" + B64("v1") + "\",\"time\":\"t1\"}")!);
        Directory.Delete(Path.Combine(DataDir, "res"), recursive: true);
        // A directory where the file belongs makes the write fail. The time must then stay at t1:
        // taking over t2 would mark a text as current that was never stored.
        Directory.CreateDirectory(Copy);
        res.OnResp(JsonValue.Parse("{\"name\":\"policy\",\"res\":\"" + B64("v2") + "\",\"time\":\"t2\"}")!);
        Assert.Equal("t1", res.time);
        Assert.Contains(Warnings, w => w.Contains("res/policy", StringComparison.Ordinal));
        Assert.False(File.Exists(Copy + ".info"));
    }

    [Fact]
    public void ACopyIsReadBackAtTheNextStartAndAnUnreadableInfoAsksAgain()
    {
        ResSystem.Get("policy").OnResp(JsonValue.Parse("{\"name\":\"policy\",\"res\":\"" + B64("v1") + "\",\"time\":\"t1\"}")!);
        // Forgets the loaded objects, so the next Get has to read from disk as after a restart.
        ResSystem.Reset();
        Assert.Equal("t1", ResSystem.Get("policy").time);
        File.WriteAllText(Copy + ".info", "{broken");
        ResSystem.Reset();
        // A damaged info file costs the time but not the text: the time falls back to empty while
        // v1 is still served.
        Assert.Equal("", ResSystem.Get("policy").time);
        Assert.Equal("v1", ResSystem.Get("policy").GetString("Texts/policy"));
        Assert.Equal("", ResSystem.Get("missing").GetString("Texts/missing"));
    }
}
