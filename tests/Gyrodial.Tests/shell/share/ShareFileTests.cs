/*
 * Checks the sharing code that needs no panel: file names, link and comment parameters, the
 * program and rhythm formats, decoding of downloads, and the lists of presets and user files. Most
 * tests feed text or bytes to one function; refused content is expected as null, not as an
 * exception. The round trips write a file's text, parse it again and compare the result with what
 * went in.
 */
using System.Text;
using Gyrodial.Tests.Support;
using GyrodialApp;

namespace Gyrodial.Tests.shell.share;

public sealed class ShareFileTests : AppTest
{
    /// <summary>
    /// Dots inside a name are fine, as in "my set-up.v2", but a name that is just "." or ".." is
    /// refused, even with spaces around it. Separators, quotes, control characters and blank names
    /// are refused too.
    /// </summary>
    [Theory]
    [InlineData("罗盘一", true)]
    [InlineData("my set-up.v2", true)]
    [InlineData("", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("a:b", false)]
    [InlineData("a,b", false)]
    [InlineData("a|b", false)]
    [InlineData("a\"b", false)]
    [InlineData("tab\there", false)]
    [InlineData("nl\nhere", false)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    [InlineData(" . ", false)]
    [InlineData("   ", false)]
    public void FileNames(string name, bool ok) => Assert.Equal(ok, ShareFileName.IsVaildFname(name));

    /// <summary>
    /// The limit counts characters, not bytes: 64 of these take 192 bytes in UTF-8 and still pass.
    /// </summary>
    [Theory]
    [InlineData(64, true)]
    [InlineData(65, false)]
    public void FileNameLength(int length, bool ok) => Assert.Equal(ok, ShareFileName.IsVaildFname(new string('名', length)));

    /// <summary>
    /// A pair is split at its first "=", so "x=a=b" gives "a=b", and a key without "=" gets an
    /// empty value. An expected null means the key is absent, as when the link has no query or no
    /// scheme.
    /// </summary>
    [Theory]
    [InlineData("gyrodial://open?share=42", "share", "42")]
    [InlineData("gyrodial://open?a=1&share=7&b", "b", "")]
    [InlineData("gyrodial://open?a=1&share=7&b", "share", "7")]
    [InlineData("gyrodial://open?x=a=b", "x", "a=b")]
    [InlineData("gyrodial://open", "share", null)]
    [InlineData("?share=1", "share", null)]
    public void QueryParams(string url, string key, string? value)
    {
        var q = ShareLink.ExtractQueryParams(url);
        Assert.Equal(value, q.GetValueOrDefault(key));
    }

    /// <summary>
    /// Pairs are separated by "|" and split at the first colon, so the colon inside an address
    /// stays in the value.
    /// </summary>
    [Theory]
    [InlineData("T:rhythm|x:1", "T", "rhythm")]
    [InlineData("T:rhythm|x:1", "x", "1")]
    [InlineData("T:program|flag", "flag", "")]
    [InlineData("u:http://a", "u", "http://a")]
    public void CommentParams(string comment, string key, string value) =>
        Assert.Equal(value, ShareLink.ExtractParams(comment)[key]);

    [Fact]
    public void CommentKindAndAddress()
    {
        // Kinds are shared instances, so they are compared by reference. A missing type counts as
        // a program.
        Assert.Same(ShareKind.Rhythm, ShareKind.FromType(ShareLink.ExtractParams("T:rhythm|x:1")["T"]));
        Assert.Same(ShareKind.Program, ShareKind.FromType(null));
        // The server's escaped slashes "\\/" become plain ones, and root and path are joined with
        // a single slash.
        Assert.Equal("https://h/oss/share/1.z", ShareLink.DownloadAddress("https://h/oss\\/", "share\\/1.z"));
    }

    [Fact]
    public void ProgramCapturedAppliedAndRestored()
    {
        var c = Global.AddMember<Compass>()!;
        c.Style.Write(CompassStyle.Standard); c.OptMethod.Write(MagicMethod.Magnetic);
        c.OptOffset.Write(true); c.ValOffset.Write(-3.5f); c.OptAlpha.Write(60); c.MoutainSize.Write(30);
        c.XPos.Write(12); c.YPos.Write(-40); c.Scale.Write(1.5f); c.XPos3D.Write(5); c.YPos3D.Write(6); c.Scale3D.Write(0.5f);
        // The description is passed in, since it belongs to the file and is not read from the
        // compass.
        var text = ProgramFile.Capture(c, "客厅 <b>").ToText();

        Restart();
        var fresh = Global.AddMember<Compass>()!;
        var p = ProgramFile.Parse(text)!;
        Assert.Equal("客厅 <b>", p.Desc);
        p.ApplyTo(fresh);
        // Two captures are equal when their values are, so one comparison covers all the captured
        // settings; the lines below name two of them directly.
        Assert.Equal(ProgramFile.Capture(c, "客厅 <b>"), ProgramFile.Capture(fresh, p.Desc));
        Assert.Equal(CompassStyle.Standard, fresh.Style.Get());
        Assert.Equal(-3.5f, fresh.ValOffset.Get());
    }

    /// <summary>
    /// Valid JSON is not enough. "99" is here because .NET's enum parsing accepts numeric text, so
    /// a plain parse would let it through. An empty object and a rhythm's line are objects too, yet
    /// neither is a program.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("{not json")]
    [InlineData("{\"style\":\"Nope\"}")]
    [InlineData("{\"style\":\"99\"}")]
    [InlineData("{\"method\":\"Undefined\"}")]
    [InlineData("{\"alpha\":101}")]
    [InlineData("{\"offset\":1e9}")]
    [InlineData("{\"scale\":0}")]
    [InlineData("{\"xpos\":\"left\"}")]
    [InlineData("{\"moutainSize\":10}")]
    [InlineData("{}")]
    [InlineData("{\"t\":0,\"heading\":90}")]
    public void BadPrograms(string text) => Assert.Null(ProgramFile.Parse(text));

    [Fact]
    public void RhythmRoundTripPlaysAsReplay()
    {
        var r = new RhythmFile { Desc = "慢转" };
        Assert.True(r.Add(0, 0));
        // Headings wrap at 360, so 370 is stored and written as 10.
        Assert.True(r.Add(0.5, 370));
        Assert.False(r.Add(0.25, 5)); // earlier than the last point
        Assert.False(r.Add(1, float.NaN));
        var text = r.ToText();
        Assert.StartsWith(RhythmFile.DescPrefix, text, StringComparison.Ordinal);
        Assert.Contains("{\"t\":0.5,\"heading\":10}", text, StringComparison.Ordinal);
        var back = RhythmFile.Parse(text)!;
        Assert.Equal("慢转", back.Desc);
        // Just the two accepted points return, so the refused ones left no trace.
        Assert.Equal([(0.0, 0f), (0.5, 10f)], back.Points);
    }

    /// <summary>
    /// One bad line spoils the whole file: the fourth case starts with a good point and is still
    /// refused. A file with comments but no points is no rhythm either.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("# only a comment\n")]
    [InlineData("{\"style\":\"Simple\"}")]
    [InlineData("{\"t\":0,\"heading\":1}\nnot json\n")]
    [InlineData("{\"t\":-1,\"heading\":1}")]
    [InlineData("{\"t\":0,\"heading\":\"north\"}")]
    public void BadRhythms(string text) => Assert.Null(RhythmFile.Parse(text));

    /// <summary>
    /// The third entry is a correct program offered as a rhythm, so it must fail on its kind
    /// although it unpacks well.
    /// </summary>
    public static TheoryData<string, string, bool> Downloads => new()
    {
        { "program", "{\"style\":\"Black\"}", true },
        { "rhythm", "{\"t\":0,\"heading\":90}\n", true },
        { "rhythm", "{\"style\":\"Black\"}", false },
        { "program", "not json at all", false },
        { "program", "", false },
    };

    [Theory]
    [MemberData(nameof(Downloads))]
    public void DownloadsDecodedAndChecked(string type, string content, bool ok)
    {
        var kind = ShareKind.FromType(type);
        var data = GZip.Compress(Encoding.UTF8.GetBytes(content));
        Assert.Equal(ok ? content : null, ShareLink.DecodeShare(data, kind));
        // Cut short or never compressed, the same content is refused too.
        Assert.Null(ShareLink.DecodeShare(data[..(data.Length - 3)], kind));
        Assert.Null(ShareLink.DecodeShare(Encoding.UTF8.GetBytes(content), kind));
    }

    [Fact]
    public void OversizedDeclaredLengthRefused()
    {
        var data = GZip.Compress(Encoding.UTF8.GetBytes("{\"style\":\"Black\"}"));
        // The declared length sits at offset 5 of the compressed data. One above the limit must be
        // refused although the real content is tiny.
        BitConverter.GetBytes(GZip.MAX_LENGTH + 1).CopyTo(data, 5);
        Assert.Null(ShareLink.DecodeShare(data, ShareKind.Program));
    }

    /// <summary>
    /// The counts are exact, so adding or removing a preset means changing them. Presets also need
    /// a description, since an empty one fails.
    /// </summary>
    [Theory]
    [InlineData("program", 6)]
    [InlineData("rhythm", 2)]
    public void ShippedPresetsAreValidAndDescribed(string type, int count)
    {
        var kind = ShareKind.FromType(type);
        var presets = kind.Presets();
        Assert.Equal(count, presets.Count);
        foreach (var path in presets)
        {
            Assert.StartsWith(kind.PresetFolder + "/", path, StringComparison.Ordinal);
            var text = Resources.LoadText(path);
            Assert.True(kind.IsValidContent(text), path);
            Assert.NotEqual("", kind.DescOf(text));
        }
    }

    [Fact]
    public void UserFilesFoundInSubfoldersBySuffix()
    {
        // The slash is added by hand because the paths below are made by plain concatenation.
        var dir = Path.Combine(DataDir, "Programs") + "/";
        // The folder does not exist yet, and that must give an empty list, not an error.
        Assert.Empty(ShareKind.Program.UserFiles(dir));
        Directory.CreateDirectory(dir + "sub");
        File.WriteAllText(dir + "a.pro", "{}");
        File.WriteAllText(dir + "sub/b.pro", "{}");
        File.WriteAllText(dir + "c.rhy", "");
        File.WriteAllText(dir + "d.pro.bak", "");
        // The suffix has to end the name, so "d.pro.bak" is left out along with the rhythm file.
        Assert.Equal([dir + "a.pro", Path.Combine(dir + "sub", "b.pro")], ShareKind.Program.UserFiles(dir));
    }
}
