/*
 * Drives the player screen in a headless engine and checks what its two reading lines show and how
 * the face turns. Each screen test calls Open first, which makes the engine and then has
 * CompassRig build the compass and screen held in the fields. Input then comes in as a direct
 * rotation, a heading or motion update, a key or a click, and the asserts read the screen's own
 * components. Where a change shows only after the screen has updated, the test steps the engine
 * before it looks. Two tests check the rounding and tag helpers alone, without a screen.
 */
using Gyrodial.Tests.Support;
using Gyrodial.TestSupport;

namespace Gyrodial.Tests.compass;

/// <summary>The reading lines as a practitioner reads them: steady slots, the hold, keyboard turns in manual mode.</summary>
public sealed class ReadingTests : AppTest
{
    Compass compass = null!;
    PlayerScreen screen = null!;

    /// <summary>
    /// The defaults give a flat, unlocked compass in automatic mode. The engine must exist before
    /// the rig is built, and until this has run the compass and screen fields are null.
    /// </summary>
    void Open(bool auto = true, bool locked = false, bool disc = false)
    {
        Engine.CreateHeadless(640, 960);
        (compass, screen) = CompassRig.Build(disc, auto, locked);
    }

    /// <summary>
    /// Turns the compass transform directly, past any heading or key handling, then steps one frame
    /// so the reading lines pick up the new angle. The tests that use it open in manual mode.
    /// </summary>
    void FaceAt(float degrees)
    {
        var player = screen.GetComponent<Player2D>()!;
        player.transformCompass!.RotationZ = degrees;
        Engine.Current.Step();
    }

    /// <summary>
    /// Lists the rectangles in reading order: mountain, degree cells, direction. Two calls can then
    /// be compared as whole lists, and a single moved cell fails the test.
    /// </summary>
    static List<Rect> SlotRects(ReadingLine line) =>
        [line.textMoutain!.RectTransform!.Rect, .. line.cellsDegrees.Select(c => c.RectTransform!.Rect), line.textDirection!.RectTransform!.Rect];

    [Theory]
    // Face angle, then what the facing line's three slots show and the sitting line's degrees.
    [InlineData(7.6f, "向癸", "7.6°", "北偏东", "187.6°")]
    [InlineData(22.4f, "向癸", "22.4°", "北偏东", "202.4°")]
    [InlineData(22.6f, "向丑", "22.6°", "东北偏北", "202.6°")]
    [InlineData(187.6f, "向丁", "187.6°", "南偏西", "7.6°")]
    [InlineData(0f, "向子", "0.0°", "正北", "180.0°")]
    public void Slots_keep_their_place_whatever_the_reading(float face, string moutain, string degrees, string direction, string sitting)
    {
        Open(auto: false);
        var up = screen.textDegreeUp!.GetComponent<ReadingLine>()!;
        var dn = screen.textDegreeDn!.GetComponent<ReadingLine>()!;
        // The places are first taken at a reading with three whole digits. The shorter readings
        // that follow, such as 7.6°, must leave the same rectangles, unused cells included.
        FaceAt(111.1f);
        var placeUp = SlotRects(up);
        var placeDn = SlotRects(dn);

        FaceAt(face);
        Assert.Equal(moutain, up.textMoutain!.Value);
        Assert.Equal(degrees, string.Concat(up.cellsDegrees.Select(c => c.Value)));
        Assert.Equal($"<size=33>{direction}</size>", up.textDirection!.Value);
        Assert.Equal(sitting, string.Concat(dn.cellsDegrees.Select(c => c.Value)));
        Assert.Equal(placeUp, SlotRects(up));
        Assert.Equal(placeDn, SlotRects(dn));
        // The degree sign and the tenths keep their cells: the number grows to the left only.
        Assert.Equal("°", up.cellsDegrees[^1].Value);
        // The last cell holds the degree sign, so the one before it holds the tenths: for "7.6°"
        // that is "6".
        Assert.Equal(degrees[^2].ToString(), up.cellsDegrees[^2].Value);
        // The whole line is still there as one text, for whoever reads it so; only the slots draw.
        Assert.StartsWith(moutain + " " + degrees, screen.textDegreeUp.Value);
        Assert.False(screen.textDegreeUp.Enabled);
    }

