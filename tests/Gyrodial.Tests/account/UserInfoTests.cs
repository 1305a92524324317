/*
 * Pins down the user record: how it reads back-end JSON, how it is stored as Base64 text and
 * restored, and which names and defaults it shows. Storing and loading meet in LoadUserInfo, which
 * rebuilds a record from the text that ToString wrote. The persistence tests go through
 * Global.NewData and the preference file, using the empty registry and private directory that
 * AppTest sets up.
 */
using Gyrodial.Tests.Support;

namespace Gyrodial.Tests.account;

public class UserInfoTests : AppTest
{
    static JsonValue Json(string text) => JsonValue.Parse(text)!;

    [Theory]
    [InlineData("0", "0", true)]
    [InlineData("", "0", true)]
    [InlineData("123", "123", false)]
    public void UidZeroMeansNobody(string written, string read, bool isNull)
    {
        var user = new UserInfo { uid = written };
        Assert.Equal(read, user.uid);
        Assert.Equal(isNull, user.IsNull());
        var item = new ItemConfig { uid = written };
        Assert.Equal(read, item.uid);
        // The raw field keeps "" for nobody even when "0" was written, and reading uid turns that
        // back into "0".
        Assert.Equal(isNull ? "" : written, item._uid);
    }

    /// <summary>
    /// The name is Base64 and becomes the nick; if it is missing or undecodable, "用户" plus the
    /// number is used, and without a number the nick stays empty. In the last row a backslash still
    /// precedes each slash after C# and JSON have removed their own escapes, so Parse has to drop
    /// it before the name can be decoded or the address used.
    /// </summary>
    public static TheoryData<string, string, string, string> Parses => new()
    {
        // back-end object, expected uid, nick, head
        { "{\"uid\":123,\"name\":\"5aSp5rGg\"}", "123", "天池", "" },
        { "{\"uid\":\"77\"}", "77", "用户77", "" },
        { "{\"uid\":\"0\",\"name\":\"\"}", "0", "", "" },
        { "{}", "0", "", "" },
        { "{\"uid\":\"5\",\"name\":\"@@@@\"}", "5", "用户5", "" },
        { "{\"uid\":\"5\",\"name\":\"572X55uYPz8\\\\/\",\"head\":\"https:\\\\/\\\\/x.cn\\\\/h.png\"}", "5", "罗盘???", "https://x.cn/h.png" },
    };

    [Theory]
    [MemberData(nameof(Parses))]
    public void ParseOfBackEndObjects(string json, string uid, string nick, string head)
    {
        UserInfo user = default;
        // Parse fills an existing record in place; the icon set beforehand shows that it leaves
        // that field alone.
        user.icon = "kept";
        user.Parse(Json(json));
        Assert.Equal(uid, user.uid);
        Assert.Equal(nick, user.nick);
        Assert.Equal(head, user.head);
        Assert.Equal("kept", user.icon);
    }

    [Fact]
    public void ParseReadsEveryField()
    {
        UserInfo user = default;
        user.Parse(Json("{\"uid\":\"9\",\"plat\":\"wx\",\"openid\":\"o\",\"unionid\":42,\"name\":\"" +
                        GCrypto.Base64Encode("小明") + "\",\"mail\":\"m@x.cn\",\"score\":1500}"));
        // The unionid arrives as the number 42 and is read as text, while the score stays numeric.
        Assert.Equal(("9", "wx", "o", "42", "小明", "m@x.cn", 1500L),
            (user.uid, user.plat, user.openid, user.unionid, user.nick, user.mail, user.score));
    }

    [Fact]
    public void StoredFormIsBase64OfTheJsonObjectInOrder()
    {
        string text = UserInfo.Default.ToString();
        JsonValue json = Json(Utils.DecodeBase64(text));
        // Compares the order as well as the names, so moving a field in the stored object fails
        // here.
        Assert.Equal(["uid", "plat", "openid", "unionid", "nick", "head", "mail", "icon", "name", "score"], json.Keys);
        Assert.Equal("0", json["uid"]!.AsString);
        Assert.True(json["score"]!.IsNumber);
        Assert.Equal(0f, json["score"]!.AsFloat);
        Assert.True(UserInfo.LoadUserInfo(text, UserInfo.Default).IsNull());
    }

    [Fact]
    public void RoundTripKeepsWhatTheReaderReads()
    {
        var user = new UserInfo
        {
            uid = "321", plat = "apple", openid = "op", unionid = "un", nick = "小明", head = "https://h/1.png",
            mail = "a@b.cn", icon = "https://i/2.png", name = GCrypto.Base64Encode("名字"), score = 88,
        };
        UserInfo back = UserInfo.LoadUserInfo(user.ToString(), UserInfo.Default);
        Assert.Equal(("321", "apple", "op", "un", "https://h/1.png", "a@b.cn", 88L),
            (back.uid, back.plat, back.openid, back.unionid, back.head, back.mail, back.score));
        Assert.Equal("名字", back.nick);   // nick comes from the stored "name", Base64-decoded
        // The icon is written to the stored form but not read from it. Clone loses it too, unlike
        // a plain struct assignment, which copies each field.
        Assert.Null(back.icon);
        Assert.Equal("321", user.Clone().uid);
        Assert.Null(user.Clone().icon);
    }

