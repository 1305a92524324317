using Gyrodial.Server;
using Gyrodial.Server.Tests;

namespace Gyrodial.Render.Tests;

/// <summary>
/// A new user's way into the community with real input, against a standalone server that holds
/// posts for review: sign in, open the community, post a question with a picture picked through
/// the application's own chooser, find it under review with its mark, have it approved on the
/// moderation page in a headless browser, and see it in the public list with its thumbnail.
/// </summary>
public sealed class CommunityFlowRenderTests : IDisposable
{
    // Points of the 640 × 960 design.
    static readonly (int X, int Y) Badge = (550, 45), Agree = (69, 861), MailField = (320, 191), PasswordField = (320, 265),
        MailLogin = (320, 345), Ask = (320, 241), PictureArea = (323, 297), FirstFile = (319, 247), TextArea = (323, 572),
        RulesCheck = (58, 710), Publish = (323, 804), Confirm = (320, 566), PublicTab = (320, 910), ReviewTab = (534, 910);

    const string AdminKey = "community-flow-admin-key";

    readonly string _root = Directory.CreateTempSubdirectory("gyrodial-community-flow-").FullName;

    [Fact]
    public async Task A_new_user_posts_a_question_with_a_picture_it_waits_for_review_and_shows_once_approved()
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
        app.Pause(1);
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

        await using (var browser = await HeadlessBrowser.StartAsync())
        {
            await browser.GoAsync(new Uri(server.BaseAddress, "admin/").ToString());
            await browser.SubmitAsync($"document.querySelector('input[name=key]').value='{AdminKey}'; document.querySelector('form').submit()");
            Assert.Contains("hello", await browser.TextAsync(), StringComparison.Ordinal);
            await browser.SubmitAsync("document.querySelector('#post-1 form[action$=approve]').submit()");
            Assert.DoesNotContain("hello", await browser.TextAsync(), StringComparison.Ordinal);
        }

        Press(app, PublicTab);
        Assert.True(LiveApp.Poll(() => Lines(log).Any(l => l.Contains("network resp <topic>:{\"code\":200,\"arg\":{\"act\":\"public\"", StringComparison.Ordinal)
            && l.Contains("\"id\":\"1\",\"uid\":\"100001\"", StringComparison.Ordinal) && l.Contains("\"preview\":\"thumb\",\"priority\":0", StringComparison.Ordinal)), 30), "the approved topic is in the public list");
    }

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
