using System.Text;
using System.Text.Json.Nodes;
using Gyrodial.Server;
using Gyrodial.Server.Tests;

namespace Gyrodial.Render.Tests;

/// <summary>
/// A new user's way through the community with real input, against a standalone server that holds
/// posts for review: sign in, open the community, post a question with a picture picked through
/// the application's own chooser, find it under review with its mark, have it approved on the
/// moderation page in a headless browser, see it in the public list with its thumbnail, reply
/// without a picture, open the picture, delete the reply; then a second user finds no delete
/// button on the first user's topic and a forged "remove" is refused, and the second user's
/// refused question leaves a message in the messages panel.
/// </summary>
public sealed class CommunityFlowRenderTests : IDisposable
{
    // Points of the 640 × 960 design.
    static readonly (int X, int Y) Badge = (550, 45), Agree = (69, 861), MailField = (320, 191), PasswordField = (320, 265),
        MailLogin = (320, 345), Ask = (320, 241), PictureArea = (323, 297), FirstFile = (319, 247), TextArea = (323, 572),
        RulesCheck = (58, 710), Publish = (323, 804), Confirm = (320, 566), PublicTab = (320, 910), ReviewTab = (534, 910),
        ProfileTab = (107, 910), TopicRow = (400, 220), TopicDelete = (571, 128), Reply = (320, 850), Close = (576, 78), TopicPicture = (320, 230),
        ImageClose = (576, 148), ReplyDelete = (539, 374), ConfirmDelete = (443, 566), Logout = (320, 600), AskHere = (98, 790), MyMessages = (320, 152);

    // The middle line of the large picture's box.
    static readonly (int Y, int From, int To) PictureMiddle = (515, 60, 580);
    // A line across the posting panel's picture, above the hint shown while there is none.
    static readonly (int Y, int From, int To) PickedLine = (200, 60, 580);
    // The first text line of the first message row.
    static readonly (int Y, int From, int To) MessageLine = (182, 50, 590);

    const string AdminKey = "community-flow-admin-key";

    readonly string _root = Directory.CreateTempSubdirectory("gyrodial-community-flow-").FullName;

