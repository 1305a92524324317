/*
 * Plays the life of one account by clicking fixed points and typing, in two runs of the
 * application that share a data folder. After each step that reaches the server, LiveApp.Poll
 * waits for the stored number and token, for a count of server requests, or for both. The counts
 * carry over from the first run to the second, so a request added early shifts the numbers
 * expected later. Tokens and console text are gathered on the way and used in the search for
 * secrets at the end.
 */
using System.Text;

namespace Gyrodial.Render.Tests;

/// <summary>
/// A new user's way through the account, in the real application with its built-in server and
/// real input: sign in with e-mail, set a PIN, sign out, sign in with number and PIN, restart,
/// cancel the account; then no secret is in any log or on the console.
/// </summary>
public sealed class AccountFlowRenderTests : IDisposable
{
    const string Mail = "ann@example.org";
    const string Password = "correct horse";
    const string Pin = "246810";

    // Points of the 640 × 960 design: the badge, the sign-in panel, the account page and the dialogs.
    static readonly (int X, int Y) Badge = (550, 45), Agree = (69, 861), MailField = (320, 191), PasswordField = (320, 265),
        MailLogin = (320, 345), UidField = (179, 497), PinField = (461, 497), PinLogin = (320, 577),
        ChangePin = (320, 509), Logout = (320, 603), Cancel = (320, 697), NewPin = (320, 415), PinConfirm = (320, 609),
        FirstOk = (444, 567), SecondOk = (444, 606), Goodbye = (320, 567);

    readonly string _data = Directory.CreateTempSubdirectory("gyrodial-account-flow-").FullName;

    [Fact]
    public void A_new_user_signs_in_changes_the_pin_signs_out_and_back_restarts_and_cancels()
    {
        var tokens = new List<string>();
        var console = new StringBuilder();

        using (var app = LiveApp.Start(_data))
        {
            // The last point clicked is the field to fill, so that the typing that follows goes
            // there.
            Press(app, Badge, Agree, MailField);
            app.Type(Mail);
            Press(app, PasswordField);
            app.Type(Password);
            Press(app, MailLogin);
            Assert.True(LiveApp.Poll(() => app.Stored().Uid == "100001" && app.ServerCount("api=gyrodial/userinfo code=200") == 1), "signed in with e-mail");
            // Read only after the wait above has seen the number stored; earlier there would be no
            // token to remember.
            tokens.Add(app.Stored().Token);
            Assert.Matches("^[0-9a-f]{64}$", tokens[0]);

            Press(app, Badge, ChangePin, NewPin);
            app.Type(Pin);
            Press(app, PinConfirm);
            Assert.True(LiveApp.Poll(() => app.ServerCount("api=gyrodial/pin code=200") == 1), "PIN changed");

            Press(app, Logout);
            // Number "0" with an empty token is the signed-out state; the request count shows that
            // the server was told too.
            Assert.True(LiveApp.Poll(() => app.Stored() == ("0", "") && app.ServerCount("api=gyrodial/logout code=200") == 1), "signed out, and the session ended on the server");

            // Signing in with the new PIN proves that the change reached the server and not just
            // the screen.
            Press(app, Badge, Agree, UidField);
            app.Type("100001");
            Press(app, PinField);
            app.Type(Pin);
            Press(app, PinLogin);
            Assert.True(LiveApp.Poll(() => app.Stored().Uid == "100001" && app.ServerCount("api=gyrodial/loginpin code=200") == 1), "signed in with number and PIN");
            tokens.Add(app.Stored().Token);
            // Taken inside the block, while this run still exists; the second run adds its own
            // text.
            console.Append(app.Console);
        }

        using (var app = LiveApp.Start(_data))
        {
            // Still signed in, and refreshed once.
            Assert.True(LiveApp.Poll(() => app.ServerCount("api=gyrodial/userinfo code=200") == 3), "refreshed after the restart");
            // The third userinfo request belongs to this restart, after one for each sign-in. The
            // token equals that of the second sign-in, so the session was resumed and not made
            // anew.
            Assert.Equal(("100001", tokens[1]), app.Stored());

            Press(app, Badge, Cancel, FirstOk, SecondOk);
            Assert.True(LiveApp.Poll(() => app.ServerCount("api=gyrodial/cancel_account code=200") == 1), "account cancelled");
            Press(app, Goodbye);
            Assert.True(LiveApp.Poll(() => app.Stored() == ("0", "")), "signed out after cancelling");

            // The old password no longer signs in.
            Press(app, Badge, Agree, MailField);
            app.Type(Mail);
            Press(app, PasswordField);
            app.Type(Password);
            Press(app, MailLogin);
            Assert.True(LiveApp.Poll(() => app.ServerCount("api=gyrodial/login code=403") == 1), "the cancelled account is refused");
            // Gives a late, wrongful sign-in time to appear before the checks that nothing
            // changed.
            app.Pause(1);
            Assert.Equal(("0", ""), app.Stored());
            // No code is given in the filter, so failed requests would count too: after the
            // cancellation there was no further userinfo request, and cancelling did not call
            // logout either.
            Assert.Equal(3, app.ServerCount("api=gyrodial/userinfo"));
            Assert.Equal(1, app.ServerCount("api=gyrodial/logout"));
            console.Append(app.Console);
        }

        var logs = new[] { ReadShared(Path.Combine(_data, "log", "app.log")), ReadShared(Path.Combine(_data, "server", "server.log")), console.ToString() };
        // The Base64 forms are searched for as well, since an encoded password or PIN would slip
        // past a search for the plain text.
        var secrets = new[] { Password, B64(Password), Pin, B64(Pin) }.Concat(tokens).ToList();
        foreach (var log in logs)
            foreach (var secret in secrets)
                Assert.DoesNotContain(secret, log);
        // Shows that the application log did record the login, so the searches above did not pass
        // merely because the log was empty.
        Assert.Contains("network post <login>", logs[0]);
    }

    static void Press(LiveApp app, params (int X, int Y)[] points)
    {
        foreach (var (x, y) in points)
            app.Click(x, y);
    }

    static string B64(string s) => Convert.ToBase64String(Encoding.UTF8.GetBytes(s));

    static string ReadShared(string file)
    {
        // Sharing for writing and deletion lets the log be opened even while another handle still
        // has it open for writing.
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    public void Dispose()
    {
        // A file still in use must not turn a passed test into a failure, so the folder may stay
        // behind.
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }
}
