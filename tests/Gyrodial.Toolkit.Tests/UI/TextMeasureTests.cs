/*
 * Checks which text changes count as digits only, and that a label changed after being measured
 * reports the same sizes as a label made with the new text. The first theory calls
 * TextLayout.SameButDigits directly, while the second compares two labels from Make.
 */
using Label = Gyrodial.Toolkit.Text;

namespace Gyrodial.Toolkit.Tests.UI;

/// <summary>A label measured again after its text changed reports what a new label would.</summary>
public sealed class TextMeasureTests
{
    public TextMeasureTests() => Engine.CreateHeadless(640, 960);

    static Label Make(string value)
    {
        var rt = RectTransform.Create("label", new SceneObject("canvas"));
        rt.SizeDelta = new Vector2(120, 60);
        var t = rt.SceneObject.AddComponent<Label>();
        t.FontSize = 45;
        t.Value = value;
        return t;
    }

    /// <summary>
    /// With rich text on, a digit inside a tag must match, so size 33 against 34 fails; with it off
    /// the tag is plain text and passes. "1.5" and "10.5" fail because their characters no longer
    /// line up.
    /// </summary>
    [Theory]
    [InlineData("向坤 222.0°", "向坤 223.5°", true, true)]
    [InlineData("偏 −3.0°", "偏 +3.0°", true, false)]
    [InlineData("<size=33>西南</size> 10", "<size=33>西南</size> 99", true, true)]
    [InlineData("<size=33>西南</size>", "<size=34>西南</size>", true, false)]
    [InlineData("<size=33>西南</size>", "<size=34>西南</size>", false, true)]
    [InlineData("1.5", "10.5", true, false)]
    [InlineData("a1", "b1", true, false)]
    [InlineData("7", "x", true, false)]
    public void OnlyDigitsOutsideTagsMayDiffer(string a, string b, bool richText, bool same) =>
        Assert.Equal(same, TextLayout.SameButDigits(a, b, richText));

    [Theory]
    [InlineData("坐艮 42.0° <size=33>东北</size>", "坐艮 47.5° <size=33>东北</size>")]
    [InlineData("<size=20>1</size>0 m", "<size=40>1</size>0 m")]
    [InlineData("12 34", "1234 5")]
    [InlineData("99999999999999", "11111111111111")]
    public void AChangedLabelMeasuresAsANewOne(string before, string after)
    {
        var label = Make(before);
        // These reads make the label measure the old text first, so a stale result would show up
        // after the change.
        _ = label.LineCount;
        _ = label.PreferredWidth;
        label.Value = after;
        var fresh = Make(after);
        Assert.Equal(fresh.PreferredWidth, label.PreferredWidth);
        Assert.Equal(fresh.PreferredHeight, label.PreferredHeight);
        Assert.Equal(fresh.LineCount, label.LineCount);
    }
}