    [Theory]
    // Language and mountain-text size: the slots stay in order, the digit cells equally wide, and the
    // line inside its box between the rose and the hold button (shrunk to fit when it would not).
    [InlineData("zh_CN", 20, true)]
    [InlineData("zh_CN", 45, true)]
    [InlineData("zh_CN", 80, false)]
    [InlineData("en_US", 20, true)]
    [InlineData("en_US", 45, false)]
    public void Slots_fit_their_box_with_equal_digit_cells(string lang, int size, bool fullSize)
    {
        if (lang != "zh_CN")
        {
            Host.StrAnswers["get_language"] = lang;
            Global.AddMember<LangManager>();
        }
        Open();
        compass.MoutainSize.Write(size);
        // The new size has to pass through the engine's update before the slots and font sizes are
        // measured.
        Engine.Current.Step(2);
        foreach (var line in new[] { screen.textDegreeUp!, screen.textDegreeDn! }.Select(t => t.GetComponent<ReadingLine>()!))
        {
            // Cells at most 1.5 wide are dropped as empty, which leaves those that have room for a
            // character.
            var cells = line.cellsDegrees.Select(c => c.RectTransform!.Rect).Where(r => r.Width > 1.5f).ToList();
            Assert.Equal(6, cells.Count); // 3 5 9 . 9 °
            // Indexes 0, 1, 2 and 4 are the digits. Index 3 is the point and 5 the degree sign,
            // and these may have other widths.
            foreach (int i in new[] { 1, 2, 4 }) Assert.Equal(cells[0].Width, cells[i].Width, 3);
            for (int i = 1; i < line.Slots.Length; i++) Assert.True(line.Slots[i].Left > line.Slots[i - 1].Right);
            // Slot positions are measured from the middle of the box, so the line may reach half
            // of ReadingWidth to either side. The 0.01 allows for float error when a shrunk line
            // just fills it.
            Assert.InRange(line.Slots[0].Left, -CompassScreenKit.ReadingWidth / 2 - 0.01f, 0);
            Assert.InRange(line.Slots[^1].Right, 0, CompassScreenKit.ReadingWidth / 2 + 0.01f);
            Assert.Equal(fullSize, line.Fit == 1f);
            // When the line shrinks, its font must shrink by the same factor. At size 80 with a
            // Fit below 1, the mountain text is drawn at 80 times Fit.
            Assert.Equal(size * line.Fit, line.textMoutain!.FontSize, 3);
        }
        // Both lines share their slots, so 向 and 坐 stand over each other.
        var up = screen.textDegreeUp!.GetComponent<ReadingLine>()!;
        var dn = screen.textDegreeDn!.GetComponent<ReadingLine>()!;
        Assert.Equal(up.Slots, dn.Slots);
    }

    /// <summary>
    /// Half of 33 is 16.5 and the tag must carry the whole number 16. A tag without a size comes
    /// back unchanged.
    /// </summary>
    [Theory]
    [InlineData("<size=33>", 0.5f, "<size=16>")]
    [InlineData("<size=33>", 1f, "<size=33>")]
    [InlineData("<b>", 0.5f, "<b>")]
    public void Size_tags_shrink_with_the_line(string tag, float scale, string expected) =>
        Assert.Equal(expected, ReadingLine.ScaledTag(tag, scale));

    /// <summary>
    /// Rounding to tenths comes before the wrap: 359.95 rounds to 360.0 and must read 0.0, while
    /// 359.94 stays at 359.9.
    /// </summary>
    [Theory]
    [InlineData(359.94f, "359.9")]
    [InlineData(359.95f, "0.0")]
    [InlineData(359.99f, "0.0")]
    [InlineData(0f, "0.0")]
    [InlineData(0.04f, "0.0")]
    [InlineData(0.05f, "0.1")]
    [InlineData(179.96f, "180.0")]
    public void Degrees_show_rounded_without_a_full_turn(float degrees, string shown) =>
        Assert.Equal(shown, PlayerScreen.ShownDegrees(degrees).ToString("N1", System.Globalization.CultureInfo.InvariantCulture));

