/*
 * Follows a screenshot from the button press to the host's save request, watching what is drawn in
 * each frame. The scripted API level and permission answer decide whether a permission panel comes
 * first; the bar is then hidden, the frame is written to a temporary file, and save_media asks the
 * host to copy it. Other tests call SaveMedia or the request builders directly, to check the tips
 * and the JSON without taking a picture. Host.Commands records what was asked of the host, and
 * Tips() what the user was told.
 */
using Gyrodial.Tests.compass.camera;

namespace Gyrodial.Tests.compass.shot;

public sealed class ScreenShotTests : CameraTest
{
    /// <summary>
    /// The capture uses a fixed temporary name, so the existence of this file serves as the sign
    /// that a frame was written.
    /// </summary>
    string TempShot => FileManager.GetTempPath(ScreenshotMediaRequests.TEMP_NAME);

    /// <summary>
    /// Level 33 needs no permission, so the bar is hidden from the first frame. Level 0 spends one
    /// frame on the panel and one waiting, which delays the capture from the second frame to the
    /// third.
    /// </summary>
    public static TheoryData<int, (bool bar, bool panel, bool written)[]> Sequences => new()
    {
        // Per drawn frame after the press: bar shown, a permission panel drawn, capture written.
        { 33, [(false, false, false), (false, false, true), (true, false, true), (true, false, true)] },
        // The granted panel is drawn once more; the capture waits until it is gone.
        { 0, [(true, true, false), (false, false, false), (false, false, true), (true, false, true)] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void BarIsHiddenInTheCapturedFrameAndBackAfterTheSave(int api, (bool bar, bool panel, bool written)[] expected)
    {
        Host.IntAnswers["get_api"] = api;
        Host.IntAnswers["check_pub_dir"] = 1;
        Open();
        var frames = new List<(bool bar, bool panel, bool written)>();
        // Sampled when a frame has been drawn, so an entry tells what that picture contained. It
        // is a named function so that the same handler can be removed before the checks.
        void Drawn() => frames.Add((screen.panelBarEx!.ActiveInHierarchy, OpenPanel<PermissionPanel>() != null, File.Exists(TempShot)));
        Engine.Current.FrameDrawn += Drawn;
        // Drops what opening the screen sent, so the Single checks below see only commands caused
        // by the press.
        Host.Commands.Clear();

        screen.OnButtonShot();
        // The command stays in the list, so later steps find it again when the bar is already
        // back. Counting limits the check to the first step that sees it.
        int saves = 0;
        for (int i = 0; i < expected.Length; i++)
        {
            Engine.Current.Step();
            // The copy is asked for at the end of the frame after the capture, with the bar still hidden.
            if (Host.Commands.Any(c => c.cmd == "save_media") && saves++ == 0)
                Assert.Equal((false, true), (frames[^1].bar, frames[^1].written));
        }
        Engine.Current.FrameDrawn -= Drawn;

        Assert.Equal(expected, frames);
        Assert.Null(OpenPanel<PermissionPanel>());
        var png = File.ReadAllBytes(TempShot);
        // Decoding shows that the file is a complete image of the screen's full size, not just
        // that it exists.
        Assert.True(Texture2D.Decode(png, out _) is { Width: 640, Height: 960 });
        var request = JsonValue.Parse(Host.Commands.Single(c => c.cmd == "save_media").json)!;
        Assert.Equal(TempShot, request["path"]!.AsString);
        Assert.Equal(["path", "main", "sub", "fname", "pub", "scan"], request.Keys);
    }

    /// <summary>
    /// Result 0 is silent, and a code without a text of its own, such as 5, falls to the general
    /// message with its number. Only the success text has a placeholder, which takes the app name.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(1, "已保存至<Pictures/Tarnwick/{0}>")]
    [InlineData(-1, "找不到图片文件...")]
    [InlineData(-2, "保存失败！请检查修改存储权限是否被允许。")]
    [InlineData(-102, "请检查相册是否被授权操作。")]
    [InlineData(5, "发生未知错误:5")]
    public void EachSaveResultHasItsTip(int result, string? tip)
    {
        Host.IntAnswers["check_pub_dir"] = 1;
        Host.IntAnswers["save_media"] = result;
        Open();
        PlayerScreen.SaveMedia("/tmp/x.p", "png");
        var expected = tip == null ? [] : new List<string> { string.Format(tip, GApp.APP_NAME) };
        Assert.Equal(expected, Tips());
    }

    [Fact]
    public void MissingPublicFolderStopsBeforeTheCopy()
    {
        Host.IntAnswers["check_pub_dir"] = 0;
        Open();
        PlayerScreen.SaveMedia("/tmp/x.p", "png");
        // The folder check asks the host to create the folder. If the answer is still 0, one tip
        // is shown and the copy is not requested.
        Assert.Equal([ScreenshotMediaRequests.NoPubDirTip], Tips());
        Assert.DoesNotContain(Host.Commands, c => c.cmd == "save_media");
        var dir = JsonValue.Parse(Host.Commands.Single(c => c.cmd == "check_pub_dir").json)!;
        Assert.Equal("""{"pub":"Pictures","mkdir":true}""", dir.ToString());
    }

    /// <summary>
    /// Level 32 still asks, while 33 in the sequences above shows no panel. A refusal leaves the
    /// permission panel open and no file.
    /// </summary>
    [Theory]
    [InlineData(32, 1, true)]
    [InlineData(32, 0, false)]
    [InlineData(0, 1, true)]
    public void OldApiLevelsAskForTheStoragePermission(int api, int granted, bool captured)
    {
        Host.IntAnswers["get_api"] = api;
        Host.IntAnswers["check_permission"] = granted;
        Open();
        screen.OnButtonShot();
        Engine.Current.Step(4);
        Assert.Contains(Host.Commands, c => c.cmd == "check_permission" && c.json == ScreenshotMediaRequests.StoragePermission);
        Assert.Equal(captured, File.Exists(TempShot));
        Assert.Equal(!captured, OpenPanel<PermissionPanel>() != null);
        // The bar has to be visible after a refusal too, or the user would be left without its
        // buttons.
        Assert.True(screen.panelBarEx!.ActiveSelf);
    }

    [Fact]
    public void WithoutAHostTheShotIsWrittenAndNothingIsSaid()
    {
        Open();
        // A player without the host activity: every command answers its default.
        Application.Platform = "Windows";
        screen.OnButtonShot();
        Engine.Current.Step(4);
        Assert.True(File.Exists(TempShot));
        Assert.Empty(Tips());
        Assert.True(screen.panelBarEx!.ActiveSelf);
    }

    [Fact]
    public void ShotButtonInTheBarSavesTheShot()
    {
        Host.IntAnswers["check_pub_dir"] = 1;
        Host.IntAnswers["save_media"] = 1;
        Open();
        // Clicks the real button, found by its name under the play panel, so this covers the
        // wiring that direct calls to OnButtonShot skip.
        InputScript.Click(screen.panelPlay!.Find("Shot")!.RectTransform!);
        Engine.Current.Step(3);
        Assert.Single(Host.Commands, c => c.cmd == "save_media");
        Assert.True(screen.panelBarEx!.ActiveSelf);
    }

    [Fact]
    public void FileNameCarriesTheTimeWithChineseUnits()
    {
        // Single-digit parts show the padding, as 5 becomes 05, and the hour 13 shows the 24-hour
        // clock. The year keeps two digits.
        var time = new DateTime(2024, 5, 1, 13, 5, 9);
        Assert.Equal("截图24年05月01日13点05分09秒.png", ScreenshotMediaRequests.FileName(time, "png"));
        var request = ScreenshotMediaRequests.MediaRequest("/t/shot.p", "png", time);
        // The file name takes its extension from the argument and not from the path, which ends in
        // .p. The raw string has no interpolation, so the at sign holds the place of the app name
        // until Replace fills it in.
        Assert.Equal("""{"path":"/t/shot.p","main":"Tarnwick","sub":"@","fname":"截图24年05月01日13点05分09秒.png","pub":"Pictures","scan":true}""".Replace("@", GApp.APP_NAME),
            request.ToString());
    }
}
