/*
 * Joins two records of the same headings: when the page saw each orientation event, and when the
 * compass first drew it. Run pairs a headless page with the phone source, and an input hook passes
 * drained reports to the screen. The FrameDrawn handler stores a time per heading while a
 * background task turns the page and the calling thread keeps drawing frames. Afterwards the
 * page's own list of sent reports is matched to those times by heading, rounded to one decimal.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;
using Gyrodial.Desktop;
using Gyrodial.TestSupport.Browser;
using GyrodialApp;

namespace Gyrodial.Bench;

/// <summary>
/// The phone's page in headless chromium, paired with a phone source on loopback, turning the flat
/// compass at the application's own 60 frames a second: the time from the page's orientation event
/// to the end of the frame that draws its heading.
/// </summary>
public static class PhoneBench
{
    public static int Run(Engine engine, int samples)
    {
        var screen = BenchCompass.Open(engine, "gyrodial-bench-phone", Player2DSceneTemplate.Name, Player2DSceneTemplate.Register);
        Application.TargetFrameRate = 60;
        var dir = Directory.CreateTempSubdirectory("gyrodial-bench-phone-").FullName;
        using var source = new PhoneHeadingSource(7, IPAddress.Loopback, 0, Path.Combine(dir, "companion"));
        source.Start();
        // The session comes before the browser, which is started with its certificate and later
        // sent to its pairing address.
        var session = source.Open().GetAwaiter().GetResult();
        var browser = HeadlessChromium.StartAsync(session.Certificate).GetAwaiter().GetResult();
        try
        {
            var reports = new List<string>();
            engine.AddHook(FramePhase.Input, () =>
            {
                reports.Clear();
                source.Drain(reports);
                foreach (var r in reports) PlatformUtils.update_sensor(r);
            });
            // When each heading was first drawn, on the same clock the page's event times use.
            var drawn = new Dictionary<float, double>();
            var frameTimes = new List<double>();
            long lastFrame = 0;
            // NaN differs from every number, so the first frame drawn is recorded whatever its
            // heading.
            float lastHeading = float.NaN;
            engine.FrameDrawn += () =>
            {
                long now = Stopwatch.GetTimestamp();
                if (lastFrame != 0) frameTimes.Add(Stopwatch.GetElapsedTime(lastFrame, now).TotalMilliseconds);
                lastFrame = now;
                if (screen.mHeading != lastHeading)
                {
                    lastHeading = screen.mHeading;
                    // TryAdd keeps the first time a heading was drawn if it comes up again.
                    // Rounding gives the key the same form as the page's value in the lookup
                    // below.
                    drawn.TryAdd(MathF.Round(lastHeading, 1), EpochMs());
                }
            };

            var page = browser.NewPageAsync().GetAwaiter().GetResult();
            // When set, this names the file for a picture of the page. The 390 × 844 view is set
            // before navigation, and its scale of 2 makes the picture 780 × 1688 pixels.
            string? pageShot = Environment.GetEnvironmentVariable("PHONE_PAGE_SHOT");
            if (pageShot != null)
                page.SendAsync("Emulation.setDeviceMetricsOverride", new JsonObject { ["width"] = 390, ["height"] = 844, ["deviceScaleFactor"] = 2, ["mobile"] = true }).GetAwaiter().GetResult();
            // The angle passed runs against the heading: 236.6 stands for 123.4. It is set before
            // the page loads, so a reading is ready for pairing.
            page.OrientAsync(360 - 123.4, 3, -2).GetAwaiter().GetResult();
            page.NavigateAsync(session.PairingAddress).GetAwaiter().GetResult();
            // Not blocked on, so frames go on draining the source and the first reading is drawn
            // and timed too.
            var paired = page.WaitForAsync("window.gyrodialCompanion && window.gyrodialCompanion.sent.length > 0", 30);
            while (!paired.IsCompleted) engine.Frame();
            if (!paired.GetAwaiter().GetResult())
            {
                Console.Error.WriteLine("phone: the page did not pair");
                return 1;
            }
            if (pageShot != null)
            {
                var png = page.SendAsync("Page.captureScreenshot", new JsonObject { ["format"] = "png" }).GetAwaiter().GetResult();
                File.WriteAllBytes(pageShot, Convert.FromBase64String(png!["data"]!.GetValue<string>()));
                Console.WriteLine("phone: the page's picture is in " + pageShot);
            }

            // One new heading every 50 ms (below the page's 30 a second, so none is merged away), while the frames run.
            var turning = Task.Run(async () =>
            {
                for (int i = 0; i < samples; i++)
                {
                    // The remainder is taken before 0.5 is added: turn 0 gives 0.5, turn 1 gives
                    // 1.6, and turn 327 wraps to 1.2, which falls between headings already used.
                    double h = 0.5 + i * 1.1 % 359;
                    await page.OrientAsync(360 - h, 3, -2);
                    await Task.Delay(50);
                }
                // Frames run until this task ends, so the pause leaves time for the last reports
                // to arrive and be drawn.
                await Task.Delay(300);
            });
            // Drops the intervals gathered while pairing, so the median describes the turning.
            frameTimes.Clear();
            while (!turning.IsCompleted) engine.Frame();
            turning.GetAwaiter().GetResult();

            var sent = page.EvalAsync("JSON.stringify(window.gyrodialCompanion.sent)").GetAwaiter().GetResult()!.GetValue<string>();
            var latencies = new List<double>();
            foreach (var s in JsonNode.Parse(sent)!.AsArray())
            {
                float h = MathF.Round(s!["heading"]!.GetValue<float>(), 1);
                // A report whose heading was never drawn is left out, so the printed count can be
                // lower than the number sent.
                if (drawn.TryGetValue(h, out var at)) latencies.Add(at - s["at"]!.GetValue<double>());
            }
            latencies.Sort();
            frameTimes.Sort();
            double frame = frameTimes.Count > 0 ? frameTimes[frameTimes.Count / 2] : double.NaN;
            double p90 = Pct(latencies, 0.9);
            Console.WriteLine($"phone (page event -> frame drawn, loopback, {latencies.Count} reports matched: {samples} turns and the first reading; frame interval median {F(frame)} ms)");
            Console.WriteLine($"  latency p50 {F(Pct(latencies, 0.5))} ms  p90 {F(p90)} ms  max {F(latencies.Count > 0 ? latencies[^1] : double.NaN)} ms");
            // With no matches p90 is NaN, the comparison is false and the goal reads "not met";
            // the exit code stays 0 either way.
            Console.WriteLine($"  goal p90 <= two frame intervals ({F(2 * frame)} ms): {(p90 <= 2 * frame ? "met" : "not met")}");
            var st = session.Status;
            Console.WriteLine($"  session: {st.Received} reports taken, {st.Dropped} dropped, {st.Refused} refused");
            return 0;
        }
        finally
        {
            // The order matters: the browser goes first, then the source, and the folder is
            // deleted only once the source reports itself closed.
            browser.DisposeAsync().AsTask().GetAwaiter().GetResult();
            source.Dispose();
            source.Closed.GetAwaiter().GetResult();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Wall-clock time, because Stopwatch ticks could not be compared with times taken inside the
    /// browser.
    /// </summary>
    static double EpochMs() => (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;

    /// <summary>
    /// Needs a sorted list. For 10 values 0.5 picks index 5 and 0.9 index 9; the cap keeps a
    /// quantile of 1 in range.
    /// </summary>
    static double Pct(List<double> sorted, double q) => sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];

    static string F(double v) => v.ToString("F1", CultureInfo.InvariantCulture);
}
