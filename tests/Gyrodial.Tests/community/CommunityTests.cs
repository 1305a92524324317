/*
 * Drives the community screens against the live server and checks what the user sees, what reached
 * the database and what was asked of the host. Most tests seed rows, open the scene with Discuz,
 * act on a page or panel, and pump frames with Until or Settle until the lists are filled and no
 * request is pending. Others build a single row from its template and need no server data. Tests
 * that act as a signed-in user call Launch and SignIn before opening the scene, because the seeded
 * or posted rows must belong to that user.
 */
using System.Text;
using SixLabors.ImageSharp;
using Image = SixLabors.ImageSharp.Image;
using SixLabors.ImageSharp.PixelFormats;

namespace Gyrodial.Tests.community;

/// <summary>The community's lists, rows, posting panel and messages, against a real server.</summary>
public sealed class CommunityTests : CommunityTest
{
    /// <summary>
    /// Topics come ten to a page. A full page may have more behind it, so the tail that invites a
    /// pull-up shows at 10 rows and stays hidden at 9.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(9, false)]
    public async Task A_full_page_offers_the_pull_up_and_a_short_one_does_not(int rows, bool tail)
    {
        await Seed(rows);
        var screen = Discuz();
        Assert.True(Until(() => List(screen.topicPage!).GetItemCount() == rows && Pending == 0));
        Assert.Equal(tail, List(screen.topicPage!).spaceTail!.SceneObject.ActiveSelf);
    }

    [Fact]
    public async Task The_next_page_appends_a_refresh_replaces_and_a_late_reply_for_another_tab_is_dropped()
    {
        await Seed(15);
        // This topic is under review and is the newest of all, yet the public list must leave it
        // out: the appended list ends at 15 rows, not 16.
        await Seed(1, priority: -10);
        var page = Discuz().topicPage!;
        Assert.True(Until(() => List(page).GetItemCount() == 10 && Pending == 0));
        page.RequestAppend();
        Assert.True(Until(() => List(page).GetItemCount() == 15 && Pending == 0));
        // A refresh starts over from the first page, so the 15 loaded rows shrink to 10. Appending
        // instead would have left duplicates.
        page.RequestRefresh();
        Assert.True(Until(() => List(page).GetItemCount() == 10 && Pending == 0));

        // The review tab's request goes first, the public tab's after it: only the latest may fill the list.
        page.BeganRequest("review", "");
        page.BeganRequest("public", "");
        Assert.True(Settle());
        Assert.Equal(10, List(page).GetItemCount());
        // The count alone could hide a mixed list; priority 0 on all ten rows shows that the topic
        // with priority -10 from the review request did not get in.
        Assert.All(Enumerable.Range(0, 10), i => Assert.Equal(0, List(page).GetItem(i)!.GetItem().priority));
    }

