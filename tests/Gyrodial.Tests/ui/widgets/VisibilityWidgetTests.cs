/*
 * Checks the widgets that hide their element at start when a condition fails (channel, platform or
 * an answer from the host), and the VarToggle that ties a toggle to a stored variable. Stays adds
 * a widget to a fresh element, steps once and tells whether the element is still active. The
 * conditions must therefore be set before Stays is called.
 */
using Gyrodial.Tests.ui.dialogs;

namespace Gyrodial.Tests.ui.widgets;

public class VisibilityWidgetTests : DialogTest
{
    public VisibilityWidgetTests() => Open();

    bool Stays(Action<SceneObject> add)
    {
        var o = RectTransform.Create("Element", Scene.screenLayer).SceneObject;
        add(o);
        Engine.Current.Step();
        return o.ActiveSelf;
    }

    /// <summary>
    /// One matching channel is enough to stay, and an empty list matches none, so it hides the
    /// element.
    /// </summary>
    [Theory]
    [InlineData(new[] { "MI", "HW" }, true)]
    [InlineData(new[] { "HW" }, false)]
    [InlineData(new string[0], false)]
    public void ChannelUIKeepsTheElementForItsChannels(string[] channels, bool stays) =>
        Assert.Equal(stays, Stays(o => o.AddComponent<ChannelUI>().channels = channels));

    /// <summary>
    /// An element meant for Android also stays on Linux, as the third case shows; the names are not
    /// simply compared.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Android" }, "Android", true)]
    [InlineData(new[] { "iOS", "Windows" }, "Android", false)]
    [InlineData(new[] { "Android" }, "Linux", true)]
    [InlineData(new[] { "Windows" }, "Windows", true)]
    public void VisibleUIKeepsTheElementOnItsPlatforms(string[] platforms, string os, bool stays)
    {
        Application.Platform = os;
        Assert.Equal(stays, Stays(o => o.AddComponent<VisibleUI>().platforms = platforms));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void VisibleKeyUIAndWxShareFollowTheHostsAnswer(int? answer, bool stays)
    {
        // Null leaves the host without a prepared answer, and the elements then stay. Of the
        // answers given, 1 keeps them while 0 and 2 hide them, so a nonzero value is not enough.
        if (answer is int a)
        {
            Host.IntAnswers["has_store"] = a;
            Host.IntAnswers["is_wx_install"] = a;
        }
        Assert.Equal(stays, Stays(o => o.AddComponent<VisibleKeyUI>().key = "has_store"));
        Assert.Equal(stays, Stays(o => o.AddComponent<ConditionUI>().style = ConditionUI.Style.WxShare));
        Assert.True(Stays(o => o.AddComponent<ConditionUI>().style = ConditionUI.Style.None));
    }

    [Fact]
    public void VarToggleShowsTheValueAndStoresEveryChange()
    {
        var compass = Global.GetMember<Compass>() ?? Global.AddMember<Compass>()!;
        // Set before the toggle exists, so finding it on later proves that it was read from the
        // variable.
        compass.OptLock.Write(true);
        var rt = RectTransform.Create("Lock", Scene.screenLayer);
        rt.SizeDelta = new Vector2(200, 80);
        rt.SceneObject.AddComponent<Image>();
        var toggle = rt.SceneObject.AddComponent<Toggle>();
        rt.SceneObject.AddComponent<VarToggle>().varName = Compass.VAR_OPT_LOCK;
        Settle();
        Assert.True(toggle.IsOn);

        InputScript.Click(rt);
        Assert.False(compass.OptLock.Get());
        // After the restart Compass is fetched anew, so a false value must come from storage and
        // not from the old object.
        Restart();
        Assert.False((Global.GetMember<Compass>() ?? Global.AddMember<Compass>()!).OptLock.Get());
    }
}