    [Fact]
    public void A_face_just_short_of_north_reads_zero_on_north()
    {
        Open(auto: false);
        // The mountain and the number must agree after rounding: 359.97 reads 0.0 on 子, and the
        // opposite 179.97 reads 180.0 on 午.
        FaceAt(359.97f);
        Assert.StartsWith("向子 0.0°", screen.textDegreeUp!.Value);
        Assert.StartsWith("坐午 180.0°", screen.textDegreeDn!.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Hold_freezes_face_and_reading_until_released(bool disc)
    {
        Open(disc: disc);
        screen.UpdateHeading(30);
        Engine.Current.Step();
        string reading = screen.textDegreeUp!.Value;
        var player = screen.mPlayer!;

        InputScript.Tap(PlayerScreen.HoldKey);
        Assert.True(screen.mHold);
        // A new heading and a tilt arrive during the hold. Three frames then give them time to
        // show if the hold let them through.
        screen.UpdateHeading(90);
        screen.UpdateMotion(0, 20, 10);
        Engine.Current.Step(3);
        Assert.Equal(30f, Compass.CalcAngle(player.GetCompassDegree()), 3);
        Assert.Equal(reading, screen.textDegreeUp.Value);
        Assert.Equal(PlayerScreen.HeldColor, screen.textDegreeUp.Color);
        Assert.Equal(Theme.Cinnabar, screen.imageHold!.Color);
        Assert.False(screen.RotateScript!.Enabled);

        // No heading is sent after the release, so the 90 that came in during the hold must have
        // been kept and be applied now.
        screen.OnButtonHold();
        Engine.Current.Step();
        Assert.Equal(90f, Compass.CalcAngle(player.GetCompassDegree()), 3);
        Assert.StartsWith("向卯 90.0°", screen.textDegreeUp.Value);
        Assert.NotEqual(PlayerScreen.HeldColor, screen.textDegreeUp.Color);
        Assert.True(screen.RotateScript.Enabled);
    }

    [Fact]
    public void The_hold_button_on_the_bar_holds()
    {
        Open();
        var button = screen.imageHold!.RectTransform!;
        InputScript.Click(button);
        Assert.True(screen.mHold);
        // The same button toggles: the second click has to end the hold that the first began.
        InputScript.Click(button);
        Assert.False(screen.mHold);
    }

    [Theory]
    // Flat or disc, locked, whether → → ← is tapped instead of one tap, the key (+1 →, −1 ←) with
    // Shift and Ctrl, and the face this leaves from 0.
    [InlineData(false, false, false, 1f, false, false, 1f)]
    [InlineData(false, false, false, 1f, true, false, 0.1f)]
    [InlineData(false, false, false, 1f, false, true, 15f)]
    [InlineData(false, false, false, -1f, false, false, 359f)]
    [InlineData(false, false, false, -1f, false, true, 345f)]
    [InlineData(true, false, true, 1f, false, false, 1f)]
    [InlineData(false, true, false, 1f, false, false, 0f)]
    public void Arrows_turn_the_face_in_manual_mode(bool disc, bool locked, bool twice, float direction, bool shift, bool ctrl, float expected)
    {
        Open(auto: false, locked: locked, disc: disc);
        int taps = twice ? 2 : 1;
        // A plain tap turns 1°, with Shift 0.1° and with Ctrl 15°. Turning left from 0 wraps, so
        // Ctrl and ← give 345.
        for (int i = 0; i < taps; i++) InputScript.Tap(direction > 0 ? Key.Right : Key.Left, shift, ctrl);
        // Two taps right and one left leave 1 + 1 − 1 = 1°, which shows that the taps add up and
        // that the directions cancel.
        if (twice) InputScript.Tap(Key.Left);
        Assert.Equal(expected, Compass.CalcAngle(screen.mPlayer!.GetCompassDegree()), 3);
    }

    [Fact]
    public void Arrows_do_not_turn_the_face_in_automatic_mode_or_under_a_panel()
    {
        Open(auto: true);
        InputScript.Tap(Key.Right);
        Assert.Equal(0f, screen.mPlayer!.GetCompassDegree(), 3);

        // Manual mode would let the arrow work, so from here only the open panel can be what stops
        // it.
        compass.OptAuto.Write(false);
        UIManager.ShowPanel("OptMenuPanel");
        Engine.Current.Step();
        InputScript.Tap(Key.Right);
        Assert.Equal(0f, Compass.CalcAngle(screen.mPlayer.GetCompassDegree()), 3);
    }

    [Fact]
    public void A_held_arrow_repeats()
    {
        Open(auto: false);
        // The key stays down across all the frames below, unlike a Tap, so the repeat can start.
        Input.InjectKey(Key.Right, true);
        Engine.Current.Step(60); // a second at 60 frames a second
        Input.InjectKey(Key.Right, false);
        Engine.Current.Step();
        float turned = Compass.CalcAngle(screen.mPlayer!.GetCompassDegree());
        Assert.InRange(turned, 5f, 10f); // one at the press, then repeats after the delay
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_offset_badge_is_greyed_with_a_note_in_manual_mode(bool auto)
    {
        Open(auto: auto);
        compass.OptOffset.Write(true);
        Assert.True(screen.panelInfoEx!.ActiveSelf);
        Assert.Equal(!auto, screen.textInfoNote!.SceneObject.ActiveSelf);
        // The red channel tells the two looks apart: above 0.6 is the normal badge, at or below it
        // the greyed one.
        Assert.Equal(auto, screen.imageInfoEx!.Color.R > 0.6f);
        // The mode is switched while the badge is showing, and the note must follow at once, with
        // no frame stepped between.
        compass.OptAuto.Write(!auto);
        Assert.Equal(auto, screen.textInfoNote.SceneObject.ActiveSelf);
    }
}
