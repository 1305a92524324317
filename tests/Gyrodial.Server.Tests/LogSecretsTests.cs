/*
 * Sends a logging server requests stuffed with unique marker strings and then searches both log
 * outputs for them. The server writes to a file and to CaptureProvider at once; four signed posts,
 * one unusable receipt and one odd path carry the markers in. The server is disposed before the
 * file is read, and the temporary folder is deleted whatever the outcome. The last checks count
 * the request lines, so a log that merely stayed empty would fail.
 */
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;

namespace Gyrodial.Server.Tests;

/// <summary>A post carrying every secret field, in the receipt, beside it, in headers and in the
/// query: neither the log file nor a caller's logger holds any of the values.</summary>
public sealed class LogSecretsTests
{
    /// <summary>
    /// Each name becomes a key in the receipt and in the form, and is part of its marker, so a
    /// failed check shows which field leaked.
    /// </summary>
    private static readonly string[] SecretFields = ["password", "pin", "access", "refresh", "token", "id_token"];

    [Fact]
    public async Task Server_log_holds_no_secret_and_one_line_per_request()
    {
        var capture = new CaptureProvider();
        var root = Directory.CreateTempSubdirectory("gyrodial-server-").FullName;
        var logFile = Path.Combine(root, "server.log");
        // The random tail makes a marker unique to the run, so a match in the log can only come
        // from this test's requests.
        var markers = SecretFields.ToDictionary(f => f, f => "S3cr" + f + Guid.NewGuid().ToString("N")[..10]);
        try
        {
            await using (var server = await TestServer.StartAsync(Store.Sqlite, s =>
            {
                s.LogFile = logFile;
                s.LoggerProvider = capture;
            }))
            {
                var fields = new JsonObject { ["guid"] = "secret-test", ["mail"] = "a@b.example" };
                // The value joins the Base64 form and the plain form of the marker, as the checks
                // below look for both.
                foreach (var (f, v) in markers)
                    fields[f] = Convert.ToBase64String(Encoding.UTF8.GetBytes(v)) + v;
                foreach (var api in new[] { "config", "login", "loginpin", "../fb/send" })
                {
                    var receipt = EnvelopeClient.Receipt(EnvelopeClient.WithCommon(fields.DeepClone().AsObject()).ToJsonString());
                    var form = new Dictionary<string, string>
                    {
                        ["receipt"] = receipt,
                        ["sign"] = EnvelopeClient.Sign(server.Client.Template, receipt, "9"),
                        ["rand"] = "9",
                    };
                    foreach (var (f, v) in markers)
                        form[f] = v;
                    using var req = new HttpRequestMessage(HttpMethod.Post, api + ".php?token=" + markers["token"] + "&pin=" + markers["pin"])
                    {
                        Content = new FormUrlEncodedContent(form),
                    };
                    req.Headers.TryAddWithoutValidation("Authorization", "Bearer " + markers["access"]);
                    req.Headers.TryAddWithoutValidation("Cookie", "token=" + markers["token"]);
                    req.Headers.TryAddWithoutValidation("X-Refresh", markers["refresh"]);
                    using var resp = await server.Client.Http.SendAsync(req);
                    // A refusal still counts as success over HTTP: fb/send is expected to log
                    // code=422 while its status is in the 2xx range.
                    Assert.True(resp.IsSuccessStatusCode);
                }
                // A bad receipt made of a secret, and a path made of one.
                await server.Client.PostReceiptAsync("config", markers["password"]);
                await server.Client.SendAsync(new HttpRequestMessage(HttpMethod.Get, new Uri(server.Server.BaseAddress, markers["id_token"] + "/x.php")));
            }

            var file = await File.ReadAllTextAsync(logFile);
            var captured = string.Join('\n', capture.Lines);
            foreach (var text in new[] { file, captured })
            {
                foreach (var v in markers.Values)
                {
                    Assert.DoesNotContain(v, text);
                    Assert.DoesNotContain(Convert.ToBase64String(Encoding.UTF8.GetBytes(v)), text);
                }
                Assert.DoesNotContain("a@b.example", text);
                Assert.DoesNotContain("secret-test", text);
            }
            var requestLines = file.Split('\n').Where(l => l.Contains("Gyrodial.Server.Requests", StringComparison.Ordinal)).ToArray();
            // Six is the four posts from the loop, the bad receipt and the GET; a request added
            // above raises the number.
            Assert.Equal(6, requestLines.Length);
            Assert.Contains(requestLines, l => l.Contains("api=gyrodial/config code=200", StringComparison.Ordinal));
            Assert.Contains(requestLines, l => l.Contains("api=- code=404", StringComparison.Ordinal));
            Assert.Contains(requestLines, l => l.Contains("api=fb/send code=422", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    private sealed class CaptureProvider : ILoggerProvider
    {
        /// <summary>
        /// Server threads may log at the same time, hence the concurrent queue; Dispose leaves it
        /// filled, so it can be read after the server has stopped.
        /// </summary>
        public ConcurrentQueue<string> Lines { get; } = new();

        public ILogger CreateLogger(string categoryName) => new Capture(this, categoryName);

        public void Dispose()
        {
        }

        private sealed class Capture(CaptureProvider owner, string category) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

            /// <summary>
            /// Answers yes at every level, so this logger turns no message away.
            /// </summary>
            public bool IsEnabled(LogLevel logLevel) => true;

            /// <summary>
            /// Holds the formatted text and the full exception, because a secret could slip out
            /// through either one.
            /// </summary>
            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
                owner.Lines.Enqueue(category + ": " + formatter(state, exception) + " " + exception);
        }
    }
}
