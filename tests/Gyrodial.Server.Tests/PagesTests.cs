/*
 * Checks the texts and pages a server gives out: plain texts, the consent resource, the HTML page
 * with its assets, and how that page looks to chromium. xUnit makes a new instance for each case,
 * so each gets its own server and an empty content folder. Tests write into that folder while the
 * server is already running, then ask over HTTP, so they rely on files being read at request time.
 * WriteHostilePage prepares the page for both escaping tests, and Chromium with DistinctBytes
 * serves the browser test.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Net;
using System.Text;

namespace Gyrodial.Server.Tests;

/// <summary>The web texts by type and language, and the application's page, also in a real headless browser.</summary>
public sealed class PagesTests : IAsyncLifetime
{
    /// <summary>
    /// Two ways to run code, a script element and an event attribute, so escaping has to hold for
    /// both; the script would change the title, which the browser test looks at.
    /// </summary>
    private const string Hostile = "<script>document.title='pwned'</script><img src=x onerror=\"alert(1)\">";

    private TestServer _server = null!;
    private string _content = null!;
    /// <summary>
    /// One client serves every test, so it has no base address and each call passes a full one from
    /// At.
    /// </summary>
    private static readonly HttpClient _http = new();

    public async Task InitializeAsync()
    {
        _content = Directory.CreateTempSubdirectory("gyrodial-content-").FullName;
        _server = await TestServer.StartAsync(Store.Sqlite, s => s.ContentDir = _content);
    }

    public async Task DisposeAsync()
    {
        // The server stops first, so the folder is not deleted while it may still be reading from
        // it.
        await _server.DisposeAsync();
        Directory.Delete(_content, recursive: true);
    }

    private Uri At(string path) => new(_server.Server.BaseAddress, path);

    /// <summary>
    /// Rows also fix the fallbacks: zh_HK gets the traditional text, fr_FR the simplified one.
    /// Extra query fields do no harm, an encoded ../ is just another unknown type, and refusals are
    /// plain text too.
    /// </summary>
    [Theory]
    [InlineData("type=agreement&lang=zh_CN", 200, "天池罗经用户协议")]
    [InlineData("type=privacy&lang=en_US", 200, "Gyrodial Privacy Policy")]
    [InlineData("type=privacy&lang=zh_TW", 200, "天池羅經隱私權政策")]
    [InlineData("type=pil&lang=zh_HK", 200, "個人資訊收集清單")]
    [InlineData("type=tsl&lang=fr_FR", 200, "第三方信息共享清单")]
    [InlineData("type=subscribe&app=com.tarnwick.gyrodial&ver=1023&channel=MI&lang=en_US&rnd=1766540000", 200, "Subscriptions and payment")]
    [InlineData("type=config&lang=en_US", 404, "unknown type")]
    [InlineData("type=..%2Fconfig&lang=en_US", 404, "unknown type")]
    [InlineData("lang=en_US", 400, "missing type")]
    public async Task Web_texts_answer_by_type_and_language_in_plain_text(string query, int status, string start)
    {
        using var answer = await _http.GetAsync(At("/rawtext.php?" + query));
        Assert.Equal(status, (int)answer.StatusCode);
        Assert.Equal("text/plain", answer.Content.Headers.ContentType!.MediaType);
        Assert.StartsWith(start, await answer.Content.ReadAsStringAsync());
    }

    [Theory]
    [InlineData("en_US", "Gyrodial Privacy Policy")]
    [InlineData("zh_TW", "天池羅經隱私權政策")]
    [InlineData("zh_CN", "天池罗经隐私政策")]
    [InlineData("fr_FR", "天池罗经隐私政策")]
    public async Task The_resource_for_consent_is_the_copy_in_the_clients_language(string lang, string start)
    {
        var fields = EnvelopeClient.WithCommon(new System.Text.Json.Nodes.JsonObject { ["name"] = "policy", ["time"] = "" });
        // Set after WithCommon, so the row's language replaces whatever the common fields hold.
        fields["lang"] = lang;
        var (_, reply) = await _server.Client.PostReceiptAsync("resource", EnvelopeClient.Receipt(fields.ToJsonString()));
        Assert.Equal(200, EnvelopeClient.Code(reply));
        Assert.Equal("policy", reply["name"]!.GetValue<string>());
        Assert.StartsWith(start, Encoding.UTF8.GetString(Convert.FromBase64String(reply["res"]!.GetValue<string>())));
    }

    /// <summary>
    /// The first row is only blanks and a newline and must come back unchanged, not swapped for the
    /// built-in text. In the second, 0xC3 needs a following byte from 0x80 to 0xBF but meets 0x28,
    /// so it is not valid UTF-8 and gives 503.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x20, 0x20, 0x0A }, 200, "  \n")]
    [InlineData(new byte[] { 0xC3, 0x28, 0xA0, 0xA1 }, 503, "text unreadable")]
    public async Task An_operators_text_wins_blank_as_it_is_and_broken_with_a_plain_refusal(byte[] file, int status, string body)
    {
        Directory.CreateDirectory(Path.Combine(_content, "texts"));
        await File.WriteAllBytesAsync(Path.Combine(_content, "texts", "rule_en.txt"), file);
        using var answer = await _http.GetAsync(At("/rawtext.php?type=rule&lang=en_US"));
        Assert.Equal(status, (int)answer.StatusCode);
        Assert.Equal(body, await answer.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task The_page_escapes_every_value_and_allows_nothing_but_itself()
    {
        await WriteHostilePage();
        using var answer = await _http.GetAsync(At("/gyrodial/"));
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal("text/html", answer.Content.Headers.ContentType!.MediaType);
        var csp = Assert.Single(answer.Headers.GetValues("Content-Security-Policy"));
        Assert.Contains("default-src 'none'", csp, StringComparison.Ordinal);
        Assert.DoesNotContain("unsafe", csp, StringComparison.Ordinal);
        var html = await answer.Content.ReadAsStringAsync();
        // The page may hold no script element at all, so this also fails if someone adds a script
        // of the page's own.
        Assert.DoesNotContain("<script", html, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("<img src=x", html, StringComparison.Ordinal);
        Assert.Contains("&lt;script&gt;", html, StringComparison.Ordinal);

        foreach (var (path, type) in new[] { ("/gyrodial/app.css", "text/css"), ("/gyrodial/screenshot.png", "image/png") })
        {
            using var file = await _http.GetAsync(At(path));
            Assert.Equal(HttpStatusCode.OK, file.StatusCode);
            Assert.Equal(type, file.Content.Headers.ContentType!.MediaType);
        }
    }

    [Fact]
    public async Task A_broken_page_file_is_a_clear_refusal_and_the_apis_go_on()
    {
        await File.WriteAllTextAsync(Path.Combine(_content, "page.json"), "{ not json");
        using var answer = await _http.GetAsync(At("/gyrodial/"));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, answer.StatusCode);
        // The body must not show an exception's name, and the config post after it shows that the
        // bad file stops only the page.
        Assert.DoesNotContain("Exception", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        var (_, reply) = await _server.Client.PostAsync("config", new System.Text.Json.Nodes.JsonObject { ["guid"] = "g-2" });
        Assert.Equal(200, EnvelopeClient.Code(reply));
    }

    [Fact]
    public async Task A_real_browser_renders_the_page_and_shows_a_script_value_as_text()
    {
        await WriteHostilePage();
        var url = At("/gyrodial/").ToString();
        var shot = Path.Combine(_content, "page.png");
        // The dump is the document written out again after parsing, so a value that became an
        // element would show as a real tag and one that stayed text shows escaped.
        var (code, dom) = await Chromium("--dump-dom", url);
        Assert.Equal(0, code);
        Assert.Contains("&lt;script&gt;document.title='pwned'&lt;/script&gt;", dom, StringComparison.Ordinal);
        Assert.DoesNotContain("<script", dom, StringComparison.OrdinalIgnoreCase);
        // Had the script run, the title would read pwned.
        Assert.Contains("<title>&lt;script&gt;", dom, StringComparison.Ordinal);

        (code, _) = await Chromium("--screenshot=" + shot, "--window-size=900,1400", url);
        Assert.Equal(0, code);
        Assert.True(DistinctBytes(await File.ReadAllBytesAsync(shot)) > 64, "the screenshot is blank");
    }

    private async Task WriteHostilePage()
    {
        // Starts from the shipped page and swaps two fields, so the rest stays as the server
        // expects it.
        var shipped = await File.ReadAllTextAsync(Path.Combine(AppContext.BaseDirectory, "ServerContent", "page.json"));
        var page = System.Text.Json.Nodes.JsonNode.Parse(shipped)!.AsObject();
        page["title"] = Hostile;
        page["summary"] = "罗盘 " + Hostile;
        await File.WriteAllTextAsync(Path.Combine(_content, "page.json"), page.ToJsonString());
    }

    private static async Task<(int Code, string Out)> Chromium(params string[] args)
    {
        var psi = new ProcessStartInfo("chromium") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--headless", "--no-sandbox", "--disable-gpu", "--no-first-run", "--user-data-dir=" + Path.Combine(Path.GetTempPath(), "gyrodial-chromium-" + Guid.NewGuid().ToString("N")) })
            psi.ArgumentList.Add(a);
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        Process p;
        try
        {
            p = Process.Start(psi)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("these tests need Debian's chromium (scripts/setup --test installs it)", e);
        }
        using (p)
        {
            // Both reads start before the wait, because a full pipe would block chromium and the
            // wait would run into its 60 seconds.
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await p.WaitForExitAsync(limit.Token);
            return (p.ExitCode, await output);
        }
    }

    /// <summary>How many different byte values the picture's pixel rows hold: a blank page has a handful.</summary>
    private static int DistinctBytes(byte[] png)
    {
        using var idat = new MemoryStream();
        // A PNG is an 8-byte signature, then chunks of length, type, data and checksum, so a chunk
        // takes 12 + length bytes. The first has 13 bytes of data: from 8 the walk goes to 8 + 12
        // + 13 = 33.
        for (var at = 8; at + 8 <= png.Length;)
        {
            var length = (png[at] << 24) | (png[at + 1] << 16) | (png[at + 2] << 8) | png[at + 3];
            if (Encoding.ASCII.GetString(png, at + 4, 4) == "IDAT")
                idat.Write(png, at + 8, length);
            at += 12 + length;
        }
        // The data chunks form one zlib stream, so they are joined first and the stream is rewound
        // before unpacking.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var pixels = new MemoryStream();
        z.CopyTo(pixels);
        return pixels.ToArray().Distinct().Count();
    }
}
