/*
 * Drives the application through an account's life, then searches what it and the server left
 * behind for the secrets used on the way. The test notes both session tokens, cancels the account,
 * and looks for each secret in the logs and in the files under the two data folders.
 * PostWithPicture, SendFeedback and ShareFile each confirm their row in the server's store, so the
 * search covers features that really ran. Upload plays the host's part and has to be in place
 * before the picture is posted.
 */
using System.Text;
using Gyrodial.Tests.ui.http;
using GyrodialApp;

namespace Gyrodial.Tests.Proof;

/// <summary>A whole account's life through the application against the real server: sign up,
/// change the PIN, post with a picture, send feedback (the address as its contact), share a file,
/// sign out, sign in with the PIN, cancel. Afterwards no password, PIN, token or
/// e-mail address is in the application's log, its console, the server's log or any file under
/// either data folder, except the files that must hold them, and those are readable by the user only.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class SecretsAuditTests : Gyrodial.Tests.account.AccountTest
{
    /// <summary>Where a secret must be kept: the preference file (the session token, the address of
    /// the signed-in user) and the server's store (the address, hashes only otherwise).</summary>
    private static readonly string[] Keepers = ["prefs.json", "gyrodial.db", "gyrodial.db-wal", "gyrodial.db-shm"];

    [Fact]
    public void No_secret_is_left_anywhere_but_where_it_must_be()
    {
        const string mail = "audit.person@example.org", password = "audit password 93", pin = "864209";
        var tokens = new List<string>();
        Launch();
        SignIn(mail, password);
        // Each token is noted while its session lasts, because the search at the end needs both
        // and the user is signed out by then.
        tokens.Add(Session.Token);
        var uid = User.uid;
        ChangePin(pin);
        Assert.Contains("PIN码修改成功", Tips());
        Host.Acts = Upload;
        PostWithPicture();
        SendFeedback(mail);
        ShareFile();
        ProfilePage.OnButtonLogout();
        Assert.True(Settle());
        Launch();
        var panel = LoginPanel();
        panel.inputUid!.Text = uid;
        panel.inputPin!.Text = pin;
        panel.OnButtonLoginPin();
        Assert.True(Until(() => panel.IsDestroyed && !User.IsNull() && Pending == 0));
        tokens.Add(Session.Token);
        var page = OpenPage();
        page.OnButtonCancelAccount();
        // Each confirmation needs an engine step before the next panel is on top. The closing
        // panel is waited for instead, and recognised by its button text "再见".
        Engine.Current.Step();
        Top<ConfirmPanel>()!.OnButtonYes();
        Engine.Current.Step();
        Top<ConfirmPanel>()!.OnButtonYes();
        Assert.True(Until(() => Top<ConfirmPanel>() is { } c && c.TxtOK!.Value == "再见"));
        Top<ConfirmPanel>()!.OnButtonYes();
        Assert.True(Settle());
        Assert.True(User.IsNull());

        // The keys are more than labels: the file check below goes by their beginnings "password"
        // and "PIN". A new secret that not even a keeper file may hold needs a key starting with
        // one of these.
        var secrets = new Dictionary<string, string>
        {
            ["password"] = password, ["password (Base64)"] = GCrypto.Base64Encode(password),
            ["PIN"] = pin, ["PIN (Base64)"] = GCrypto.Base64Encode(pin), ["e-mail address"] = mail,
        };
        foreach (var (t, i) in tokens.Select((t, i) => (t, i)))
            secrets["token " + i] = t;
        // Checks the shape before the search: 64 lower-case hex digits are too long to turn up in
        // a text by chance, so a hit means a leak.
        Assert.All(tokens, t => Assert.Matches("^[0-9a-f]{64}$", t));

        var texts = new Dictionary<string, string>
        {
            ["application log"] = string.Join('\n', Host.Logged),
            ["console"] = string.Join('\n', Console) + string.Join('\n', Warnings),
            ["network log"] = string.Join('\n', NetLog),
            ["server log"] = File.Exists(Live.LogFile) ? File.ReadAllText(Live.LogFile) : "",
        };
        var found = new List<string>();
        // Quotes the first line with the secret in it; First finds one because none of the secrets
        // spans a line break.
        foreach (var (where, text) in texts)
            found.AddRange(secrets.Where(s => text.Contains(s.Value, StringComparison.Ordinal))
                .Select(s => $"{s.Key} in the {where}: {text.Split('\n').First(l => l.Contains(s.Value, StringComparison.Ordinal))}"));
        foreach (var root in new[] { DataDir, Live.Folder })
        {
            foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
            {
                var bytes = File.ReadAllBytes(file);
                // Every secret is ASCII. Latin-1 turns each byte into one character, so a secret
                // is found in binary files such as the database whatever bytes surround it.
                var text = Encoding.UTF8.GetString(bytes) + Encoding.Latin1.GetString(bytes);
                var held = secrets.Where(s => text.Contains(s.Value, StringComparison.Ordinal)).Select(s => s.Key).ToList();
                if (held.Count == 0)
                    continue;
                var name = Path.GetFileName(file);
                // A file outside Keepers may hold none of the secrets, and a keeper may hold the
                // address or a token but no form of the password or PIN. The address in
                // gyrodial.db therefore goes on to the permission check, which reports any read or
                // write bit for group or others, while the address in audit.png is reported at
                // once.
                if (!Keepers.Contains(name) || held.Any(h => h.StartsWith("password", StringComparison.Ordinal) || h.StartsWith("PIN", StringComparison.Ordinal)))
                    found.Add($"{string.Join(", ", held)} in {Path.GetRelativePath(root, file)}");
                else if ((File.GetUnixFileMode(file) & (UnixFileMode.GroupRead | UnixFileMode.OtherRead | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite)) != 0)
                    found.Add($"{name} holds {string.Join(", ", held)} and is readable by others");
            }
        }
        // Findings are gathered first, so one failure lists them all.
        Assert.True(found.Count == 0, string.Join('\n', found));
    }

    /// <summary>The host's upload, as the desktop host makes it: PUT with the session token.</summary>
    private int? Upload(string cmd, string json)
    {
        // Other commands get null, as this handler has no answer for them; an upload gives 0 on a
        // success status and 1 otherwise.
        if (cmd != "oss_put_object")
            return null;
        var args = JsonValue.Parse(json)!;
        using var http = new HttpClient { BaseAddress = new Uri(Live.Root) };
        using var req = new HttpRequestMessage(HttpMethod.Put, "oss/" + GJson.GetString(args, "name", ""))
        {
            Content = new ByteArrayContent(File.ReadAllBytes(GJson.GetString(args, "file", ""))),
        };
        // The token is read at the moment of the call, so uploads need a signed-in user.
        req.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", Session.Token);
        using var resp = http.Send(req);
        return resp.IsSuccessStatusCode ? 0 : 1;
    }

    /// <summary>The community's posting: the pre-check gives the key, the picture goes up, the post follows.</summary>
    private void PostWithPicture()
    {
        CommunityTemplates.Register();
        SceneManager.LoadSceneNow(DiscuzScreen.SCENE_NAME);
        Engine.Current.Step();
        var screen = Assert.IsType<DiscuzScreen>(Scene.GetScreen());
        screen.RequestPrepush("post", "");
        Assert.True(Until(() => Top<PushPanel>() != null && Pending == 0), "the posting panel opened");
        var panel = Top<PushPanel>()!;
        var file = Path.Combine(DataDir, "audit.png");
        using (var image = new SixLabors.ImageSharp.Image<SixLabors.ImageSharp.PixelFormats.Rgba32>(40, 30)) SixLabors.ImageSharp.ImageExtensions.SaveAsPng(image, file);
        panel.pictureBoard!.OpenFile(file);
        panel.inputMessage!.Text = "审计用的帖子";
        panel.toggleAgree!.IsOn = true;
        panel.OnButtonPush();
        Assert.True(Until(() => Posts("push").Count == 1 && Pending == 0), "posted");
        // The condition on image shows that the picture's reference reached the row, not just the
        // message.
        Assert.Equal(1L, Scalar("SELECT COUNT(*) FROM posts WHERE image <> ''"));
    }

    private void SendFeedback(string contact)
    {
        var main = Open<FBMainPanel>();
        // Waits for the panel's own fetch to finish, so that the later wait for Pending to reach 0
        // is about the sending.
        Assert.True(Until(() => Posts("../fb/fetch").Count > 0 && Pending == 0), "fetched");
        var form = Open<FBSubmitPanel>();
        Engine.Current.Step();
        // Chooses the first reason by handing the form the click event directly, without going
        // through a button.
        form.PushEvent(FBReaonButton.EVT_CLICK, Global.GetMember<Feedback>()!.GetReasonList()[0]);
        form.containerContent!.InputContent!.Text = "指针偶尔跳动";
        form.InputContact!.Text = contact;
        form.OnButtonSubmit();
        Assert.True(Until(() => Posts("../fb/send").Count == 1 && Pending == 0), "sent");
        Assert.Equal(1L, Scalar("SELECT COUNT(*) FROM fb_items"));
        main.OnButtonClose();
    }

    /// <summary>A share as the application makes one: a key, the compressed file through the host, the registration.</summary>
    private void ShareFile()
    {
        var probe = HttpProbe.Create();
        UISystem.HttpPost(probe, ApiIndex.UP_SHARE, JsonValue.NewObject().Set("act", "key").Set("uid", User.uid), null);
        Assert.True(Until(() => probe.Finished && probe.Reply != null), "a share key");
        // The same key goes to the upload and to the registration below; that is what ties the
        // stored file to the share.
        var key = GJson.GetString(probe.Reply, "path", "");
        Assert.True(SharedItem.Upload(key, new RhythmFile { Desc = "审计" }.ToText() + "{\"t\":0,\"heading\":90}\n"));
        var second = HttpProbe.Create();
        UISystem.HttpPost(second, ApiIndex.UP_SHARE, JsonValue.NewObject().Set("act", "ins").Set("uid", User.uid).Set("path", key)
            .Set("comment", "T:rhythm").Set("name", GCrypto.Base64Encode("审计.rhy")), null);
        Assert.True(Until(() => second.Finished), "registered");
        // Finished says just that the request is over, so success is read from the code in the
        // reply.
        Assert.Equal(200, GJson.GetInt(second.Reply, "code", 0));
        Assert.Equal(1L, Scalar("SELECT COUNT(*) FROM shares"));
    }

    private long Scalar(string sql)
    {
        // Opens a connection through the running server's own database object, which works because
        // the server lives in this process. It blocks on the task since its callers are
        // synchronous.
        using var conn = Live.Server.Context.Database.OpenConnectionAsync().GetAwaiter().GetResult();
        return Dapper.SqlMapper.ExecuteScalar<long>(conn, sql);
    }
}
