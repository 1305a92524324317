using GyrodialApp;

namespace Gyrodial.Tests.compass;

public class ReadingLineFitTests
{
    [Theory]
    [InlineData(300f, 50f, 472f, 64f, 1f)]      // fits: as chosen
    [InlineData(590f, 50f, 472f, 64f, 0.8f)]    // too wide: clear of the rose
    [InlineData(400f, 86f, 472f, 64f, 0.744f)]  // too tall: clear of the next line
    [InlineData(944f, 128f, 472f, 64f, 0.5f)]   // both: the stricter
    public void A_reading_line_is_drawn_smaller_only_as_far_as_it_must(float w, float h, float free, float band, float scale) =>
        Assert.Equal(scale, ReadingLineFit.Scale(w, h, free, band), 3);
}
