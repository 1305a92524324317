/*
 * Covers the panels for transparency, sitting-text size and the offset switch. The two slider
 * panels truncate the slider's value, show it in a preview at once and store it when they close,
 * whichever way that happens. The offset panel differs: only OK writes its switch, and Cancel or
 * the back key discards it. Each case compares the stored value before leaving, after leaving and
 * after a restart.
 */
namespace Gyrodial.Tests.compass.options;

using Compass = GyrodialApp.Compass;

public class SliderPanelTests : PanelTest
{
    /// <summary>
    /// The fraction is cut, not rounded: 37.9 gives 37 and 99.99 gives 99. The slider limits the
    /// value first, so 3 becomes 10.
    /// </summary>
    [Theory]
    [InlineData(100, 37.9f, true, "透明度：37%", 37)]
    [InlineData(55, 99.99f, false, "透明度：99%", 99)]
    [InlineData(80, 100f, true, "透明度：100%", 100)]
    [InlineData(100, 3f, false, "透明度：10%", 10)] // below the slider's floor
    public void AlphaPreviewTruncatesAndClosingStoresIt(int stored, float moveTo, bool byBackKey, string preview, int expected)
    {
        Compass.OptAlpha.Write(stored, true);
        var panel = Open<OptAlphaPanel>();
        Assert.Equal(stored, panel.slider!.Value);
        Assert.Equal($"透明度：{stored}%", panel.textPreview!.Value);

        // Assigning the value must refresh the preview immediately, as no frame is stepped before
        // the checks.
        panel.slider.Value = moveTo;
        Assert.Equal(preview, panel.strPreview);
        Assert.Equal(preview, panel.textPreview.Value);
        Assert.Equal(stored, Compass.OptAlpha.Get()); // the face changes only on close

        if (byBackKey) BackKey();
        else Click(panel, "ButtonClose");
        Assert.True(panel.IsDestroyed);
        Assert.Equal(expected, Compass.OptAlpha.Get());
        Assert.Equal(expected, Reload().OptAlpha.Get());
    }

    [Fact]
    public void DraggingTheAlphaSliderUpdatesThePreview()
    {
        var panel = Open<OptAlphaPanel>();
        var track = Part(panel, "Track");
        // A click at the far left of the track asks for the lowest value, which is the floor of 10
        // and not 0.
        InputScript.Click(InputScript.PointOf(track, 0f, 0.5f));
        Assert.Equal(10, panel.slider!.Value);
        Assert.Equal("透明度：10%", panel.textPreview!.Value);
    }

    /// <summary>
    /// The size is truncated first, then the tag is three quarters of it, truncated again: 40.6
    /// gives 40 and 30, and 45 gives 33.75 and so 33.
    /// </summary>
    [Theory]
    [InlineData(45, 40.6f, 40, 30)]
    [InlineData(45, 45f, 45, 33)]
    [InlineData(30, 72f, 72, 54)]
    [InlineData(60, 24.99f, 24, 18)]
    public void MountainPreviewLooksLikeTheSittingTextAndClosingStoresTheSize(int stored, float moveTo, int size, int tag)
    {
        Compass.MoutainSize.Write(stored, true);
        var panel = Open<OptMoutainPanel>();
        Assert.Equal(stored, panel.slider!.Value);
        Assert.Equal(stored, panel.textPreview!.FontSize);

        panel.slider.Value = moveTo;
        Assert.Equal(size, panel.textPreview.FontSize);
        Assert.Equal($"坐山 360.0° <size={tag}>正北</size>", panel.strPreview);
        Assert.Equal(panel.strPreview, panel.textPreview.Value);
        // The preview changes only its own text; the compass keeps the old size until the panel
        // closes.
        Assert.Equal(stored, Compass.MoutainSize.Get());

        Click(panel, "ButtonClose");
        Assert.True(panel.IsDestroyed);
        Assert.Equal(size, Compass.MoutainSize.Get());
        Assert.Equal(size, Reload().MoutainSize.Get());
    }

    [Fact]
    public void MountainPreviewIsFilledEvenWhenTheStoredSizeIsTheSlidersFloor()
    {
        // With the stored size already at the slider's floor, setting the slider may change
        // nothing. The preview therefore has to be filled on opening, without waiting for a
        // change.
        Compass.MoutainSize.Write(24, true);
        var panel = Open<OptMoutainPanel>();
        Assert.Equal("坐山 360.0° <size=18>正北</size>", panel.textPreview!.Value);
    }

    // Stored switch, whether the user flips it, how they leave, and what must be stored.
    [Theory]
    [InlineData(false, true, "ButtonOK", true)]
    [InlineData(true, true, "ButtonOK", false)]
    [InlineData(true, false, "ButtonOK", true)]
    [InlineData(false, true, "ButtonCancel", false)]
    [InlineData(true, true, "back", true)]
    public void OffsetSwitchIsWrittenOnlyByOK(bool stored, bool flip, string leave, bool expected)
    {
        Compass.OptOffset.Write(stored, true);
        var panel = Open<OptOffsetPanel>();
        Assert.Equal(stored, panel.toggle!.IsOn);
        if (flip) Click(panel, "ToggleOffset");
        // Flipping the switch is still pending here, whichever way the panel is left.
        Assert.Equal(stored, Compass.OptOffset.Get());

        // "back" is a marker for the back key; the other values are names of buttons in the panel.
        if (leave == "back") BackKey();
        else Click(panel, leave);
        Assert.True(panel.IsDestroyed);
        Assert.Equal(expected, Compass.OptOffset.Get());
        Assert.Equal(expected, Reload().OptOffset.Get());
    }
}
