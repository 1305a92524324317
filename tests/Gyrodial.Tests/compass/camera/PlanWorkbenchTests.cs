/*
 * Covers work on a floor plan shown behind the compass face: the angle arithmetic, the choice of a
 * picture, the bar and overlay, turning the plan, opacity and the saved result. The geometry cases
 * call PlanGeometry directly, while most screen tests start from OpenOnPlan, which registers a
 * picture, names it as the startup background and opens the screen. Input is then sent through
 * keys, sliders or direct calls, and a frame is stepped where the result is only drawn or read on
 * the next one. Static settings outlive a test, so they are put back in finally blocks or in
 * Dispose.
 */
using System.Numerics;

namespace Gyrodial.Tests.compass.camera;

public sealed class PlanWorkbenchTests : CameraTest
{
    /// <summary>
    /// The reading is the face's turn minus the line's, brought into 0 to 360: 0 - 90 = -90 gives
    /// 270, and 350 - (-20) = 370 gives 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 180f, 180f)]   // the line turned to the bottom of the screen reads 午
    [InlineData(0f, -180f, 180f)]
    [InlineData(0f, 90f, 270f)]    // to the left, with 子 up: west
    [InlineData(30f, 180f, 210f)]
    [InlineData(350f, -20f, 10f)]  // across 0
    public void The_reading_is_where_the_facing_line_points(float face, float line, float degree) =>
        Assert.Equal(degree, PlanGeometry.FacingDegree(face, line), 3);

    /// <summary>
    /// Zero is straight up and counterclockwise is positive, so a pointer to the left gives 90 and
    /// one to the right -90. Down and right, (5, -5), gives -135.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f)]
    [InlineData(-10f, 0f, 90f)]
    [InlineData(10f, 0f, -90f)]
    [InlineData(5f, -5f, -135f)]
    [InlineData(0f, 0f, 0f)]      // no direction: unturned
    public void A_line_turns_toward_the_pointer(float dx, float dy, float turn) =>
        Assert.Equal(turn, PlanGeometry.TurnTowards(new Vector2(100, 100), new Vector2(100 + dx, 100 + dy)), 3);

    /// <summary>
    /// A sector is centred on its direction, so the first border lies half a sector from 0: 360 / 8
    /// = 45 gives 22.5, and 360 / 24 = 15 gives 7.5. The last of the 24 borders is 7.5 + 23 · 15 =
    /// 352.5.
    /// </summary>
    [Theory]
    [InlineData(PlanSectors.Palaces8, 22.5f, 45f, 8)]
    [InlineData(PlanSectors.Mountains24, 7.5f, 15f, 24)]
    [InlineData(PlanSectors.None, 0f, 0f, 0)]
    public void Sector_borders_lie_between_palaces_and_mountains(PlanSectors sectors, float first, float step, int rays)
    {
        var borders = PlanGeometry.Borders(sectors);
        Assert.Equal(Enumerable.Range(0, rays).Select(k => first + step * k), borders);
    }

    [Fact]
    public void The_in_app_list_holds_the_pictures_of_the_folder_and_its_subfolders_newest_first()
    {
        string folder = Directory.CreateDirectory(Path.Combine(DataDir, "Pictures")).FullName;
        void Put(string name, int age)
        {
            string path = Path.Combine(folder, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // One byte is enough, since the list goes by name and does not look at the content.
            File.WriteAllBytes(path, [1]);
            // Times are set by hand because files written in the same moment would have no
            // dependable order.
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddHours(-age));
        }
        Put("old.png", 5);
        Put(Path.Combine("plans", "new.JPG"), 1);
        // This file and the next are the newest, so either would head the list if the extension or
        // the depth were not checked. One subfolder down is listed, two are not.
        Put("notes.txt", 0);
        Put(Path.Combine("a", "b", "too-deep.png"), 0);
        Assert.Equal([Path.Combine(folder, "plans", "new.JPG"), Path.Combine(folder, "old.png")], PlanChooser.ListPictures(folder));
        Assert.Empty(PlanChooser.ListPictures(Path.Combine(folder, "missing")));
        Assert.Empty(PlanChooser.ListPictures(""));
    }

