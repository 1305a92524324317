using System.Text;
using GyrodialApp;

namespace Gyrodial.Tests.Proof;

/// <summary>A whole account's life through the application against the real server: sign up,
/// change the PIN, sign out, sign in with the PIN, cancel. Afterwards no password, PIN, token or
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
        tokens.Add(Session.Token);
        var uid = User.uid;
        ChangePin(pin);
        Assert.Contains("PIN码修改成功", Tips());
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
        Engine.Current.Step();
        Top<ConfirmPanel>()!.OnButtonYes();
        Engine.Current.Step();
        Top<ConfirmPanel>()!.OnButtonYes();
        Assert.True(Until(() => Top<ConfirmPanel>() is { } c && c.TxtOK!.Value == "再见"));
        Top<ConfirmPanel>()!.OnButtonYes();
        Assert.True(Settle());
        Assert.True(User.IsNull());

        var secrets = new Dictionary<string, string>
        {
            ["password"] = password, ["password (Base64)"] = GCrypto.Base64Encode(password),
            ["PIN"] = pin, ["PIN (Base64)"] = GCrypto.Base64Encode(pin), ["e-mail address"] = mail,
        };
        foreach (var (t, i) in tokens.Select((t, i) => (t, i)))
            secrets["token " + i] = t;
        Assert.All(tokens, t => Assert.Matches("^[0-9a-f]{64}$", t));

        var texts = new Dictionary<string, string>
        {
            ["application log"] = string.Join('\n', Host.Logged),
            ["console"] = string.Join('\n', Console) + string.Join('\n', Warnings),
            ["network log"] = string.Join('\n', NetLog),
            ["server log"] = File.Exists(Live.LogFile) ? File.ReadAllText(Live.LogFile) : "",
        };
        var found = new List<string>();
        foreach (var (where, text) in texts)
            found.AddRange(secrets.Where(s => text.Contains(s.Value, StringComparison.Ordinal))
                .Select(s => $"{s.Key} in the {where}: {text.Split('\n').First(l => l.Contains(s.Value, StringComparison.Ordinal))}"));
        foreach (var root in new[] { DataDir, Live.Folder })
        {
            foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
            {
                var bytes = File.ReadAllBytes(file);
                var text = Encoding.UTF8.GetString(bytes) + Encoding.Latin1.GetString(bytes);
                var held = secrets.Where(s => text.Contains(s.Value, StringComparison.Ordinal)).Select(s => s.Key).ToList();
                if (held.Count == 0)
                    continue;
                var name = Path.GetFileName(file);
                if (!Keepers.Contains(name) || held.Any(h => h.StartsWith("password", StringComparison.Ordinal) || h.StartsWith("PIN", StringComparison.Ordinal)))
                    found.Add($"{string.Join(", ", held)} in {Path.GetRelativePath(root, file)}");
                else if ((File.GetUnixFileMode(file) & (UnixFileMode.GroupRead | UnixFileMode.OtherRead | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite)) != 0)
                    found.Add($"{name} holds {string.Join(", ", held)} and is readable by others");
            }
        }
        Assert.True(found.Count == 0, string.Join('\n', found));
    }
}
