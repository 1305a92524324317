/*
 * Checks how the open dialog reports its outcome as a ChooserAnswer: whether a dialog was shown,
 * and the chosen path or null. The portal tests start a private bus, with or without a FakePortal
 * on it, and call PortalFileChooser directly. The program tests go through DesktopFileChooser with
 * a dead bus address, so the shell scripts written by Program decide the answer. Scripts live in a
 * temporary folder made for the test and deleted in Dispose.
 */
namespace Gyrodial.Desktop.Tests;

/// <summary>The desktop's open dialog: a stand-in portal on a private bus, and stand-in zenity/kdialog programs.</summary>
public sealed class FileChooserTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("chooser-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The columns are response code, uris, shown and path. The first row also checks unescaping,
    /// as %20 must come back as a space. The last one has a uri that is not a local file: the
    /// dialog counts as shown, but there is no path to give.
    /// </summary>
    public static TheoryData<uint, string[], bool, string?> Responses => new()
    {
        { 0, ["file:///home/me/Pictures/plan%20one.png"], true, "/home/me/Pictures/plan one.png" },
        { 1, [], true, null },        // cancelled: shown, nothing chosen
        { 2, [], false, null },       // ended otherwise: the next way is tried
        { 0, ["https://example.org/plan.png"], true, null },
    };

    [Theory]
    [MemberData(nameof(Responses))]
    public async Task The_portal_answers_through_its_request_object(uint code, string[] uris, bool shown, string? path)
    {
        using var bus = new PrivateBus();
        using var portal = FakePortal.Start(bus.Address, code, uris);
        // The portal must own its name before this call, which FakePortal.Start sees to by
        // blocking until then.
        var answer = await PortalFileChooser.TryChooseAsync(bus.Address, "Open a floor plan", dir);
        Assert.Equal(new GyrodialApp.ChooserAnswer(shown, path), answer);
        Assert.Equal("Open a floor plan", portal.Title);
        Assert.Contains("image/png", portal.Patterns);
        Assert.Contains("*.jpeg", portal.Patterns);
    }

    [Fact]
    public async Task No_portal_on_the_bus_is_no_dialog()
    {
        using var bus = new PrivateBus();
        Assert.Equal(new GyrodialApp.ChooserAnswer(false, null), await PortalFileChooser.TryChooseAsync(bus.Address, "t", ""));
        // A null address, meaning no bus at all, must give the same answer as a bus without a
        // portal, not an exception.
        Assert.Equal(new GyrodialApp.ChooserAnswer(false, null), await PortalFileChooser.TryChooseAsync(null, "t", ""));
    }

    /// <summary>
    /// Writes a shell script under the given name and returns its full path. The execute bit is set
    /// because the chooser starts the file itself, and the shebang line picks the shell.
    /// </summary>
    string Program(string name, string script)
    {
        string path = Path.Combine(dir, name);
        File.WriteAllText(path, "#!/bin/sh\n" + script + "\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    [Theory]
    [InlineData("echo /srv/plans/a.png; exit 0", "", true, "/srv/plans/a.png")]
    [InlineData("exit 1", "", true, null)]                          // cancelled
    [InlineData("exit 255", "echo /b.jpg", true, "/b.jpg")]         // no display for the first: the second
    [InlineData("exit 255", "exit 255", false, null)]
    public async Task The_programs_are_tried_in_turn(string first, string second, bool shown, string? path)
    {
        // Nothing listens at this bus address, so the portal way fails and the programs get their
        // turn. The third program does not exist: when both scripts exit with 255, the chooser
        // must get past it and still answer (false, null).
        var chooser = new DesktopFileChooser
        {
            BusAddress = "unix:path=" + Path.Combine(dir, "no-bus"),
            Programs = [Program("zenity", first), Program("kdialog", second), Path.Combine(dir, "not-installed")],
        };
        Assert.Equal(new GyrodialApp.ChooserAnswer(shown, path), await chooser.ChooseAsync());
    }
}