    [Fact]
    public async Task A_new_user_posts_replies_opens_and_deletes_a_second_user_cannot_delete_and_a_refusal_leaves_a_message()
    {
        var pictures = Directory.CreateDirectory(Path.Combine(_root, "pictures")).FullName;
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Resources", "Items", "Thumbs", "Standard.png"), Path.Combine(pictures, "luopan.png"));
        await using var server = await GyrodialServer.StartAsync(new ServerSettings
        {
            DataDir = Path.Combine(_root, "server"),
            ApprovePosts = false,
            AdminKey = AdminKey,
        });
        var data = Path.Combine(_root, "app");
        using var app = LiveApp.Start(data, new Dictionary<string, string> { ["GYRODIAL_PICTURES_DIR"] = pictures },
            "--server", server.BaseAddress.ToString());
        var log = Path.Combine(data, "log", "app.log");

        Press(app, Badge, Agree, MailField);
        app.Type("ann@example.org");
        Press(app, PasswordField);
        app.Type("correct horse");
        Press(app, MailLogin);
        Assert.True(LiveApp.Poll(() => app.Stored().Uid == "100001", 40), "signed in");

        Press(app, Badge);
        Assert.True(LiveApp.Poll(() => Count(log, "BaseScreen:Start ... DiscuzScreen") == 1, 30), "the community opened");
        Press(app, Ask);
        Assert.True(LiveApp.Poll(() => Count(log, "BasePanel:Start ... PushPanel") == 1, 30), "the posting panel opened after the pre-check");
        Press(app, PictureArea);
        Assert.True(LiveApp.Poll(() => Count(log, "BasePanel:Start ... AlbumPanel") == 1, 30), "the in-app chooser opened");
        Press(app, FirstFile);
        Assert.True(LiveApp.Poll(() => Colours(app.Shot("picked"), PickedLine) > 40, 30), "the picked picture is on the posting panel");
        Press(app, TextArea);
        app.Type("hello");
        Press(app, RulesCheck, Publish);
        Assert.True(LiveApp.Poll(() => Count(log, "network resp <push>:{\"code\":200,\"id\":\"1\",\"priority\":-10}") == 1, 40), "posted, waiting for review");

        Press(app, Confirm, ReviewTab);
        Assert.True(LiveApp.Poll(() => Count(log, "network resp <topic>:{\"code\":200,\"arg\":{\"act\":\"review\"") >= 1, 30), "the review tab asked for its list");
        var review = Lines(log).Last(l => l.Contains("network resp <topic>:{\"code\":200,\"arg\":{\"act\":\"review\"", StringComparison.Ordinal));
        Assert.Contains("\"id\":\"1\",\"uid\":\"100001\"", review, StringComparison.Ordinal);
        Assert.Contains("\"priority\":-10", review, StringComparison.Ordinal);
        // The picture went up to the server and its thumbnail was asked for by the row.
        Assert.True(LiveApp.Poll(() => Count(log, "x-oss-process=style%2Fthumb") >= 1, 30), "the row's thumbnail was loaded");
        Assert.Single(Directory.GetFiles(Path.Combine(_root, "server", "objects"), "*.png", SearchOption.AllDirectories));

        await Moderate(server, "approve", 1, "hello");

        Press(app, PublicTab);
        Assert.True(LiveApp.Poll(() => Lines(log).Any(l => l.Contains("network resp <topic>:{\"code\":200,\"arg\":{\"act\":\"public\"", StringComparison.Ordinal)
            && l.Contains("\"id\":\"1\",\"uid\":\"100001\"", StringComparison.Ordinal) && l.Contains("\"preview\":\"thumb\",\"priority\":0", StringComparison.Ordinal)), 30), "the approved topic is in the public list");

        // A reply without a picture, held for review like the topic, then approved.
        Press(app, TopicRow);
        Assert.True(LiveApp.Poll(() => Count(log, "BasePanel:Start ... TopicPanel") == 1, 30), "the topic opened");
        Press(app, Reply);
        Assert.True(LiveApp.Poll(() => Count(log, "BasePanel:Start ... PushPanel") == 2, 30), "the posting panel opened for a reply");
        Press(app, TextArea);
        app.Type("thanks");
        Press(app, RulesCheck, Publish);
        Assert.True(LiveApp.Poll(() => Count(log, "network resp <push>:{\"code\":200,\"id\":\"2\",\"priority\":-10}") == 1, 40), "replied, waiting for review");
        Press(app, Confirm);
        await Moderate(server, "approve", 2, "thanks");
        Press(app, Close, TopicRow);
        Assert.True(LiveApp.Poll(() => Count(log, "BasePanel:Start ... TopicPanel") == 2, 30), "the topic opened again");
        Assert.True(LiveApp.Poll(() => Lines(log).Any(l => l.Contains("network resp <topic>:{\"code\":200,\"arg\":{\"act\":\"topic\"", StringComparison.Ordinal)
            && l.Contains("\"id\":\"2\",\"uid\":\"100001\",\"tid\":\"1\",\"rid\":\"2\"", StringComparison.Ordinal) && l.Contains("\"image\":\"\"", StringComparison.Ordinal)), 30), "the approved reply is under the topic");
        app.Pause(0.5);
        app.Shot("community-topic"); // the README's picture of an open topic, when GYRODIAL_SHOT_DIR is set

        // The topic's picture opens large.
        Press(app, TopicPicture);
        Assert.True(LiveApp.Poll(() => Count(log, "BasePanel:Start ... ImagePanel") == 1, 30), "the picture opened");
        Assert.True(LiveApp.Poll(() => Colours(app.Shot("picture"), PictureMiddle) > 40, 30), "the picture is shown large");
        Press(app, ImageClose);

        // The author deletes the reply with its own button; the topic's list comes back without it.
        int confirms = Count(log, "BasePanel:Start ... ConfirmPanel");
        Press(app, ReplyDelete);
        Assert.True(LiveApp.Poll(() => Count(log, "BasePanel:Start ... ConfirmPanel") == confirms + 1, 30), "the reply's delete button asked to confirm");
        Press(app, ConfirmDelete);
        Assert.True(LiveApp.Poll(() => Count(log, "network resp <remove>:{\"code\":200") == 1, 30), "the reply was deleted");
        Assert.True(LiveApp.Poll(() => Lines(log).SkipWhile(l => !l.Contains("network resp <remove>", StringComparison.Ordinal))
            .Any(l => l.Contains("network resp <topic>:{\"code\":200,\"arg\":{\"act\":\"topic\"", StringComparison.Ordinal) && l.Contains("\"items\":[]", StringComparison.Ordinal)), 30), "the topic shows no reply");

        // A second user sees the topic without a delete button: a press there opens the topic.
        Press(app, Close, ProfileTab, Logout);
        Assert.True(LiveApp.Poll(() => app.Stored().Uid == "0", 30), "signed out");
        Assert.True(LiveApp.Poll(() => Count(log, "BaseScreen:Start ... LaunchScreen") == 2, 30), "back on the launch screen");
        app.Pause(0.5);
        Press(app, Badge, Agree, MailField);
        app.Type("bob@example.org");
        Press(app, PasswordField);
        app.Type("battery staple");
        Press(app, MailLogin);
        Assert.True(LiveApp.Poll(() => app.Stored().Uid == "100002", 40), "the second user signed in");
        int publicLists = Count(log, "network resp <topic>:{\"code\":200,\"arg\":{\"act\":\"public\"");
        Press(app, Badge);
        Assert.True(LiveApp.Poll(() => Count(log, "BaseScreen:Start ... DiscuzScreen") == 2, 30), "the community opened for the second user");
        Press(app, PublicTab);
        Assert.True(LiveApp.Poll(() => Count(log, "network resp <topic>:{\"code\":200,\"arg\":{\"act\":\"public\"") > publicLists, 30), "the public list came");
        confirms = Count(log, "BasePanel:Start ... ConfirmPanel");
        Press(app, TopicDelete);
        Assert.True(LiveApp.Poll(() => Count(log, "BasePanel:Start ... TopicPanel") == 3, 30), "where the author's delete button was, the topic opens");
        Assert.Equal(confirms, Count(log, "BasePanel:Start ... ConfirmPanel"));
        Press(app, Close);

        // Nor does a forged request with the second user's own token remove it.
        using (var client = new EnvelopeClient(server.BaseAddress, ServerSettings.DefaultSignTemplate))
        {
            var (_, reply) = await client.PostAsync("remove", new JsonObject { ["iid"] = "1", ["tid"] = "1", ["rid"] = "0", ["uid"] = "100002", ["token"] = app.Stored().Token });
            Assert.Equal(403, EnvelopeClient.Code(reply));
            var (_, list) = await client.PostAsync("topic", new JsonObject { ["act"] = "public", ["page"] = -1, ["cnt"] = 10 });
            Assert.Equal("1", list["items"]![0]!["id"]!.GetValue<string>());
        }

        // The second user's question is refused on the moderation page; the reason waits in the messages.
        Press(app, AskHere);
        Assert.True(LiveApp.Poll(() => Count(log, "BasePanel:Start ... PushPanel") == 3, 30), "the posting panel opened for the second user");
        Press(app, PictureArea);
        Assert.True(LiveApp.Poll(() => Count(log, "BasePanel:Start ... AlbumPanel") == 2, 30), "the in-app chooser opened again");
        Press(app, FirstFile);
        Assert.True(LiveApp.Poll(() => Colours(app.Shot("picked"), PickedLine) > 40, 30), "the picked picture is on the posting panel");
        Press(app, TextArea);
        app.Type("buy now");
        Press(app, RulesCheck, Publish);
        Assert.True(LiveApp.Poll(() => Count(log, "network resp <push>:{\"code\":200,\"id\":\"3\",\"priority\":-10}") == 1, 40), "the second user's question waits for review");
        Press(app, Confirm);
        await Moderate(server, "refuse", 3, "buy now", "advertising");
        // The refused question's picture went with it; the first topic's stays.
        Assert.Single(Directory.GetFiles(Path.Combine(_root, "server", "objects"), "*.png", SearchOption.AllDirectories));
        Press(app, ProfileTab, MyMessages);
        Assert.True(LiveApp.Poll(() => Count(log, "BasePanel:Start ... MyMessagePanel") == 1, 30), "the messages opened");
        Assert.True(LiveApp.Poll(() => Lines(log).Any(l => l.Contains("network resp <message>:{\"code\":200", StringComparison.Ordinal)
            && l.Contains("\"uid\":\"100002\"", StringComparison.Ordinal) && l.Contains("\"extra\":\"admin_refuse\"", StringComparison.Ordinal)
            && l.Contains("\"reason\":\"" + Convert.ToBase64String(Encoding.UTF8.GetBytes("advertising")) + "\"", StringComparison.Ordinal)), 30), "the refusal is in the messages");
        Assert.True(LiveApp.Poll(() => Colours(app.Shot("messages"), MessageLine) > 20, 30), "the refusal is shown in the messages panel");
    }

