using System.Diagnostics;
using System.Globalization;

namespace Gyrodial.Render.Tests;

/// <summary>
/// The floor-plan workflow as a new user does it, with real pointer input (xdotool) on the real
/// executable: open the sample plan from the in-app list, shrink the face, turn the plan to north up,
/// drag the face onto the house, turn the facing line to the door, read 坐子向午, save.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FloorPlanFlowRenderTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("gyrodial-plan-flow-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    static string SamplePlan()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "docs", "samples", "sample-plan.png");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("docs/samples/sample-plan.png is not above the test folder");
    }

    static string Xdo(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(20_000), "xdotool did not finish");
        return output.Trim();
    }

    sealed class Pointer(string window)
    {
        static string N(double v) => Math.Round(v).ToString(CultureInfo.InvariantCulture);

        public void MoveTo(double x, double y) => Xdo("mousemove", "--window", window, N(x), N(y));

        public void Click(double x, double y, int pause = 600)
        {
            MoveTo(x, y);
            Thread.Sleep(150);
            Xdo("mousedown", "1");
            Thread.Sleep(120);
            Xdo("mouseup", "1");
            Thread.Sleep(pause);
        }

        public void Drag(int button, IEnumerable<(double x, double y)> path)
        {
            var points = path.ToList();
            MoveTo(points[0].x, points[0].y);
            Thread.Sleep(150);
            Xdo("mousedown", button.ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(100);
            foreach (var (x, y) in points.Skip(1))
            {
                MoveTo(x, y);
                Thread.Sleep(40);
            }
            Thread.Sleep(200);
            Xdo("mouseup", button.ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(500);
        }

        public static IEnumerable<(double, double)> Line(double x0, double y0, double x1, double y1) =>
            Enumerable.Range(0, 11).Select(i => (x0 + (x1 - x0) * i / 10, y0 + (y1 - y0) * i / 10));

        /// <summary>Counter-clockwise on screen (window y grows downwards) from <paramref name="from"/> to <paramref name="to"/> degrees.</summary>
        public static IEnumerable<(double, double)> Arc(double cx, double cy, double r, double from, double to) =>
            Enumerable.Range(0, 21).Select(i =>
            {
                double a = (from + (to - from) * i / 20) * Math.PI / 180;
                return (cx + r * Math.Cos(a), cy - r * Math.Sin(a));
            });
    }

    [Fact]
    public void A_plan_opened_in_the_app_turned_north_up_reads_sitting_zi_facing_wu_and_saves_at_its_own_size()
    {
        string pictures = Directory.CreateDirectory(Path.Combine(root, "Pictures")).FullName;
        File.Copy(SamplePlan(), Path.Combine(pictures, "sample-plan.png"));
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { AppProcess.AppDll, "--data-dir", Path.Combine(root, "data"), "--scene", "Player2DScene", "--sensor", "none", "--lang", "zh_CN" })
            psi.ArgumentList.Add(a);
        psi.Environment["GYRODIAL_PICTURES_DIR"] = pictures;
        psi.Environment.Remove("DBUS_SESSION_BUS_ADDRESS"); // no desktop portal: the in-app list
        psi.Environment["PATH"] = Directory.CreateDirectory(Path.Combine(root, "bin")).FullName; // and no zenity or kdialog
        using var app = Process.Start(psi)!;
        _ = app.StandardError.ReadToEndAsync();
        _ = app.StandardOutput.ReadToEndAsync();
        try
        {
            string window = Xdo("search", "--sync", "--onlyvisible", "--pid", app.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[^1];
            Assert.NotEmpty(window);
            Thread.Sleep(3000); // the first scene and its help panel
            var pointer = new Pointer(window);

            pointer.Click(320, 675);           // the help panel's 知道了
            pointer.Click(500, 870);           // 相机: there is no camera…
            pointer.Click(444, 600, 1200);     // …打开图片: the list of the pictures folder
            pointer.Click(320, 300, 2000);     // sample-plan.png
            pointer.MoveTo(320, 480);
            for (int i = 0; i < 6; i++)
            {
                Xdo("click", "5");             // the wheel shrinks the face
                Thread.Sleep(80);
            }
            Thread.Sleep(800);
            pointer.Drag(3, Pointer.Arc(320, 480, 260, 0, 25));         // right-drag beside the face: the plan, 25° back to north up
            pointer.Drag(1, Pointer.Line(320, 480, 411, 526));          // the face onto the house's centre
            pointer.Drag(1, Pointer.Line(411, 320, 416, 663));          // the facing line's end to the door
            pointer.Click(590, 870);                                    // 截图: the plan is saved

            string saved = Path.Combine(pictures, "Tarnwick", "天池罗经");
            for (int i = 0; i < 100 && !(Directory.Exists(saved) && Directory.GetFiles(saved, "*.json").Length > 0); i++) Thread.Sleep(100);
            string facts = Assert.Single(Directory.GetFiles(saved, "平面图*.json"));
            var json = JsonValue.Parse(File.ReadAllText(facts))!;
            Assert.Equal(("午", "子"), (json["facing"]!["mountain"]!.AsString, json["sitting"]!["mountain"]!.AsString));
            Assert.Equal("sample-plan.png", json["plan"]!.AsString);
            Assert.InRange(json["planTurn"]!.AsFloat, 23f, 27f);
            var picture = Texture2D.LoadFile(Path.ChangeExtension(facts, ".png"), out var error);
            Assert.True(picture != null, error);
            Assert.Equal((1400, 1300), (picture!.Width, picture.Height));
        }
        finally
        {
            if (!app.HasExited) app.Kill(entireProcessTree: true);
            app.WaitForExit(10_000);
        }
    }
}
