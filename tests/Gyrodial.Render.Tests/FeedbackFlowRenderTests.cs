using System.Text;
using System.Text.Json;
using Gyrodial.Server;

namespace Gyrodial.Render.Tests;

/// <summary>
/// A question through the feedback channel with real input, against a standalone server with an
/// administrator key: a new user sends it and finds it unanswered in the history; the
/// administrator's application answers it with a link and publishes it; the user then sees the
/// answer in the history and in the public list, and the link button opens the link.
/// </summary>
public sealed class FeedbackFlowRenderTests : IDisposable
{
    // Points of the 640 × 960 design: the launch screen's link, the feedback panel, the form and the answer editor.
    static readonly (int X, int Y) Feedback = (143, 937), New = (416, 870), Refresh = (135, 870), PublicTab = (135, 165),
        SensorType = (116, 207), OtherType = (254, 267), Description = (320, 450), Contact = (320, 755), Submit = (323, 870),
        FirstRow = (320, 290), Answer = (320, 530), Link = (320, 664), Publish = (463, 870);

    // Where a person tells the tabs apart (the shown tab's button is darker) and the chosen type's check mark.
    static readonly (int X, int Y) PublicFace = (60, 145), HistoryFace = (248, 145), SensorCheck = (61, 191), OtherCheck = (199, 251);

    // The panel's colours as drawn: the question's white box, the answer's plate, a row, a light button face.
    static readonly Color32 QuestionBox = new(255, 255, 255, 255), AnswerPlate = new(247, 237, 219, 255),
        RowPaper = new(210, 198, 170, 255), LightFace = new(230, 214, 178, 255);

    const int ListTop = 265, ListBottom = 810, Middle = 320;

    const string AdminKey = "feedback-flow-admin-key";
    // Typed as plain ASCII: xdotool types other characters through a borrowed key, which a busy
    // frame loop can read after the key was given back.
    const string Question = "The heading lags when I turn fast";
    const string Mail = "ann@example.org";
    const string Reply = "Calibrate with a figure eight first.";
    const string Url = "https://example.org/calibrate";
    const string Fetched = "network resp <../fb/fetch>:";

    readonly string _root = Directory.CreateTempSubdirectory("gyrodial-feedback-flow-").FullName;