    /// <summary>
    /// The delete button needs a signed-in user whose uid equals the row's: 100001 signed out gets
    /// none, and neither does uid 0. The mark depends on priority alone, and the thumbnail on a
    /// non-empty image. The fourth row's message imitates both a size tag and the review mark, to
    /// show that typed text is neither rendered as markup nor mistaken for the real mark in the
    /// caption.
    /// </summary>
    public static TheoryData<string, string?, int, string, string, string, bool, bool, bool> Rows => new()
    {
        // uid, signed-in uid, priority, rid, image, message, delete shown, mark, thumbnail shown
        { "0", null, 0, "0", "k", "a", false, false, true },
        { "0", "100001", 0, "0", "k", "a", false, false, true },
        { "100001", "100001", 0, "0", "k", "a", true, false, true },
        { "100002", "100001", -10, "0", "k", "<size=900>（审核中）", false, true, true },
        { "100001", "100001", 0, "5", "", "reply", true, false, false },
        { "100001", null, 0, "5", "k", "reply", false, false, true },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_row_shows_its_author_its_review_mark_and_its_delete_button_only_to_its_author(
        string uid, string? me, int priority, string rid, string image, string message, bool delete, bool mark, bool thumb)
    {
        Global.Write(GyrodialApp.Compass.VAR_USR, me == null ? UserInfo.Default : new UserInfo { uid = me, plat = "apple" }, false);
        var row = Templates.Build(CommunityKit.Row<TopicItem>).GetComponent<TopicItem>()!;
        var config = new CardConfig { uid = uid, tid = "3", rid = rid, priority = priority, image = image, message = message };
        row.SetItem(config, row.SceneObject);
        Assert.Contains($"#{uid} ", row.textCaption!.Value);
        Assert.Equal(mark, row.textCaption.Value.EndsWith("<color=red>（审核中）</color>", StringComparison.Ordinal));
        Assert.Equal(delete, row.buttonDelete!.SceneObject.ActiveSelf);
        Assert.Equal(thumb, row.thumbPreview!.SceneObject.ActiveSelf);
        // Without a thumbnail the text starts at the left edge, offset 0; with one it moves right
        // by CardItem.MessageLeft to make room.
        Assert.Equal(thumb ? CardItem.MessageLeft : 0, row.textMessage!.RectTransform!.OffsetMin.X);
        // The user's text is drawn as it was typed, never as tags.
        Assert.False(row.textMessage.SupportRichText);
        Assert.Equal(message, row.textMessage.Value);
        // Both an empty rid and "0" mean a topic; another value makes the row a reply.
        Assert.Equal(rid is not ("" or "0"), config.IsReply());
    }

    /// <summary>
    /// Exactly one of two things happens on a tap: with priority 0 the topic panel opens and no tip
    /// appears, and with -10 the tip appears and no panel opens.
    /// </summary>
    [Theory]
    [InlineData(-10, false)]
    [InlineData(0, true)]
    public void Tapping_a_topic_under_review_says_so_instead_of_opening_it(int priority, bool opens)
    {
        Discuz();
        var row = Templates.Build(CommunityKit.Row<TopicItem>).GetComponent<TopicItem>()!;
        row.SetItem(new CardConfig { uid = "1", tid = "3", rid = "0", priority = priority }, row.SceneObject);
        row.OnButtonPreview();
        Engine.Current.Step();
        Assert.Equal(opens, Top<TopicPanel>() != null);
        Assert.Equal(!opens, Tips().Contains("请等待审核"));
    }

    [Fact]
    public async Task Deleting_a_row_removes_it_on_the_server_and_refreshes_from_the_first_page()
    {
        Launch();
        SignIn();
        var mine = long.Parse(User.uid, System.Globalization.CultureInfo.InvariantCulture);
        // The topics belong to the signed-in user, since only an author may delete. Fourteen make
        // a full page of 10 and a second one of 4.
        await Seed(14, mine);
        var page = Discuz().topicPage!;
        Assert.True(Until(() => List(page).GetItemCount() == 10 && Pending == 0));
        page.RequestAppend();
        Assert.True(Until(() => List(page).GetItemCount() == 14 && Pending == 0));
        // Index 12 lies on the second page, so the drop from 14 to 10 rows can only come from a
        // reload of the first page, not from taking one row out of the list, which would leave 13.
        var victim = List(page).GetItem(12)!.GetItem();
        page.PushEvent(CardPage.REMOVE_CARD, victim, page.SceneObject);
        Assert.True(Until(() => List(page).GetItemCount() == 10 && Pending == 0));
        Assert.Equal(13, await Count("SELECT COUNT(*) FROM posts"));
        // The page's paging marker must equal the time of the last row now shown. Had it kept the
        // value from the second page, the next pull-up would skip the rows between.
        Assert.Equal(List(page).GetItem(9)!.GetItem().tm, page.strIid);
    }

    /// <summary>
    /// A success code is not enough: without arg, or with an empty act, the result is null and no
    /// panel opens. In the third reply the JSON escape \/ decodes to a plain slash, which is why
    /// the expected path has none of the backslashes.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":200}", false)]
    [InlineData("{\"code\":200,\"arg\":{\"act\":\"\"}}", false)]
    [InlineData("{\"code\":200,\"image\":\"community\\/100001\\/aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa.png\",\"arg\":{\"act\":\"post\",\"tid\":\"\"}}", true)]
    public void The_pre_check_opens_the_posting_panel_only_when_it_names_what_to_post(string reply, bool opens)
    {
        Discuz();
        var panel = DiscuzScreen.OnRespPrepush(JsonValue.Parse(reply)!);
        Assert.Equal(opens, panel != null);
        if (panel != null) Assert.Equal("community/100001/aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa.png", panel.strImagePath);
    }

    /// <summary>
    /// The longer side is brought down to 1024, the other is scaled by the same factor and cut to a
    /// whole number, and small pictures are not enlarged. 3000x2000 gives 2000 * 1024 / 3000 =
    /// 682.67, so 682. 6000x3 gives 0.512, which would be cut to 0 and make an impossible image, so
    /// the side is held at 1.
    /// </summary>
    [Theory]
    [InlineData(3000, 2000, 1024, 682)]
    [InlineData(800, 600, 800, 600)]
    [InlineData(1024, 500, 1024, 500)]
    [InlineData(6000, 3, 1024, 1)]
    [InlineData(2, 5000, 1, 1024)]
    public void The_uploaded_copy_fits_1024_pixels_and_keeps_every_side_at_least_one(int w, int h, int ew, int eh)
    {
        var file = Path.Combine(DataDir, "pick.png");
        using (var image = new Image<Rgba32>(w, h, new Rgba32(180, 30, 20, 255)))
            image.SaveAsPng(file);
        Discuz();
        var board = Templates.Build(() => { var rt = RectTransform.Create("B"); rt.SceneObject.AddComponent<PictureBoard>(); return rt.SceneObject; }).GetComponent<PictureBoard>()!;
        board.OpenFile(file);
        var saved = board.SaveTemp();
        // Identify reads the size of the saved file itself, so the check covers what would be
        // uploaded rather than the board's own state.
        var info = Image.Identify(saved);
        Assert.Equal((ew, eh), (info.Width, info.Height));
    }

    /// <summary>
    /// The extension decides, without regard to case. A path that merely ends in the letters png,
    /// with no dot, is refused, and so is .jpeg.
    /// </summary>
    [Theory]
    [InlineData("/p/a.JPG", true)]
    [InlineData("/p/a.png", true)]
    [InlineData("/p/a.jpeg", false)]
    [InlineData("/p/a.gif", false)]
    [InlineData("/p/png", false)]
    public void Only_png_and_jpg_files_may_be_picked(string path, bool supported) => Assert.Equal(supported, PushPanel.IsSupported(path));

    /// <summary>
    /// Leaves a panel ready to push, with the agreement ticked and the upload path set. The path is
    /// only where a picture would go: no picture is chosen until a test opens a file on the picture
    /// board.
    /// </summary>
    PushPanel Posting(string act, string tid = "")
    {
        Discuz();
        var panel = Open<PushPanel>();
        panel.SetItem(act, tid, "community/100001/aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa.png");
        panel.toggleAgree!.IsOn = true;
        return panel;
    }

    /// <summary>
    /// A reply fails for want of text; a topic fails for want of a picture even though it has text
    /// and an upload path. Both must stop before the upload command and before the push request.
    /// </summary>
    [Theory]
    [InlineData("reply", "", "需输入文本内容！")]
    [InlineData("post", "图文", "请上传图片！")]
    public void Nothing_is_uploaded_or_posted_without_a_text_or_a_topics_picture(string act, string text, string tip)
    {
        var panel = Posting(act, "1");
        panel.inputMessage!.Text = text;
        panel.OnButtonPush();
        Engine.Current.Step();
        Assert.Contains(tip, Tips());
        Assert.DoesNotContain(Host.Commands, c => c.cmd == "oss_put_object");
        Assert.Empty(Posts("push"));
    }

    [Theory]
    [InlineData(true, "提交成功")]
    [InlineData(false, "提交成功，请等待审核！")]
    public async Task A_reply_goes_without_a_picture_and_a_refused_upload_posts_nothing_and_says_so(bool approves, string said)
    {
        // Overrides the approval set in InitializeAsync, since the server's answer decides which
        // of the two success messages is shown.
        Live.Server.Context.Settings.ApprovePosts = approves;
        Launch();
        SignIn();
        var topic = (await Seed(1))[0];
        var panel = Posting("reply", topic.ToString(System.Globalization.CultureInfo.InvariantCulture));
        panel.inputMessage!.Text = "同问";
        panel.OnButtonPush();
        // The button is locked while the request is in flight, so a second tap cannot post twice,
        // and is released once the answer is in.
        Assert.False(panel.buttonPush!.Interactable);
        Assert.True(Until(() => Top<ConfirmPanel>() != null && Pending == 0));
        // Only a post that waits for review says so.
        Assert.Equal(Global.Lang(said), Top<ConfirmPanel>()!.TxtInfo!.Value);
        Assert.True(panel.buttonPush.Interactable);
        // The seeded topic has rid 0, so this counts replies only.
        Assert.Equal(1, await Count("SELECT COUNT(*) FROM posts WHERE rid <> 0"));

        var file = Path.Combine(DataDir, "pick.png");
        using (var image = new Image<Rgba32>(40, 30)) image.SaveAsPng(file);
        var second = Posting("reply", topic.ToString(System.Globalization.CultureInfo.InvariantCulture));
        second.pictureBoard!.OpenFile(file);
        second.inputMessage!.Text = "带图";
        // No host that answers the upload: its default is a refusal.
        second.OnButtonPush();
        Engine.Current.Step();
        Assert.Contains("提交失败！", Tips());
        // The single push is the first reply's. The refused upload added none, and the button is
        // free again so the user can retry.
        Assert.Single(Posts("push"));
        Assert.True(second.buttonPush!.Interactable);
    }

    [Fact]
    public async Task A_reply_posted_from_an_open_topic_shows_under_it()
    {
        Launch();
        SignIn();
        var topic = (await Seed(1))[0].ToString(System.Globalization.CultureInfo.InvariantCulture);
        Discuz();
        // As a row opens it: the topic is set before the panel starts and asks for its replies.
        var open = UIManager.ShowPanel<TopicPanel>()!;
        open.SetItem(new CardConfig { uid = User.uid, tid = topic, rid = "0" });
        Engine.Current.Step();
        Assert.True(Settle());
        // The list is held from before the post. Its growth from 0 to 1 shows that the open topic
        // reloads by itself after a push, as the test asks for no refresh.
        var replies = List(open.topicPage!);
        Assert.Equal(0, replies.GetItemCount());

        var panel = Open<PushPanel>();
        panel.SetItem("reply", topic, "community/100001/aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa.png");
        panel.toggleAgree!.IsOn = true;
        panel.inputMessage!.Text = "同问";
        panel.OnButtonPush();
        Assert.True(Until(() => replies.GetItemCount() == 1 && Pending == 0));
        Assert.Equal("同问", replies.GetItem(0)!.GetItem().message);
    }

    /// <summary>
    /// The cache key is the image path, the style parameter and the style name joined together, so
    /// the seeded copy must use the same three parts. A readable copy gives a sprite with no
    /// oss_url command. An unreadable one is deleted and the host is asked for the address again.
    /// </summary>
    [Fact]
    public void A_cached_picture_shows_without_asking_the_host_and_a_broken_copy_is_fetched_anew()
    {
        Discuz();
        var preview = Templates.Build(CommunityKit.Row<ReplyItem>).GetComponent<ReplyItem>()!.thumbPreview!;
        var config = new CardConfig { image = "community/100001/aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa.png", preview = "thumb" };
        using (var image = new Image<Rgba32>(8, 8))
        using (var ms = new MemoryStream())
        {
            image.SaveAsPng(ms);
            FileManager.SetCache(ms.ToArray(), config.image + BasePreview.STYLE_PARAM + "thumb");
        }
        preview.SetItem(config);
        Assert.DoesNotContain(Host.Commands, c => c.cmd == "oss_url");
        Assert.NotNull(preview.imagePreview!.Sprite);

        File.WriteAllBytes(FileManager.GetCachePath(config.image + BasePreview.STYLE_PARAM + "thumb"), Encoding.UTF8.GetBytes("not a picture"));
        Host.StrAnswers["oss_url"] = Live.Root + "oss/" + config.image + "?x-oss-process=style/thumb";
        preview.SetItem(config);
        // The key is matched in the spelling the command sends; correcting it on one side only
        // would break this check.
        Assert.Contains(Host.Commands, c => c.cmd == "oss_url" && c.json.Contains("\"proccess\":\"style/thumb\"", StringComparison.Ordinal));
        Assert.False(File.Exists(FileManager.GetCachePath(config.image + BasePreview.STYLE_PARAM + "thumb")));
        Assert.NotEmpty(preview.cacheFlag);
    }

    /// <summary>
    /// Messages come twenty to a page, against ten for topics, so the tail appears at 20 and not at
    /// 19.
    /// </summary>
    [Theory]
    [InlineData(20, true)]
    [InlineData(19, false)]
    public async Task Twenty_messages_offer_the_pull_up_and_nineteen_do_not(int count, bool tail)
    {
        Launch();
        SignIn();
        await SeedMessages(count, long.Parse(User.uid, System.Globalization.CultureInfo.InvariantCulture));
        Discuz();
        var panel = Open<MyMessagePanel>();
        Assert.True(Until(() => panel.scrollViewMessageList!.GetItemCount() == count && Pending == 0));
        Assert.Equal(tail, panel.scrollViewMessageList!.spaceTail!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// A message is worded by its kind only when the reader is the account in tid; the last row has
    /// a known kind but another recipient, so it reads as unknown, like the unrecognised kind above
    /// it. In the second row a word joiner (U+2060) is put after the &lt; of the reason, which
    /// keeps the text visible but stops it from acting as a size tag.
    /// </summary>
    public static TheoryData<string, string, string, string, int, string, string> Messages => new()
    {
        // reader, uid, tid, extra, count, reason, text
        { "100001", "100002", "100001", "item_download", 5, "", "<color=green>【+5像素】</color>#100002下载了你的作品(ID:7)" },
        { "100001", "100001", "100001", "admin_refuse", 0, "<size=90>广告", "你在提问(ID:7)中的发言未通过审核.[原因:<\u2060size=90>广告]" },
        { "100001", "100001", "100001", "other", 0, "", "不明消息 ..." },
        { "100001", "100003", "100002", "item_download", 5, "", "不明消息 ..." },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void A_message_reads_as_its_kind_with_outside_values_escaped(string reader, string uid, string tid, string extra, int count, string reason, string text)
    {
        var m = new MessageConfig { uid = uid, tid = tid, extra = extra, trans = "7", count = count, type = "score", reason = reason };
        Assert.Equal(text, MessageItem.Parse(m, reader));
    }

    /// <summary>
    /// The JSON has no time field, and the text must then be empty rather than a date made from
    /// zero. Signed out, the row gets the ownerless wording, although its kind is known, and both
    /// list requests leave uid out altogether instead of sending an empty one.
    /// </summary>
    [Fact]
    public void A_message_without_time_has_an_empty_time_and_signed_out_every_row_is_ownerless()
    {
        var m = new MessageConfig();
        m.Parse(JsonValue.Parse("{\"id\":\"1\",\"uid\":\"1\",\"extra\":\"admin_refuse\"}"));
        Assert.Equal("", MessageItem.TimeText(m));
        Global.Write(GyrodialApp.Compass.VAR_USR, UserInfo.Default, false);
        var row = Templates.Build(CommunityKit.MessageRow).GetComponent<MessageItem>()!;
        row.SetItem(m, row.SceneObject);
        Assert.Equal("无主消息 ...", row.textContent!.Value);
        Assert.False(MyMessagePanel.MessageRequest("").Has("uid"));
        Assert.False(CardPage.TopicRequest("public", "", "").Has("uid"));
    }
}