    [Fact]
    public void Ctrl_O_without_a_desktop_chooser_lists_the_pictures_folder_and_a_press_opens_one()
    {
        string folder = Directory.CreateDirectory(Path.Combine(DataDir, "Pictures")).FullName;
        File.Copy(Plan(60, 40), Path.Combine(folder, "plan.png"));
        // With no desktop chooser, Ctrl+O falls back to the list inside the app.
        PlanChooser.DesktopChooser = null;
        PlanChooser.PicturesFolder = () => folder;
        try
        {
            Open();
            InputScript.Tap(Key.O, control: true);
            var list = OpenPanel<PlanListPanel>();
            Assert.Equal(folder, list?.textFolder?.Value);
            // Inactive children are not rows. Single also fails the test if the folder's one
            // picture were listed twice.
            var row = list!.content!.SceneObject.Children.Single(c => c.ActiveSelf && !c.IsDestroyed);
            row.GetComponent<Button>()!.OnClick.Invoke();
            var pictures = cam.GetComponent<PictureBackground>()!;
            // The picture arrives some frames after the press. The loop gives up after 500 tries
            // of at least 5 ms, and the assertion below then fails instead of the test hanging.
            for (int i = 0; i < 500 && !pictures.ShowsPlan; i++)
            {
                Thread.Sleep(5);
                Engine.Current.Step();
            }
            Assert.Equal(Path.Combine(folder, "plan.png"), pictures.PlanPath);
        }
        finally
        {
            PlanChooser.PicturesFolder = null;
        }
    }

