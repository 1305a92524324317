/*
 * Drives the feedback panels against a real loopback server and checks what the user sees and what
 * was posted. Each test starts from cleared static state and a fresh server. Fetching tests go
 * through OpenMain, which launches, opens the main panel and waits for its request to settle. Send
 * fills in and submits the question form without waiting, so its callers poll Until before they
 * read rows. Progress is measured by counting the posts to ../fb/fetch, because a sent question or
 * a submitted answer leads to one more fetch.
 */
using System.Text;
using Gyrodial.Tests.account;
using Gyrodial.Tests.ui.http;

namespace Gyrodial.Tests.feedback;

/// <summary>The feedback panels over a real server on loopback: fetching, tabs, rows, the form and
/// the administrator's answer.</summary>
public class FeedbackTests : AccountTest
{
    /// <summary>
    /// The server is started with this key and Feedback.SetAdmin sends the same one, so both sides
    /// agree; any other value is refused, as the last test shows.
    /// </summary>
    const string Key = "moderator-key-for-tests";

    /// <summary>
    /// The base version is not called, so Live and Compass are set here. The panel stack, Game.once
    /// and the administrator key are static and would otherwise carry over from the test before, so
    /// they are cleared before the server starts.
    /// </summary>
    public override Task InitializeAsync()
    {
        BasePanel.stackPanels.Clear();
        Game.once = false;
        Feedback.SetAdmin(null);
        Live = LiveServer.Start(adminKey: Key);
        UseServer(Live.Root);
        Compass = Global.AddMember<GyrodialApp.Compass>()!;
        return Task.CompletedTask;
    }

    static string B64(string s) => Convert.ToBase64String(Encoding.UTF8.GetBytes(s));

    static JsonValue Json(string text) => JsonValue.Parse(text)!;

    /// <summary>
    /// Looked up at each use, not kept in a field, so it follows the component that is current at
    /// that moment.
    /// </summary>
    static Feedback Member => Global.GetMember<Feedback>()!;

    FBMainPanel OpenMain()
    {
        Launch();
        var panel = Open<FBMainPanel>();
        Assert.True(Until(() => Posts("../fb/fetch").Count > 0 && Pending == 0), "fetched");
        return panel;
    }

    static void Frames(int n = 4)
    {
        for (int i = 0; i < n; i++) Engine.Current.Step();
    }

    /// <summary>
    /// The template item lives in the same container as the real rows, so it is left out along with
    /// inactive children. OfType drops the nulls of children that carry no row component. The
    /// result is a copied list, which stays fixed while later fetches rebuild the container.
    /// </summary>
    static List<FBListViewItem> Rows(FBMainPanel p) =>
        p.listContainer!.Children.Where(c => c.ActiveSelf && c != p.prefabItem).Select(c => c.GetComponent<FBListViewItem>()).OfType<FBListViewItem>().ToList();

    /// <summary>
    /// Chooses the first type in the list and submits. The frame before the click gives the form
    /// its type buttons. The form is returned while the request may still be running, so callers
    /// wait for it to be destroyed or for the next fetch.
    /// </summary>
    FBSubmitPanel Send(string content, string contact = "")
    {
        var form = Open<FBSubmitPanel>();
        Frames(1);
        form.PushEvent(FBReaonButton.EVT_CLICK, Member.GetReasonList()[0]);
        form.containerContent!.InputContent!.Text = content;
        form.InputContact!.Text = contact;
        form.OnButtonSubmit();
        return form;
    }

    // Items as the server could send them; the types are the seeded ones.
    [Theory]
    [InlineData("""{"reason":99,"ver":7,"tm_ask":"2026-01-02 03:04","content":"5pa55ZCR"}""", false, "其它 v7 2026-01-02 03:04", "方向")]
    [InlineData("""{"reason":2,"ver":1023,"tm_ask":"t","content":"!!not base64!!"}""", false, "样式与盘面 v1023 t", "")]
    [InlineData("""{"reason":2,"ver":3,"tm_ask":"t","content":"cQ==","info":"aQ==","contact":"Yw==","app":"a","state":2}""", false, "样式与盘面 v3 t", "q")]
    [InlineData("""{"reason":2,"ver":3,"tm_ask":"t","content":"cQ==","info":"aQ==","contact":"Yw==","comment":"bQ==","app":"a","state":2}""", true, "a S2 样式与盘面 v3 t", "q\r\n信息:i\r\n联系:c\r\n备注:m")]
    public void Title_and_body_of_a_row(string item, bool admin, string title, string body)
    {
        Feedback.SetAdmin(admin ? Key : null);
        // Only type 2 is known here, so the item with reason 99 has no match and its title takes
        // the fallback caption "其它". Content that is not base64 gives an empty body instead of
        // throwing.
        Member.SetReasons(new[] { Json("""{"id":2,"caption":"5qC35byP5LiO55uY6Z2i","visible":1}""") });
        var fb = FBItem.FromJson(Json(item));
        // The last two cases hold the same item: a member gets the bare question, while an
        // administrator also gets app and state in front of the title ("a S2") and info, contact
        // and comment lines under the body.
        Assert.Equal((title, body), (fb.GetViewTitle(), fb.GetViewContent()));
    }

