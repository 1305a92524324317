/*
 * Plays one account's calls against a server process and gathers the tokens it is given, then
 * stops the server and searches its console text and the files left on disk. The server has to
 * stop first, so that the console and the log are complete. Findings collect in one list that is
 * asserted at the end, so a single run names them all. With Postgres the search covers the files
 * in the temporary folder, not the rows in the database.
 */
using System.Text;
using System.Text.Json.Nodes;
using Dapper;
using Gyrodial.Load;
using Npgsql;
using Xunit.Abstractions;

namespace Gyrodial.Server.Tests.Proof;

/// <summary>The standalone server through a whole account's life on each store: sign up, change
/// the PIN, sign in with it, post with a picture, send feedback with the address as its contact,
/// share a file, cancel. Afterwards no password, PIN, token or e-mail address is in its console, its
/// log or any file under its data folder, except the store's own files (which may hold the address
/// and must be readable by the server's user only).</summary>
public sealed class ServerSecretsAuditTests(ITestOutputHelper output)
{
    /// <summary>
    /// The SQLite database with its write-ahead log and shared-memory file, matched by file name
    /// alone.
    /// </summary>
    private static readonly string[] Keepers = ["gyrodial.db", "gyrodial.db-wal", "gyrodial.db-shm"];

    /// <summary>
    /// The platform attribute is there because File.GetUnixFileMode is not supported on Windows; it
    /// informs the analyzer and does not skip the test.
    /// </summary>
    [Theory]
    [MemberData(nameof(Store.Both), MemberType = typeof(Store))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task No_secret_is_left_anywhere_but_where_it_must_be(string store)
    {
        const string mail = "server.audit@example.org", password = "server audit 7741", pin = "975310";
        var root = Directory.CreateTempSubdirectory("gyrodial-audit-").FullName;
        var dataDir = Path.Combine(root, "data");
        // Placed under the data folder so that the file search below covers the log as well.
        var logFile = Path.Combine(dataDir, "server.log");
        string? pgDb = null;
        var db = "sqlite:gyrodial.db";
        if (store == Store.Postgres)
        {
            (pgDb, db) = await Store.CreatePostgresAsync("gyrodial_audit_");
        }
        var tokens = new List<string>();
        try
        {
            string console;
            await using (var server = await ServerProcess.StartAsync(dataDir, db, new Dictionary<string, string> { ["GYRODIAL_LogFile"] = logFile }))
            {
                using var http = new HttpClient { BaseAddress = server.Address, Timeout = TimeSpan.FromSeconds(20) };
                var c = new LoadClient(http, ServerSettings.DefaultSignTemplate);
                // Stops at the first refused call. Later steps need the earlier results, and a
                // step that did not run would leave its secrets untested.
                async Task<JsonObject> Ok(string api, JsonObject fields)
                {
                    var a = await c.PostAsync(api, fields, CancellationToken.None);
                    Assert.True(a.Failure is null, $"{api}: {a.Failure}");
                    return a.Reply!;
                }

                var signUp = await Ok("login", new JsonObject { ["mail"] = mail, ["password"] = LoadClient.B64(password) });
                var uid = signUp["uid"]!.ToString();
                tokens.Add(signUp["token"]!.ToString());
                await Ok("pin", new JsonObject { ["uid"] = uid, ["token"] = tokens[0], ["pin"] = LoadClient.B64(pin) });
                // Signs in with only the account number and the PIN, which yields a second token
                // to search for.
                var byPin = await Ok("loginpin", new JsonObject { ["uid"] = uid, ["pin"] = LoadClient.B64(pin) });
                tokens.Add(byPin["token"]!.ToString());
                var token = tokens[1];

                var image = (await Ok("prepush", new JsonObject { ["uid"] = uid, ["token"] = token, ["act"] = "post" }))["image"]!.ToString();
                Assert.Null(await c.PutObjectAsync(image, LoadMix.SmallPicture, token, CancellationToken.None));
                await Ok("push", new JsonObject { ["uid"] = uid, ["token"] = token, ["act"] = "post", ["image"] = image, ["message"] = LoadClient.B64("审计") });

                // The address enters the server a second time here, as Base64 in a free field
                // instead of as a sign-in name.
                await Ok("../fb/send", new JsonObject
                {
                    ["guid"] = "0123456789abcdef0123456789abcdef", ["reason"] = 1, ["content"] = LoadClient.B64("指针偶尔跳动"), ["contact"] = LoadClient.B64(mail),
                });

                // Sharing takes three steps: "key" returns a path, the file is uploaded to it, and
                // "ins" records the share under the same path.
                var path = (await Ok("../up/share", new JsonObject { ["uid"] = uid, ["token"] = token, ["act"] = "key" }))["path"]!.ToString();
                Assert.Null(await c.PutObjectAsync(path, LoadMix.ShareFile, token, CancellationToken.None));
                await Ok("../up/share", new JsonObject
                {
                    ["uid"] = uid, ["token"] = token, ["act"] = "ins", ["path"] = path, ["comment"] = "T:rhythm", ["name"] = LoadClient.B64("审计.rhy"),
                });

                // Comes last, because the calls above need a live account and token.
                await Ok("cancel_account", new JsonObject { ["uid"] = uid, ["token"] = token, ["unionid"] = "" });
                await server.StopAsync();
                console = server.Console;
            }
            // An empty capture would pass the search without proving anything, so the console must
            // hold the start-up line.
            Assert.Contains("listening on", console, StringComparison.Ordinal);

            // The Base64 forms are listed because that is how the requests carry these values. The
            // labels matter: the file check below recognises the address by the prefix "e-mail".
            var secrets = new Dictionary<string, string>
            {
                ["password"] = password, ["password (Base64)"] = LoadClient.B64(password),
                ["PIN"] = pin, ["PIN (Base64)"] = LoadClient.B64(pin), ["e-mail address"] = mail, ["e-mail address (Base64)"] = LoadClient.B64(mail),
            };
            foreach (var (t, i) in tokens.Select((t, i) => (t, i)))
                secrets["token " + i] = t;

            var found = new List<string>();
            found.AddRange(secrets.Where(s => console.Contains(s.Value, StringComparison.Ordinal)).Select(s => s.Key + " in the console"));
            var files = 0;
            foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
            {
                files++;
                var bytes = await File.ReadAllBytesAsync(file);
                // Latin-1 turns each byte into one character, so binary files can be searched as
                // text too; UTF-8 covers the text files.
                var text = Encoding.UTF8.GetString(bytes) + Encoding.Latin1.GetString(bytes);
                var held = secrets.Where(s => text.Contains(s.Value, StringComparison.Ordinal)).Select(s => s.Key).ToList();
                if (held.Count == 0)
                    continue;
                var name = Path.GetFileName(file);
                // Only a store file that holds nothing but the address gets past this test, and
                // then its mode is checked. The address in server.log is reported, and so is a PIN
                // in gyrodial.db. For gyrodial.db with the address alone, mode 0600 passes and
                // 0640 is reported, since the group could read it.
                if (!Keepers.Contains(name) || held.Any(h => !h.StartsWith("e-mail", StringComparison.Ordinal)))
                    found.Add($"{string.Join(", ", held)} in {Path.GetRelativePath(root, file)}");
                else if ((File.GetUnixFileMode(file) & (UnixFileMode.GroupRead | UnixFileMode.OtherRead | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite)) != 0)
                    found.Add($"{name} holds {string.Join(", ", held)} and is readable by others");
            }
            // A missing or empty log would make the search of it meaningless.
            Assert.True(File.Exists(logFile) && new FileInfo(logFile).Length > 0, "the server wrote no log");
            output.WriteLine($"secrets audit {store}: {secrets.Count} secrets, console and {files} files searched, {found.Count} found");
            Assert.True(found.Count == 0, string.Join('\n', found));
        }
        finally
        {
            if (pgDb is not null)
                await Store.DropPostgresAsync(pgDb);
            Directory.Delete(root, recursive: true);
        }
    }
}
