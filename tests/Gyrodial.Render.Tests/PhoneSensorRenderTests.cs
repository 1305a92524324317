using System.Net;
using Gyrodial.TestSupport;
using Gyrodial.TestSupport.Browser;
using GyrodialApp;
using Gyrodial.Desktop;

namespace Gyrodial.Render.Tests;

/// <summary>
/// A phone's page in headless chromium, its orientation overridden, paired with a phone source on
/// loopback: the heading it reads turns the flat compass in this process's window.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PhoneSensorRenderTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "gyrodial-render-phone-" + Guid.NewGuid().ToString("N"));
    readonly Engine engine;
    readonly PhoneHeadingSource source;
    readonly HeadlessChromium browser;

    public PhoneSensorRenderTests(WindowFixture window)
    {
        Directory.CreateDirectory(dir);
        AppPaths.Configure("Tarnwick", "GyrodialRender", dir);
        AppWorld.Reset();
        engine = window.NewWorld();
        source = new PhoneHeadingSource(7, IPAddress.Loopback, 0, Path.Combine(dir, "companion"));
        source.Start();
        var session = source.Open().GetAwaiter().GetResult();
        browser = HeadlessChromium.StartAsync(session.Certificate).GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        browser.DisposeAsync().AsTask().GetAwaiter().GetResult();
        source.Dispose();
        source.Closed.GetAwaiter().GetResult();
        AppWorld.Reset();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>Steps frames (the reports drained before each, as the executable does) until the facing line shows <paramref name="wanted"/>.</summary>
    string StepUntil(PlayerScreen screen, string wanted)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        string shown = "";
        while (DateTime.UtcNow < deadline)
        {
            engine.Step();
            shown = screen.textDegreeUp?.Value ?? "";
            if (shown.Contains(wanted, StringComparison.Ordinal)) break;
            Thread.Sleep(5);
        }
        engine.Step(2);
        return shown;
    }

    // The window's GL context belongs to this thread, so the browser is waited for here rather than awaited.
    static T Wait<T>(Task<T> task) => task.GetAwaiter().GetResult();

    static void Wait(Task task) => task.GetAwaiter().GetResult();

    [Fact]
    public void The_phone_heading_turns_the_face_and_reads_on_the_screen()
    {
        var screen = CompassRig.Start(engine, Player2DSceneTemplate.Name, Player2DSceneTemplate.Register, CompassStyle.Simple);
        var reports = new List<string>();
        engine.AddHook(FramePhase.Input, () =>
        {
            reports.Clear();
            source.Drain(reports);
            foreach (var r in reports) PlatformUtils.update_sensor(r);
        });
        var page = Wait(browser.NewPageAsync());
        Wait(page.OrientAsync(0, 0, 0));
        Wait(page.NavigateAsync(source.Session!.PairingAddress));

        Assert.Contains("0.0°", StepUntil(screen, "向子 0.0°"), StringComparison.Ordinal);
        var at0 = ScreenCapture.CaptureScreenshotAsTexture();

        // alpha turns counter-clockwise: 225 is a heading of 135°, the south-east mountain 巽.
        Wait(page.OrientAsync(225, 0, 0));
        Assert.Contains("向巽 135.0°", StepUntil(screen, "向巽 135.0°"), StringComparison.Ordinal);

        Wait(page.OrientAsync(270, 0, 0));
        Assert.Contains("向卯 90.0°", StepUntil(screen, "向卯 90.0°"), StringComparison.Ordinal);
        var at90 = ScreenCapture.CaptureScreenshotAsTexture();

        // The face is centred (320, 480); turned by 90° counter-clockwise, what was at angle a is at a + 90°.
        int turnedMismatch = 0, directMismatch = 0, total = 0;
        var rnd = new Random(7);
        for (int i = 0; i < 600; i++)
        {
            float r = 110 + (float)rnd.NextDouble() * 170, a = (float)(rnd.NextDouble() * Math.PI * 2);
            var v = new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
            var turned = new Vector2(-v.Y, v.X);
            var before = Pixels.AtUi(at0, 320 + v.X, 480 + v.Y);
            total++;
            if (!Pixels.Near(before, Pixels.AtUi(at90, 320 + turned.X, 480 + turned.Y), 40)) turnedMismatch++;
            if (!Pixels.Near(before, Pixels.AtUi(at90, 320 + v.X, 480 + v.Y), 40)) directMismatch++;
        }
        Assert.True(directMismatch > total / 20, $"only {directMismatch} of {total} samples changed: the face did not turn");
        Assert.True(turnedMismatch * 3 < directMismatch, $"{turnedMismatch} samples differ from the face turned by 90°, against {directMismatch} unturned");
    }
}