    /// <summary>
    /// An empty list from the server still leaves one visible type with id 0, so the form has
    /// something to choose.
    /// </summary>
    [Fact]
    public void Empty_types_give_the_single_fallback()
    {
        Member.SetReasons(Array.Empty<JsonValue>());
        var only = Assert.Single(Member.GetReasonList());
        Assert.Equal((0, "其它", true), (only.id, only.caption, only.visible));
    }

    /// <summary>
    /// The height is the number of started rows times 60: 4 types fill one row (60), the fifth
    /// opens a second (120), and 9 need three (180). With no types the container shrinks to 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 60f)]
    [InlineData(4, 60f)]
    [InlineData(5, 120f)]
    [InlineData(9, 180f)]
    public void Type_buttons_four_to_a_row(int count, float height)
    {
        Launch();
        // GetReasonList hands out the member's own list, so clearing and filling it changes what
        // the form shows. This must happen before the form is opened, because the buttons are
        // built from the list then.
        Member.GetReasonList().Clear();
        for (int i = 0; i < count; i++) Member.GetReasonList().Add(FBReason.Random());
        var form = Open<FBSubmitPanel>();
        Frames(1);
        var container = form.containerReason!;
        Assert.Equal(height, container.SceneObject.RectTransform!.SizeDelta.Y);
        Assert.Equal(count, container.SceneObject.GetComponentsInChildren<FBReaonButton>().Count(b => b.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// The four parts are joined by "-" with enum names and the boolean written as "True", so
    /// renaming an enum member changes the text that is sent.
    /// </summary>
    [Fact]
    public void Details_line_names_sensors_rotation_style_and_method() =>
        Assert.Equal("sensor:3-auto:True-compass:Default-method:Direction",
            FBSubmitPanel.BuildInfo(3, true, CompassStyle.Default, MagicMethod.Direction));

    [Fact]
    public void A_question_goes_to_the_history_tab_once_however_often_submit_is_pressed()
    {
        var main = OpenMain();
        Host.IntAnswers["get_sensor_flag"] = 3;
        var form = Send("  ", "");
        // The second press comes while the first request is under way and must add no post; the
        // single ../fb/send below proves it.
        form.OnButtonSubmit();
        // Two fetches are expected: one from opening the main panel and one after the question was
        // accepted.
        Assert.True(Until(() => form.IsDestroyed && Pending == 0 && Posts("../fb/fetch").Count == 2), "sent and fetched again");
        Assert.Single(Posts("../fb/send"));
        Assert.Contains("提交成功", Tips());
        Assert.Equal(OprTab.History, main.mOprTab);
        var row = Assert.Single(Rows(main));
        // Two spaces count as content and come back untrimmed; only an empty text is refused by
        // the form.
        Assert.Equal("  ", row.mItem!.ask);
        var sent = Posts("../fb/send")[0];
        Assert.Contains("\"contact\":\"***\"", sent, StringComparison.Ordinal); // sent, and masked in the log
        Assert.Contains("\"guid\":\"" + Global.Get<GString>(Option.VAR_GUID).str + "\"", sent, StringComparison.Ordinal);
        Assert.Matches("\"guid\":\"[0-9a-f]{32}\"", sent);
    }

    /// <summary>
    /// With neither type nor text given, the tip asks for the type; once a type is chosen, it asks
    /// for the text. The contact stays and the submit button remains usable, so the user can
    /// correct the form and try again.
    /// </summary>
    [Theory]
    [InlineData(false, "", "请选择问题类型")]
    [InlineData(true, "", "描述详情不能为空")]
    public void The_form_refuses_before_sending_and_keeps_what_was_typed(bool chooseType, string content, string tip)
    {
        OpenMain();
        var form = Open<FBSubmitPanel>();
        Frames(1);
        if (chooseType) form.PushEvent(FBReaonButton.EVT_CLICK, Member.GetReasonList()[1]);
        form.containerContent!.InputContent!.Text = content;
        form.InputContact!.Text = "me@example.org";
        form.OnButtonSubmit();
        Assert.Contains(tip, Tips());
        Assert.Empty(Posts("../fb/send"));
        Assert.Equal("me@example.org", form.InputContact.Text);
        Assert.True(form.BtnSubmit!.Interactable);
    }

    [Fact]
    public void One_check_mark_follows_the_chosen_type()
    {
        OpenMain();
        var form = Open<FBSubmitPanel>();
        Frames(1);
        var buttons = form.containerReason!.SceneObject.GetComponentsInChildren<FBReaonButton>().Where(b => b.SceneObject.ActiveSelf).ToList();
        buttons[2].OnButtonClick();
        // A second click on the chosen type keeps it chosen; the mark does not toggle off. The six
        // values below also fix how many types the server offers.
        buttons[2].OnButtonClick();
        Assert.Equal([false, false, true, false, false, false], buttons.Select(b => b.objCheck!.ActiveSelf));
        Assert.Equal(buttons[2].mReason!.id, form.containerReason.GetReason()!.id);
    }

    [Fact]
    public void Tabs_switch_without_a_request_and_refresh_list_refetches_with_or_without_a_tab()
    {
        var main = OpenMain();
        Assert.False(main.BtnReason!.SceneObject.ActiveSelf);
        main.OnButtonHistory();
        main.OnButtonPublic();
        // Still the one fetch from opening: both tabs are filled from the same answer, so
        // switching costs no request.
        Assert.Single(Posts("../fb/fetch"));
        // The button of the tab being shown is disabled and the other one stays enabled.
        Assert.Equal(("公共反馈", false, true), (main.TxtCaption!.Value, main.BtnPublic!.Interactable, main.BtnHistory!.Interactable));

        // Without an argument the refresh keeps the current tab; with an OprTab it also switches
        // to that tab, as the second event below does.
        main.PushEvent(Feedback.EVT_REFRESH_LIST);
        Assert.True(Until(() => Posts("../fb/fetch").Count == 2 && Pending == 0));
        Assert.Equal(OprTab.Public, main.mOprTab);
        main.PushEvent(Feedback.EVT_REFRESH_LIST, OprTab.History);
        Assert.True(Until(() => Posts("../fb/fetch").Count == 3 && Pending == 0));
        Assert.Equal((OprTab.History, "历史反馈"), (main.mOprTab, main.TxtCaption.Value));
    }

    [Fact]
    public void The_administrator_answers_and_the_public_tab_shows_it_with_a_link_row_50_taller()
    {
        var main = OpenMain();
        Send("first", "ann@example.org");
        Assert.True(Until(() => Posts("../fb/fetch").Count == 2 && Pending == 0));
        Send("second");
        Assert.True(Until(() => Posts("../fb/fetch").Count == 3 && Pending == 0));
        // Unanswered questions stay out of the public list; they appear there after the answers
        // below are sent with TogglePublic on.
        Assert.Empty(Member.GetPublicList());
        main.OnButtonClose();

        Feedback.SetAdmin(Key);
        main = OpenMain();
        Assert.True(main.BtnReason!.SceneObject.ActiveSelf);
        Assert.Equal(2, Rows(main).Count);
        // Rows is evaluated once, so the loop keeps the two rows of this moment although each
        // answer triggers a refetch. The first answer gets a link and the second an empty one,
        // which gives the two row heights compared later.
        foreach (var (row, link) in Rows(main).Zip(new[] { "https://example.org/calibrate", "" }))
        {
            var answer = Open<FBAnswerPanel>();
            answer.SetItem(row.mItem!);
            answer.InputAnswer!.Text = "answered " + row.mItem!.ask;
            answer.InputComment!.Text = link;
            answer.TogglePublic!.IsOn = true;
            int fetches = Posts("../fb/fetch").Count;
            answer.OnButtonSubmit();
            Assert.True(Until(() => answer.IsDestroyed && Posts("../fb/fetch").Count == fetches + 1 && Pending == 0), "answered");
        }
        Assert.DoesNotContain(Key, string.Join("\n", NetLog));
        main.OnButtonClose();

        Feedback.SetAdmin(null);
        main = OpenMain();
        Frames();
        var rows = Rows(main);
        Assert.Equal(2, rows.Count);
        // One question was sent with a contact, yet members receive it blank.
        Assert.All(rows, r => Assert.Equal("", r.mItem!.contact));
        var withLink = rows.Single(r => r.mItem!.comment.Length > 0);
        var plain = rows.Single(r => r.mItem!.comment.Length == 0);
        Assert.True(withLink.ObjComment!.ActiveSelf);
        Assert.False(plain.ObjComment!.ActiveSelf);
        // A text's box is its parent object, so the height is read from there and not from the
        // text itself.
        float Box(Text t) => t.SceneObject.Parent!.RectTransform!.SizeDelta.Y;
        float Height(FBListViewItem r) => r.SceneObject.RectTransform!.SizeDelta.Y;
        // The row is as tall as both boxes plus a fixed part: 150 with the link line and 100
        // without it.
        Assert.Equal(Box(withLink.TxtAsk!) + Box(withLink.TxtAns!) + 150, Height(withLink));
        Assert.Equal(Box(plain.TxtAsk!) + Box(plain.TxtAns!) + 100, Height(plain));

        // A second fetch replaces the rows.
        main.OnButtonRefresh();
        // Eight fetches in all: the first opening, two questions, the administrator's opening, two
        // answers, the member's opening and this refresh. Adding a fetching step above changes the
        // number.
        Assert.True(Until(() => Pending == 0 && Posts("../fb/fetch").Count == 8));
        Frames(1);
        Assert.Equal(2, Rows(main).Count);
    }

    [Fact]
    public void A_wrong_key_is_refused_and_shows_the_error_tip()
    {
        Feedback.SetAdmin("not-the-key");
        Launch();
        var panel = Open<FBMainPanel>();
        Assert.True(Until(() => Posts("../fb/fetch").Count > 0 && Pending == 0));
        Assert.Contains("通讯错误", Tips());
        Assert.Empty(Member.GetPublicList());
        panel.OnButtonClose();
        // The key is static, so the wrong one is taken back here.
        Feedback.SetAdmin(null);
    }
}
