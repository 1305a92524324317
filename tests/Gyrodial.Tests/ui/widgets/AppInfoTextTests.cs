/*
 * Checks that AppInfoText replaces a label's text with a value of the running application, such as
 * its version, name or GUID. Each test opens the application in a locale, then Shown builds a
 * label, steps the engine once and returns the label for comparison. The text already in the label
 * serves as the format for the value.
 */
using Gyrodial.Tests.ui.dialogs;

namespace Gyrodial.Tests.ui.widgets;

public class AppInfoTextTests : DialogTest
{
    Text Shown(string template, AppInfoText.Style style)
    {
        var o = RectTransform.Create("Info", Scene.screenLayer).SceneObject;
        var label = o.AddComponent<Text>();
        label.Value = template;
        // The style is assigned after the component is added but before the step, which is when
        // the finished text is expected.
        o.AddComponent<AppInfoText>().style = style;
        Engine.Current.Step();
        return label;
    }

    /// <summary>
    /// An empty template gives the bare value, otherwise the value replaces {0}. The template is
    /// translated too: "版本 {0}" becomes "Version 1.0.23" under en_GB.
    /// </summary>
    [Theory]
    [InlineData("zh_CN", "v{0}", AppInfoText.Style.VerString, "v1.0.23")]
    [InlineData("zh_CN", "", AppInfoText.Style.VerString, "1.0.23")]
    [InlineData("zh_CN", "", AppInfoText.Style.VerCode, "1023")]
    [InlineData("zh_CN", "版本 {0}", AppInfoText.Style.VerString, "版本 1.0.23")]
    [InlineData("en_GB", "版本 {0}", AppInfoText.Style.VerString, "Version 1.0.23")]
    [InlineData("en_GB", "", AppInfoText.Style.AppName, "Tianchi Luopan")]
    [InlineData("zh_TW", "", AppInfoText.Style.Company, "塔恩維克軟體工作室")]
    [InlineData("en_GB", "", AppInfoText.Style.Copyright, "© 2026 Tarnwick Software Studio")]
    [InlineData("zh_CN", "", AppInfoText.Style.Channel, "MI")]
    // Other braces in a format are text, not a fault.
    [InlineData("zh_CN", "{x} {0} {1}", AppInfoText.Style.VerCode, "{x} 1023 {1}")]
    // No style leaves the layout's text alone.
    [InlineData("zh_CN", "v{0}", AppInfoText.Style.None, "v{0}")]
    public void TheLabelShowsTheValueInItsFormat(string locale, string template, AppInfoText.Style style, string expected)
    {
        Open(locale);
        Game.UpdateAppInfo();
        Assert.Equal(expected, Shown(template, style).Value);
    }

    [Fact]
    public void GuidAndLanguageComeFromTheRunningApplication()
    {
        Open("zh_TW");
        string guid = Global.GetMember<Option>()!.Guid.Get().str;
        Assert.Matches("^[0-9a-f]{32}$", guid);
        Assert.Equal("ID " + guid, Shown("ID {0}", AppInfoText.Style.Guid).Value);
        Assert.Equal(Global.GetMember<LangManager>()!.GetDesc(), Shown("", AppInfoText.Style.Lang).Value);
    }
}