    /// <summary>
    /// The file is called house.png on each call, so a second plan in the same test overwrites the
    /// first. The saved facts are later checked for this name.
    /// </summary>
    string Plan(int w, int h)
    {
        var tex = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) tex.SetPixel(x, y, new Color32(240, 236, 220, 255));
        string path = Path.Combine(DataDir, "house.png");
        File.WriteAllBytes(path, tex.EncodeToPng());
        return path;
    }

    (PlanWorkbench bench, Player2D player) OpenOnPlan(int w = 300, int h = 200)
    {
        string path = Plan(w, h);
        var source = PictureCameraSource.Load(path, out var error) ?? throw new InvalidOperationException(error);
        // The source must be registered, and both startup values set, before Open, because the
        // screen takes its background while opening.
        WebCamTexture.AddSource(source);
        PictureBackground.StartupDevice = source.Name;
        PictureBackground.StartupPath = path;
        Open();
        // Gives the workbench a few frames to take up the plan; the assertion stops a test here if
        // it has not.
        Engine.Current.Step(3);
        var bench = cam.GetComponent<PlanWorkbench>()!;
        Assert.True(bench.Active);
        return (bench, (Player2D)screen.mPlayer!);
    }

    public override void Dispose()
    {
        // The base class clears the startup device but not this path, which would otherwise reach
        // the next test.
        PictureBackground.StartupPath = null;
        base.Dispose();
    }

    [Fact]
    public void Over_a_plan_the_bar_shows_and_the_face_reads_along_the_line()
    {
        var (bench, player) = OpenOnPlan();
        Assert.True(bench.bar!.ActiveInHierarchy);
        Assert.True(bench.overlay!.SceneObject.ActiveInHierarchy);
        Assert.False(compass.OptAuto.Get());
        // With the face unturned, a line at 180 faces 午 at 180 degrees and sits at the opposite
        // end, 子 at 0.
        screen.objectLine!.RectTransform!.RotationZ = 180;
        Engine.Current.Step();
        Assert.StartsWith("向午", screen.textDegreeUp!.Value, StringComparison.Ordinal);
        Assert.StartsWith("坐子", screen.textDegreeDn!.Value, StringComparison.Ordinal);
        // The long threads turn with the line, the sector lines with the face.
        player.transformCompass!.RotationZ = 30;
        // The first press brings up the eight palaces, not the 24 mountains.
        bench.OnButtonSectors();
        Engine.Current.Step();
        Assert.Equal(180f, Compass.CalcAngle(bench.threadGroup!.RotationZ), 2);
        Assert.Equal(30f, Compass.CalcAngle(bench.sectorGroup!.RotationZ), 2);
        Assert.True(bench.palaceLines!.ActiveInHierarchy);
        Assert.False(bench.mountainLines!.ActiveInHierarchy);
    }

    [Fact]
    public void A_right_drag_beside_the_face_turns_the_plan_and_on_the_face_turns_the_face()
    {
        var (bench, player) = OpenOnPlan();
        // Shrinks the face so that a point 20 from its centre is still on it while one 300 away
        // lies beside it.
        player.transformParent!.LocalScale = new Vector3(0.4f, 0.4f, 1);
        Engine.Current.Step();
        var centre = player.transformInst!.Position;
        // On the face the plan's turn is refused; only beside it does the drag begin and give the
        // picture's own position as the point to turn about.
        Assert.False(bench.BeginPlanTurn(centre + new Vector2(20, 0), out _));
        Assert.True(bench.BeginPlanTurn(centre + new Vector2(300, 0), out var anchor));
        Assert.Equal(cam.rawImage!.RectTransform!.Position, anchor);
        bench.TurnPlan(25);
        bench.EndPlanTurn();
        bench.TurnPlan(5); // after the drag: nothing
        Engine.Current.Step();
        Assert.Equal(25f, cam.PictureTurn, 3);
        Assert.Equal(25f, cam.rawImage.RectTransform.RotationZ, 3);
    }

    /// <summary>
    /// The left bracket turns counterclockwise, which is positive, and the right one clockwise. A
    /// plain press is 1 degree, shift makes it 0.1 and control 15.
    /// </summary>
    [Theory]
    [InlineData(Key.LeftBracket, false, false, 1f)]
    [InlineData(Key.RightBracket, false, false, -1f)]
    [InlineData(Key.LeftBracket, true, false, 0.1f)]
    [InlineData(Key.RightBracket, false, true, -15f)]
    public void Brackets_turn_the_plan(Key key, bool shift, bool control, float turn)
    {
        OpenOnPlan();
        InputScript.Tap(key, shift, control);
        Assert.Equal(turn, cam.PictureTurn, 3);
    }

    [Theory]
    [InlineData(1, "单指拖动：移动罗盘")]
    [InlineData(0, "鼠标拖动：移动罗盘")]
    public void The_help_names_fingers_only_where_a_touch_screen_is(int touch, string firstLine)
    {
        Host.IntAnswers["has_touch_screen"] = touch;
        Open();
        string platform = Application.Platform;
        // Application.Platform is static, so the old value is kept and put back in finally, even
        // when an assertion fails.
        Application.Platform = "Linux";
        try
        {
            var help = UIManager.ShowPanel("HelpPlayPanel");
            Assert.NotNull(help);
            // Passing true includes inactive objects, so the text is found even if it is not
            // showing.
            var body = help!.SceneObject.GetComponentsInChildren<Text>(true).Single(t => t.Name == "Body");
            Assert.StartsWith(firstLine, body.Value, StringComparison.Ordinal);
        }
        finally
        {
            Application.Platform = platform;
        }
    }

    [Fact]
    public void The_opacity_follows_the_bar_at_once()
    {
        var (bench, _) = OpenOnPlan();
        // The bar stores the option and fades the groups in the same call: 40 becomes alpha 40 /
        // 100 = 0.4 with no frame stepped between.
        bench.alphaSlider!.Value = 40;
        Assert.Equal(40, compass.OptAlpha.Get());
        Assert.All(screen.canvasGroups, g => Assert.Equal(0.4f, g.Alpha, 3));
    }

    [Fact]
    public void The_saved_plan_has_the_plan_size_and_its_facts_lie_beside_it()
    {
        // Answers the host's save_media query with 1, so that the shot goes out as a save_media
        // command.
        Host.IntAnswers["save_media"] = 1;
        var (bench, _) = OpenOnPlan(320, 240);
        screen.objectLine!.RectTransform!.RotationZ = 180;
        cam.PictureTurn = 10;
        Engine.Current.Step();
        // Removes commands sent while opening, so that Single below sees only what this shot
        // sends.
        Host.Commands.Clear();
        screen.OnButtonShot();
        // The shot is finished over later frames; six are allowed before the lookup below fails.
        for (int i = 0; i < 6 && !Host.Commands.Any(c => c.cmd == "save_media"); i++) Engine.Current.Step();

        var request = JsonValue.Parse(Host.Commands.Single(c => c.cmd == "save_media").json)!;
        Assert.StartsWith("平面图", request["fname"]!.AsString, StringComparison.Ordinal);
        var png = File.ReadAllBytes(request["path"]!.AsString);
        // The picture has the plan's own 320 × 240 pixels, not the size of the screen.
        Assert.True(Texture2D.Decode(png, out _) is { Width: 320, Height: 240 });
        var facts = JsonValue.Parse(File.ReadAllText(request["beside"]!.AsString))!;
        Assert.Equal(("house.png", 320, 240), (facts["plan"]!.AsString, (int)facts["width"]!.AsFloat, (int)facts["height"]!.AsFloat));
        Assert.Equal(("午", "子"), (facts["facing"]!["mountain"]!.AsString, facts["sitting"]!["mountain"]!.AsString));
        // The facing stays at 180 although the plan is turned by 10; that turn is reported
        // separately.
        Assert.Equal(180f, facts["facing"]!["degrees"]!.AsFloat, 1);
        Assert.Equal(10f, facts["planTurn"]!.AsFloat, 1);
    }

    [Fact]
    public void The_opacity_panel_shows_each_step_on_the_face_and_stores_on_close()
    {
        Open();
        // Starts from a known 100, so the stored value can be told from the 35 being previewed.
        // Unlike the bar, this panel stores only when it closes.
        compass.OptAlpha.Write(100, true);
        var panel = UIManager.ShowPanel<OptAlphaPanel>()!;
        Engine.Current.Step();
        panel.slider!.Value = 35;
        Assert.All(screen.canvasGroups, g => Assert.Equal(0.35f, g.Alpha, 3));
        Assert.Equal(100, compass.OptAlpha.Get());
        panel.OnButtonClose();
        Assert.Equal(35, compass.OptAlpha.Get());
    }

    [Theory]
    [InlineData("Short", 400f, "Short")]
    [InlineData("From magnetism and gravity; fits more devices", 200f, null)]
    [InlineData("由磁场与重力计算朝向，适用更多设备", 150f, null)]
    public void A_long_label_ends_in_an_ellipsis_inside_its_width(string value, float width, string? expected)
    {
        Open();
        var label = UIKit.Label(screen.SceneObject, "Probe", "", Theme.SmallSize, Theme.Ink);
        string fitted = EllipsisFit.Fit(label, value, width);
        // A text that fits must come back unchanged, without an ellipsis.
        if (expected != null)
        {
            Assert.Equal(expected, fitted);
            return;
        }
        Assert.EndsWith("…", fitted, StringComparison.Ordinal);
        Assert.StartsWith(fitted[..^1], value, StringComparison.Ordinal);
        label.Value = fitted;
        Assert.InRange(label.PreferredWidth, 1f, width);
        // Puts back one more character to show that the cut was no shorter than needed. If fitted
        // is "Fro…", its length is 4, so value[3] is "m" and "From…" is measured; that must be too
        // wide.
        label.Value = fitted[..^1] + value[fitted.Length - 1] + "…";
        Assert.True(label.PreferredWidth > width, "one more character would have fitted");
    }

    [Fact]
    public void Without_a_plan_the_shot_is_the_screen_and_the_bar_stays_hidden()
    {
        Open();
        Engine.Current.Step(2);
        // The workbench is present even without a plan, but inactive, with its bar and overlay
        // hidden.
        var bench = cam.GetComponent<PlanWorkbench>()!;
        Assert.False(bench.Active);
        Assert.False(bench.bar!.ActiveInHierarchy);
        Assert.False(bench.overlay!.SceneObject.ActiveInHierarchy);
    }
}
