/*
 * Drives the phone's pairing page in headless Chromium against a heading source on loopback and
 * checks what comes out of the source's queue. InitializeAsync starts the source, waits for its
 * session and hands the session's certificate to the browser. The page tests then open a page, go
 * to the pairing address and poll the page's own text and variables, because pairing and sending
 * run at their own pace. PairedPage bundles those steps for an overridden orientation, and Drain
 * gathers the reports that arrived. The flood test at the end uses a bare client in place of a
 * page while an engine steps.
 */
using System.Net;
using System.Text;
using Gyrodial.Server.Companion;
using Gyrodial.TestSupport.Browser;

namespace Gyrodial.Desktop.Tests;

/// <summary>The phone's page in headless chromium, its orientation overridden, paired with a phone source on loopback.</summary>
public sealed class PhoneHeadingSourceTests : IAsyncLifetime, IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("gyrodial-phone-").FullName;
    PhoneHeadingSource source = null!;
    CompanionServer session = null!;
    HeadlessChromium browser = null!;

    /// <summary>
    /// The order is fixed: the session exists only once Open completes, and the browser needs that
    /// session's certificate at start.
    /// </summary>
    public async Task InitializeAsync()
    {
        // Port 0 lets the system pick a free port. The 7 comes back as source.Flags, which the
        // first test checks.
        source = new PhoneHeadingSource(7, IPAddress.Loopback, 0, Path.Combine(dir, "companion"));
        source.Start();
        session = await source.Open();
        browser = await HeadlessChromium.StartAsync(session.Certificate);
    }

    /// <summary>
    /// The folder goes last, after Closed has completed, because the source was given a path inside
    /// it.
    /// </summary>
    public async Task DisposeAsync()
    {
        await browser.DisposeAsync();
        source.Dispose();
        await source.Closed;
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// xUnit calls this after DisposeAsync, so the source is normally disposed twice. The null
    /// check covers a setup that failed before creating it.
    /// </summary>
    public void Dispose() => source?.Dispose();

    /// <summary>
    /// Polls every 10 ms, adding to one list, until the condition holds or 15 s pass. A timeout
    /// does not throw: the caller gets whatever arrived and must assert on it. Reports taken here
    /// are gone from the queue for a later drain.
    /// </summary>
    List<string> Drain(Func<List<string>, bool> until)
    {
        var got = new List<string>();
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (!until(got) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(10);
            source.Drain(got);
        }
        return got;
    }

    async Task<HeadlessChromium.Page> PairedPage(double alpha, double beta, double gamma)
    {
        var page = await browser.NewPageAsync();
        // Set before navigation, so the first reading the page can take is already the wanted one.
        await page.OrientAsync(alpha, beta, gamma);
        await page.NavigateAsync(session.PairingAddress);
        Assert.True(await page.WaitForAsync("document.getElementById('status').textContent === " + Js(CompanionPage.Texts["connected"])), "the page did not pair: " + await page.TextAsync("status"));
        return page;
    }

    /// <summary>
    /// A JSON string literal is also a valid JavaScript one, so quotes and non-ASCII characters in
    /// the page's texts can stand inside an evaluated expression.
    /// </summary>
    static string Js(string s) => System.Text.Json.JsonSerializer.Serialize(s);

    /// <summary>
    /// The heading is 360 minus alpha, wrapped at 360: 90 gives 270, 315.5 gives 44.5 and 0 stays
    /// 0. Pitch is beta and roll is gamma, to one decimal with ties away from zero, so -30.25
    /// arrives as -30.3.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, "{\"heading\":0,\"pitch\":0,\"roll\":0}", "子 正北")]
    [InlineData(90, 10, -5, "{\"heading\":270,\"pitch\":10,\"roll\":-5}", "酉 正西")]
    [InlineData(315.5, -30.25, 12, "{\"heading\":44.5,\"pitch\":-30.3,\"roll\":12}", "艮 东北")]
    public async Task The_emulated_orientation_arrives_as_a_heading_report(double alpha, double beta, double gamma, string report, string mountain)
    {
        var page = await PairedPage(alpha, beta, gamma);
        var got = Drain(r => r.Contains(report));
        Assert.Contains(report, got);
        Assert.Equal(7, source.Flags);
        var state = JsonValue.Parse(source.StateJson())!;
        Assert.Equal("connected", state["state"]!.AsString);
        Assert.Equal("Linux Chrome", state["phone"]!.AsString);
        // The page shows the heading large, with the facing mountain.
        Assert.Contains(mountain, await page.TextAsync("mountain"), StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_page_sends_only_changes_and_never_more_than_30_a_second()
    {
        // Alpha 10 is heading 350, the one reading expected before the repeats below.
        var page = await PairedPage(10, 0, 0);
        Assert.True(await page.WaitForAsync("window.gyrodialCompanion.sent.length === 1"));
        for (int i = 0; i < 10; i++) await page.OrientAsync(10, 0, 0);
        // Alpha 20 to 79 gives headings 340 down to 281, all different. Readings in between may be
        // skipped, but the last one, 281, has to go out even if it came too soon after a send.
        for (int i = 0; i < 60; i++) await page.OrientAsync(20 + i, 0, 0);
        Assert.True(await page.WaitForAsync("window.gyrodialCompanion.sent.some(s => s.heading === 281)"), "the last reading was never sent");
        var sent = System.Text.Json.Nodes.JsonNode.Parse((await page.EvalAsync("JSON.stringify(window.gyrodialCompanion.sent)"))!.GetValue<string>())!.AsArray();
        var times = sent.Select(s => s!["sentAt"]!.GetValue<double>()).ToList();
        var headings = sent.Select(s => s!["heading"]!.GetValue<double>()).ToList();
        // The repeated reading went out once; every send waited its 1/30 s after the one before.
        Assert.Single(headings, h => h == 350);
        // 1000 / 30 is 33.3 ms; half a millisecond of tolerance lets a gap of about 32.8 ms pass.
        Assert.All(times.Zip(times.Skip(1)), p => Assert.True(p.Second - p.First >= 1000.0 / 30 - 0.5, $"{p.Second - p.First:F1} ms between two sends"));
        Assert.Equal(headings.Count, headings.Distinct().Count());
    }

    [Fact]
    public async Task The_page_reconnects_after_the_server_drops_its_socket()
    {
        var page = await PairedPage(0, 0, 0);
        // Waits for a first report, so the page has sent over the old socket before it is dropped.
        Drain(r => r.Count > 0);
        session.DropPhone();
        // The status text alone could still be left from the first connection. The second send
        // proves the new one, and shows that the unchanged reading is sent again after
        // reconnecting.
        Assert.True(await page.WaitForAsync("document.getElementById('status').textContent === " + Js(CompanionPage.Texts["connected"]) + " && window.gyrodialCompanion.sent.length >= 2"),
            "no reconnection: " + await page.TextAsync("status"));
        await page.OrientAsync(180, 0, 0);
        Assert.Contains("{\"heading\":180,\"pitch\":0,\"roll\":0}", Drain(r => r.Contains("{\"heading\":180,\"pitch\":0,\"roll\":0}")));
        // Coming back must not be counted as a second phone.
        Assert.Equal(0, session.Status.Refused);
    }

    [Fact]
    public async Task A_second_phone_and_a_wrong_code_are_refused_with_clear_words()
    {
        // This page stays open and holds the session, which makes the next one a second phone.
        await PairedPage(0, 0, 0);

        var second = await browser.NewPageAsync();
        await second.OrientAsync(90, 0, 0);
        await second.NavigateAsync(session.PairingAddress);
        Assert.True(await second.WaitForAsync("document.getElementById('status').textContent === " + Js(CompanionPage.Texts["busy"])), await second.TextAsync("status"));

        var wrong = await browser.NewPageAsync();
        // Picks a code that is sure to differ from the real one, even when that happens to be
        // 000000.
        var code = session.PairingCode == "000000" ? "000001" : "000000";
        await wrong.NavigateAsync(new Uri(session.Address + "#" + code));
        Assert.True(await wrong.WaitForAsync("document.getElementById('status').textContent === " + Js(CompanionPage.Texts["wrong_code"]) + " && !document.getElementById('pair').hidden"),
            await wrong.TextAsync("status"));

        // One refusal for the busy session and one for the wrong code.
        Assert.Equal(2, session.Status.Refused);
        // Nothing from the refused pages reached the queue.
        var left = new List<string>();
        source.Drain(left);
        // The second phone's alpha of 90 would have shown up as heading 270; the paired phone only
        // ever reads 0.
        Assert.DoesNotContain(left, r => r.Contains("\"heading\":270", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_browser_like_safari_on_iphone_asks_from_a_tap_and_reads_its_compass_heading()
    {
        // PairedPage does not fit here: the script has to be installed before the page loads, and
        // no orientation is overridden.
        var page = await browser.NewPageAsync();
        // What Safari on an iPhone offers: no absolute event, a permission only granted from a tap,
        // and the compass heading on the plain orientation event.
        await page.BeforeEachDocumentAsync("""
            for (let o = window; o; o = Object.getPrototypeOf(o)) delete o.ondeviceorientationabsolute;
            window.__tapped = false;
            document.addEventListener('click', () => { window.__tapped = true; }, true);
            DeviceOrientationEvent.requestPermission = () => window.__tapped ? Promise.resolve('granted') : Promise.reject(new Error('NotAllowedError'));
            """);
        await page.NavigateAsync(session.PairingAddress);
        Assert.True(await page.WaitForAsync("!document.getElementById('start').hidden"), "no start button");
        // The capturing listener sets __tapped before the button's own handler runs, so a
        // permission request made in that handler is granted.
        await page.EvalAsync("document.getElementById('start').click()");
        Assert.True(await page.WaitForAsync("document.getElementById('start').hidden"));
        // The event constructor does not know webkitCompassHeading, so it is defined on the event
        // afterwards. Alpha 10 would give heading 350; the report must show 200.25 rounded to
        // 200.3 instead.
        await page.EvalAsync("""
            (() => { const e = new DeviceOrientationEvent('deviceorientation', { alpha: 10, beta: 20, gamma: -3, absolute: false });
              Object.defineProperty(e, 'webkitCompassHeading', { value: 200.25 }); window.dispatchEvent(e); })()
            """);
        var got = Drain(r => r.Count > 0);
        Assert.True(got.Count > 0, (await page.EvalAsync("JSON.stringify({abs: 'ondeviceorientationabsolute' in window, s: document.getElementById('status').textContent, w: document.getElementById('warning').textContent, h: document.getElementById('heading').textContent})"))?.ToJsonString());
        Assert.Equal(["{\"heading\":200.3,\"pitch\":20,\"roll\":-3}"], got);
    }

    [Fact]
    public async Task A_browser_without_an_absolute_heading_is_told_so()
    {
        // No override: headless chromium has no orientation sensor at all.
        var page = await browser.NewPageAsync();
        await page.NavigateAsync(session.PairingAddress);
        Assert.True(await page.WaitForAsync("!document.getElementById('warning').hidden"), "no warning shown");
        Assert.Equal(CompanionPage.Texts["no_absolute"], await page.TextAsync("warning"));
    }

    [Fact]
    public async Task Bad_and_flooding_messages_are_dropped_and_counted_without_stalling_the_frame_loop()
    {
        var engine = Engine.CreateHeadless();
        var delivered = new List<string>();
        int frames = 0;
        // Drains once a frame into one list kept for the whole run, so its length can be compared
        // with Received at the end.
        engine.AddHook(FramePhase.Input, () =>
        {
            frames++;
            source.Drain(delivered);
        });
        await using var phone = await CompanionClient.ConnectAsync(session);
        Assert.NotNull((await phone.HelloAsync(session.PairingCode)).Token);

        // Malformed texts the parser must refuse, mixed into a flood well beyond a phone's rate.
        string[] bad = ["{", "[1,2]", "{\"heading\":\"north\"}", "{\"heading\":1e400}", "{\"other\":1}", "\"\\ud800\""];
        const int Flood = 3000;
        var sending = Task.Run(async () =>
        {
            // Every tenth message is malformed, 300 in all, cycling through the six texts: i = 0
            // sends the first, i = 10 the second, i = 60 the first again.
            for (int i = 0; i < Flood; i++)
                await phone.SendAsync(i % 10 == 0 ? bad[i / 10 % bad.Length] : "{\"heading\":" + (i % 360) + "}");
        });
        for (int i = 0; i < 20_000 && !sending.IsCompleted; i++)
        {
            engine.Step();
            Thread.Sleep(1);
        }
        await sending;
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // A finished send does not mean the server has counted the message, so frames go on until
        // received and dropped add up to the flood, or 10 s pass.
        while (session.Status.Received + session.Status.Dropped < Flood && DateTime.UtcNow < deadline)
            engine.Step();
        // One more frame picks up reports queued after the previous drain.
        engine.Step();

        var s = session.Status;
        Assert.True(sending.IsCompletedSuccessfully);
        Assert.True(frames > 0);
        Assert.Equal(Flood, s.Received + s.Dropped);
        // At most 750 of the 3000 may get through, which shows that the rate is limited and not
        // just the bad texts dropped.
        Assert.InRange(s.Received, 1, Flood / 4);
        // Every report the session took reached the frame loop, none twice, and only valid ones.
        Assert.Equal(s.Received, delivered.Count);
        Assert.All(delivered, r => Assert.Matches("^\\{\"heading\":\\d+\\}$", r));
        Assert.Equal(CompanionState.Connected, s.State);
    }
}