    [Fact]
    public void APlainNameFallsBackToTheUserNumberAfterRestoring()
    {
        var user = new UserInfo { uid = "8", name = "Tom!" };
        // "Tom!" is not valid Base64, so the restored nick falls back to the number.
        Assert.Equal("用户8", user.Clone().nick);
    }

    [Fact]
    public void PersistedRecordSurvivesARestartAndIconChangesNotify()
    {
        TestScene scene = SceneFixture.NewScene();
        GData<UserInfo> usr = Global.NewData("VAR_USR", UserInfo.Default, UserInfo.LoadUserInfo);
        int changes = 0;
        // The call made on registration has first set and is not counted, which leaves real
        // changes.
        scene.AddDataListener<UserInfo>("VAR_USR", (o, n, first) => { if (!first) changes++; });

        var a = UserInfo.AppleUser("55", "open");
        usr.Write(a, true);
        // Assignment copies the struct, so the new icon does not reach a.
        UserInfo b = a;
        b.icon = "other";
        usr.Write(b, true);
        usr.Write(b, true);
        // Three writes give two notices: a replaces the default, b differs from a by its icon, and
        // the second write of b changes nothing.
        Assert.Equal(2, changes);

        Restart();
        UserInfo back = Global.NewData("VAR_USR", UserInfo.Default, UserInfo.LoadUserInfo).Get();
        Assert.Equal(("55", "apple", "open"), (back.uid, back.plat, back.openid));
    }

    [Theory]
    [InlineData("not base64!")]
    [InlineData("bm90IGpzb24=")]    // "not json"
    [InlineData("WzEsMl0=")]        // an array
    public void BadStoredTextLeavesTheDefaultWithAWarning(string stored)
    {
        // Plants the text under the key that NewData loads from. The rows fail at successive
        // stages: decoding, parsing, and being an object.
        UserDefault.instance.SetString("VAR_USR", stored);
        UserInfo user = Global.NewData("VAR_USR", UserInfo.Default, UserInfo.LoadUserInfo).Get();
        Assert.True(user.IsNull());
        Assert.Single(Warnings);
    }

    [Theory]
    [InlineData(null, "空白")]
    [InlineData("", "空白")]
    [InlineData("me", "系统")]
    [InlineData("apple", "邮箱")]
    [InlineData("wx", "微信")]
    [InlineData("qq", "QQ")]
    [InlineData("hw", "华为")]
    [InlineData("sa", "未知")]
    public void PlatDesc(string? plat, string desc) => Assert.Equal(desc, new UserInfo { plat = plat }.GetPlatDesc());

    /// <summary>
    /// Mail comes first, then name, then nick, then the fixed caption; null and empty are both
    /// passed over.
    /// </summary>
    [Theory]
    [InlineData("m@x", "n", "k", "m@x")]
    [InlineData("", "n", "k", "n")]
    [InlineData(null, null, "k", "k")]
    [InlineData(null, "", null, "帐号名称")]
    public void AccountName(string? mail, string? name, string? nick, string expected) =>
        Assert.Equal(expected, new UserInfo { mail = mail, name = name, nick = nick }.GetAccountName());

    [Fact]
    public void BuiltInAccountsAndComparisons()
    {
        UserInfo demo = UserInfo.Demo;
        Assert.Equal(("100000", "me", 0L), (demo.uid, demo.plat, demo.score));
        Assert.Matches("^[0-9]{10}$", demo.openid);
        Assert.Equal(demo.openid, demo.unionid);
        Assert.False(demo.IsAndroid());
        Assert.True(new UserInfo { plat = "wx" }.IsAndroid());

        UserInfo apple = UserInfo.AppleUser("0", "o");
        // Being nobody depends on the number and not on the platform, which is still "apple" here.
        Assert.True(apple.IsNull());
        Assert.Equal("apple", apple.plat);
        Assert.True(apple.IsSame(UserInfo.Default));
        Assert.True(apple.IsSameUid("0"));
        Assert.False(demo.IsSame(apple));

        ItemConfig item = new UserInfo { uid = "12", nick = "小明" }.ToItemConfig();
        Assert.Equal(("", "12", "小明"), (item.id, item.uid, item.nick));
        // Parsing overwrites: the earlier nick is gone because the reply names nobody.
        item.Parse(Json("{\"id\":\"7\",\"uid\":\"0\"}"));
        Assert.Equal(("7", "0", ""), (item.id, item.uid, item._uid));
    }

    [Fact]
    public void PrintWritesTheRecordToTheLog()
    {
        UserInfo.Demo.Print();
        // The line reaches the host as a write_log command, which is what Logged filters for.
        string line = Assert.Single(Host.Logged);
        Assert.StartsWith("UserInfo:{\"uid\":\"100000\"", line);
    }
}