    /// <summary>Approves or refuses a waiting post on the moderation page, as the administrator would.</summary>
    static async Task Moderate(GyrodialServer server, string action, int id, string text, string reason = "")
    {
        await using var browser = await HeadlessBrowser.StartAsync();
        await browser.GoAsync(new Uri(server.BaseAddress, "admin/").ToString());
        await browser.SubmitAsync($"document.querySelector('input[name=key]').value='{AdminKey}'; document.querySelector('form').submit()");
        Assert.Contains(text, await browser.TextAsync(), StringComparison.Ordinal);
        var form = $"document.querySelector('#post-{id} form[action$={action}]')";
        await browser.SubmitAsync(reason.Length == 0 ? form + ".submit()" : $"{form}.querySelector('input[name=reason]').value='{reason}'; {form}.submit()");
        Assert.DoesNotContain(text, await browser.TextAsync(), StringComparison.Ordinal);
    }

    /// <summary>How many colours a row of the window shows, between two points.</summary>
    static int Colours(Texture2D shot, (int Y, int From, int To) row) =>
        Enumerable.Range(row.From, row.To - row.From).Select(x => shot.GetPixel(x, row.Y)).Distinct().Count();

    static void Press(LiveApp app, params (int X, int Y)[] points)
    {
        foreach (var (x, y) in points)
            app.Click(x, y);
    }

    static string[] Lines(string file)
    {
        if (!File.Exists(file)) return [];
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd().Split('\n');
    }

    static int Count(string file, string text) => Lines(file).Count(l => l.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