    [Fact]
    public async Task A_question_is_sent_answered_by_the_administrator_published_and_its_link_opens()
    {
        await using var server = await GyrodialServer.StartAsync(new ServerSettings
        {
            DataDir = Path.Combine(_root, "server"),
            AdminKey = AdminKey,
        });
        var keyFile = Path.Combine(_root, "admin.key");
        File.WriteAllText(keyFile, AdminKey + "\n");
        // The system browser stands in as a program that notes the address it was given.
        var bin = Directory.CreateDirectory(Path.Combine(_root, "bin")).FullName;
        var opened = Path.Combine(_root, "opened.txt");
        var browser = Path.Combine(bin, "xdg-open");
        File.WriteAllText(browser, $"#!/bin/sh\nprintf '%s\\n' \"$1\" >> '{opened}'\n");
        // Render tests run under X on Linux only.
        if (OperatingSystem.IsLinux()) File.SetUnixFileMode(browser, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var path = new Dictionary<string, string> { ["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH") };
        var address = server.BaseAddress.ToString();

        using var user = LiveApp.Start(Path.Combine(_root, "user"), path, "--server", address);
        Press(user, Feedback);
        Assert.True(LiveApp.Poll(() => user.LogCount("BasePanel:Start ... FBMainPanel") == 1 && user.LogCount(Fetched + "{\"code\":200") == 1, 30), "the feedback panel opened and fetched");
        Press(user, New);
        Assert.True(LiveApp.Poll(() => user.LogCount("BasePanel:Start ... FBSubmitPanel") == 1, 30), "the form opened");

        // Submitting without a type is refused; then the sensor type, a description and a contact.
        Press(user, Submit);
        Assert.True(LiveApp.Poll(() => user.LogCount("BaseFloat:Start ... FloatTips") == 1, 30), "a tip asks for a type");
        Assert.Equal(0, user.LogCount("network post <../fb/send>"));
        Press(user, OtherType);
        Press(user, SensorType);
        Press(user, Description);
        user.Type(Question);
        Press(user, Contact);
        user.Type(Mail);
        var form = Await(user, "feedback-submit", s => IsCinnabar(s, SensorCheck), "the sensor type's check mark");
        Assert.False(IsCinnabar(form, OtherCheck), "the first type chosen is still checked");

        int fetches = user.LogCount(Fetched);
        Press(user, Submit);
        Assert.True(LiveApp.Poll(() => user.LogCount("network resp <../fb/send>:{\"code\":200") == 1 && user.LogCount(Fetched) == fetches + 1, 30), "sent, then fetched again");
        Assert.Equal(1, user.LogCount("network post <../fb/send>"));
        var sent = LastJson(user, "network post <../fb/send>:");
        Assert.Equal(1, sent.GetProperty("reason").GetInt32());
        Assert.Equal(Question, Decode(sent, "content"));
        // The contact names a person: the log only says one was sent.
        Assert.Equal("***", sent.GetProperty("contact").GetString());
        Assert.StartsWith("sensor:", Decode(sent, "info"), StringComparison.Ordinal);

        var asked = Single(LastJson(user, Fetched), "history");
        Assert.Equal((Question, "", ""), (Decode(asked, "content"), Decode(asked, "answer"), Decode(asked, "comment")));
        var history = Await(user, "feedback-history", s => ShowsTab(s, HistoryFace, PublicFace) && Count(s, QuestionBox) > 0, "the history tab with the question");
        Assert.Equal(0, Count(history, AnswerPlate));

        using (var admin = LiveApp.Start(Path.Combine(_root, "admin"), null, "--server", address, "--admin-key-file", keyFile))
        {
            Press(admin, Feedback);
            Assert.True(LiveApp.Poll(() => admin.LogCount(Fetched + "{\"code\":200") == 1, 30), "the administrator's panel fetched");
            var waiting = Single(LastJson(admin, Fetched), "items");
            Assert.Equal((Question, "***", 0), (Decode(waiting, "content"), waiting.GetProperty("contact").GetString(), waiting.GetProperty("state").GetInt32()));
            Await(admin, "feedback-admin", s => Count(s, QuestionBox) > 0, "the waiting question in the administrator's list");

            Press(admin, FirstRow);
            Assert.True(LiveApp.Poll(() => admin.LogCount("BasePanel:Start ... FBAnswerPanel") == 1, 30), "the answer editor opened");
            Press(admin, Answer);
            admin.Type(Reply);
            Press(admin, Link);
            admin.Type(Url);
            admin.Shot("feedback-answer");
            Press(admin, Publish);
            Assert.True(LiveApp.Poll(() => admin.LogCount("network resp <../fb/answer>:{\"code\":200}") == 1 && admin.LogCount(Fetched) == 2, 30), "published, then fetched again");
            var answered = LastJson(admin, "network post <../fb/answer>:");
            Assert.Equal(("ans", 2, Reply, Url), (answered.GetProperty("act").GetString(), answered.GetProperty("state").GetInt32(), Decode(answered, "answer"), Decode(answered, "comment")));
            // The key goes to the server and nowhere else.
            Assert.DoesNotContain(AdminKey, ReadShared(admin.AppLog) + admin.Console, StringComparison.Ordinal);
        }

        // The user refreshes the history: answered, with its link.
        fetches = user.LogCount(Fetched);
        Press(user, Refresh);
        Assert.True(LiveApp.Poll(() => user.LogCount(Fetched) == fetches + 1, 30), "the history fetched again");
        var reply = LastJson(user, Fetched);
        var mine = Single(reply, "history");
        Assert.Equal((2, Reply, Url), (mine.GetProperty("state").GetInt32(), Decode(mine, "answer"), Decode(mine, "comment")));
        var published = Single(reply, "items");
        Assert.Equal((Question, Reply, Url), (Decode(published, "content"), Decode(published, "answer"), Decode(published, "comment")));
        // The public list carries nothing of the sender.
        Assert.False(published.TryGetProperty("contact", out _) || published.TryGetProperty("info", out _) || published.TryGetProperty("guid", out _), "the public item carries the sender's details: " + published);
        Await(user, "feedback-history-answered", s => ShowsTab(s, HistoryFace, PublicFace) && LinkButton(s) != null, "the answered question with its link in the history");

        // The public tab is built from the same fetch, without asking again.
        Press(user, PublicTab);
        var shown = Await(user, "feedback-public", s => ShowsTab(s, PublicFace, HistoryFace) && LinkButton(s) != null, "the published answer with its link in the public list");
        Assert.Equal(fetches + 1, user.LogCount(Fetched));

        Press(user, LinkButton(shown)!.Value);
        Assert.True(LiveApp.Poll(() => File.Exists(opened) && File.ReadAllText(opened).Contains(Url, StringComparison.Ordinal), 30), "the link button opened the link in the browser");
        Assert.Equal([Url], File.ReadAllLines(opened));
    }

    static void Press(LiveApp app, (int X, int Y) at) => app.Click(at.X, at.Y);

    /// <summary>Shoots the window until two shots in a row show what a person waits for (so a
    /// list still being laid out does not count); gives the last shot.</summary>
    static Texture2D Await(LiveApp app, string name, Func<Texture2D, bool> shows, string what)
    {
        Texture2D? shot = null;
        bool before = false;
        Assert.True(LiveApp.Poll(() =>
        {
            bool now = shows(shot = app.Shot(name));
            (bool steady, before) = (before && now, now);
            return steady;
        }, 20), what + " is not on the screen (" + Path.Combine(app.DataDir, name + ".png") + ")");
        return shot!;
    }

    /// <summary>The shown tab's button is the darker one.</summary>
    static bool ShowsTab(Texture2D shot, (int X, int Y) shown, (int X, int Y) other) =>
        Sum(shot.GetPixel(shown.X, shown.Y)) + 20 < Sum(shot.GetPixel(other.X, other.Y));

    static int Sum(Color32 c) => c.R + c.G + c.B;

    static bool IsCinnabar(Texture2D shot, (int X, int Y) at)
    {
        var c = shot.GetPixel(at.X, at.Y);
        return c.R > 150 && c.G < 80 && c.B < 70;
    }

    /// <summary>How many pixels of a colour the list's middle column holds.</summary>
    static int Count(Texture2D shot, Color32 colour) =>
        Enumerable.Range(ListTop, ListBottom - ListTop).Count(y => Pixels.Near(shot.GetPixel(Middle, y), colour, 4));

    /// <summary>The link button under the first answer plate: a light face at the left, the row's paper beside it.</summary>
    static (int X, int Y)? LinkButton(Texture2D shot)
    {
        var plate = Enumerable.Range(ListTop, ListBottom - ListTop).Where(y => Pixels.Near(shot.GetPixel(Middle, y), AnswerPlate, 4)).ToArray();
        if (plate.Length == 0) return null;
        int bottom = plate.TakeWhile((y, i) => i == 0 || y - plate[i - 1] < 8).Last();
        int y = bottom + 22;
        bool face = Pixels.Near(shot.GetPixel(75, y), LightFace, 6) && Pixels.Near(shot.GetPixel(400, y), RowPaper, 6);
        return face ? (166, y) : null;
    }

    static JsonElement Single(JsonElement reply, string list)
    {
        Assert.True(reply.TryGetProperty(list, out var items), "no " + list + " in " + reply);
        return Assert.Single(items.EnumerateArray().ToArray());
    }

    static string Decode(JsonElement item, string name) =>
        item.TryGetProperty(name, out var v) ? Encoding.UTF8.GetString(Convert.FromBase64String(v.GetString() ?? "")) : "";

    /// <summary>The JSON of the last log line that starts with <paramref name="marker"/>.</summary>
    static JsonElement LastJson(LiveApp app, string marker)
    {
        var line = ReadShared(app.AppLog).Split('\n').Last(l => l.Contains(marker, StringComparison.Ordinal));
        using var doc = JsonDocument.Parse(line[(line.IndexOf(marker, StringComparison.Ordinal) + marker.Length)..]);
        return doc.RootElement.Clone();
    }

    static string ReadShared(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
