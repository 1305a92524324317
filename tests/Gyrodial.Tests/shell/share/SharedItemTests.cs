/*
 * Checks how a share reply becomes a SharedItem and how a share file is handed to the host.
 * Replies are built as JSON text and parsed, so escaping and Base64 decoding are exercised as
 * well. Uploads go through the scripted host, whose recorded command is then inspected.
 */
using Gyrodial.Tests.Support;
using GyrodialApp;

namespace Gyrodial.Tests.shell.share;

public sealed class SharedItemTests : AppTest
{
    [Theory]
    [InlineData("T:rhythm|x:1", "节奏", "https://h/o/share/1.z")]
    [InlineData("T:program", "过程", "https://h/o/share/1.z")]
    [InlineData("", "过程", "https://h/o/share/1.z")]
    public void ReplyGivesKindNameAndAddress(string comment, string kind, string address)
    {
        // After JSON parsing a backslash is still left in front of the slash in both root and
        // path, so the expected address holds just if FromReply drops it: "share\/1.z" ends up as
        // "share/1.z".
        var reply = JsonValue.Parse(
            "{\"root\":\"https://h/o\\\\/\",\"items\":[{\"name\":\"" + GCrypto.Base64Encode("客厅<b>") +
            "\",\"path\":\"share\\\\/1.z\",\"comment\":\"" + comment + "\"}]}")!;
        var item = SharedItem.FromReply(reply)!;
        Assert.Equal(kind, item.Kind.Name);
        Assert.Equal("客厅<b>", item.Name);
        Assert.Equal(address, item.Address);
        Assert.DoesNotContain("<b>客厅<b>", item.Caption, StringComparison.Ordinal); // the name is text, not markup
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("{\"items\":[]}")]
    [InlineData("{\"items\":\"x\"}")]
    public void ReplyWithoutItemsGivesNone(string reply) => Assert.Null(SharedItem.FromReply(JsonValue.Parse(reply)));

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(null, false)] // a host that does not know the command
    public void UploadCountsOnlyTheHostsZero(int? answer, bool uploaded)
    {
        // With null no answer is scripted, so Upload sees the default it passed itself; that
        // default must therefore differ from zero.
        if (answer is int a) Host.IntAnswers["oss_put_object"] = a;
        Assert.Equal(uploaded, SharedItem.Upload("share/k1.z", "{\"style\":\"Black\"}"));
        var cmd = Host.Commands.Single(c => c.cmd == "oss_put_object");
        Assert.NotEqual("0", cmd.def);
        var args = JsonValue.Parse(cmd.json)!;
        Assert.Equal("share/k1.z", GJson.GetString(args, "name", ""));
        Assert.Equal("{\"style\":\"Black\"}", ShareLink.DecodeShare(File.ReadAllBytes(GJson.GetString(args, "file", "")), ShareKind.Program));
    }
}
