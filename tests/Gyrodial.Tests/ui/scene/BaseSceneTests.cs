/*
 * Covers the scene services that pages rely on: screen scaling, the panel stack and back key,
 * masks and tips, host events and opening links. Open creates a headless engine of a chosen window
 * size with a scene and a screen that counts back keys, then steps a frame so that sizes are
 * settled. Tests act on that scene through ShowPanel, ShowMask, ShowFloat, injected keys or static
 * calls, and step frames where a result takes time. Network.Override is static, so tests that set
 * it reset it in a finally block.
 */
using Gyrodial.Tests.Support;

namespace Gyrodial.Tests.ui.scene;

public sealed class BaseSceneTests : AppTest
{
    BaseScene Open(int width = 640, int height = 960)
    {
        Engine.CreateHeadless(width, height);
        var scene = SceneBuilder.Create<BaseScene>("Test");
        var screen = UIKit.Fill(scene.screenLayer!, "Screen");
        screen.SceneObject.AddComponent<CountingScreen>();
        Engine.Current.Step();
        return scene;
    }

    /// <summary>
    /// Counts the back keys that get past the panels to the screen.
    /// </summary>
    sealed class CountingScreen : BaseScreen
    {
        public int backs;
        public override void OnKeyBack() => backs++;
    }

    /// <summary>
    /// The reference size is 640 by 960. A window narrower than that ratio matches the width: 1080
    /// / 640 = 1.6875, and 1920 / 1.6875 = 1137.78. Others match the height: 1080 / 960 = 1.125,
    /// and 1920 / 1.125 = 1706.67.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 640f, 1137.78f, 1.6875f, 0f)]
    [InlineData(768, 1024, 720f, 960f, 1.0667f, 1f)]
    [InlineData(640, 960, 640f, 960f, 1f, 1f)]
    [InlineData(1920, 1080, 1706.67f, 960f, 1.125f, 1f)]
    public void ScreenScaleFollowsTheAspect(int w, int h, float uiW, float uiH, float scale, float match)
    {
        var scene = Open(w, h);
        Assert.Equal(uiW, scene.sizeUI.X, 1);
        Assert.Equal(uiH, scene.sizeUI.Y, 1);
        Assert.Equal(scale, scene.fScale, 3);
        Assert.Equal(match, scene.GetComponentInParent<CanvasScaler>()!.MatchWidthOrHeight);
    }

    [Fact]
    public void ResizingTheWindowKeepsTheScaleRight()
    {
        // The scene opens at 640 by 960 with scale 1, so the values below can come only from a new
        // calculation after the resize.
        var scene = Open();
        Engine.Current.Headless!.Resize(1080, 1920);
        Engine.Current.Step();
        Assert.Equal(1.6875f, scene.fScale, 3);
        Assert.Equal(1137.78f, scene.sizeUI.Y, 1);
    }

    [Fact]
    public void BackKeyClosesPanelsNewestFirstThenReachesTheScreen()
    {
        var scene = Open();
        // Templates are registered under "Panels/" plus the name that ShowPanel is given.
        Templates.Register("Panels/PlainPanel", () =>
        {
            var rt = RectTransform.Create("PlainPanel");
            rt.SceneObject.AddComponent<BasePanel>();
            return rt.SceneObject;
        });
        var first = scene.ShowPanel<BasePanel>("PlainPanel")!;
        var second = scene.ShowPanel<BasePanel>("PlainPanel")!;
        Engine.Current.Step();
        // The newest panel is at index 0, which is the one the back key closes first.
        Assert.Same(second, BasePanel.stackPanels[0]);

        Input.InjectKeyTap(Key.Escape);
        Engine.Current.Step(2);
        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);

        Input.InjectKeyTap(Key.Escape);
        Engine.Current.Step(2);
        Assert.True(first.IsDestroyed);
        var screen = (CountingScreen)scene.GetScreen()!;
        // Both keys so far were used up by panels, one each; the screen gets the key once the
        // stack is empty.
        Assert.Equal(0, screen.backs);

        Input.InjectKeyTap(Key.Escape);
        Engine.Current.Step();
        Assert.Equal(1, screen.backs);
    }

    [Fact]
    public void PanelNameDefaultsToItsClassAndAMissingTemplateShowsNothing()
    {
        var scene = Open();
        Templates.Register("Panels/BasePanel", () =>
        {
            var rt = RectTransform.Create("BasePanel");
            rt.SceneObject.AddComponent<BasePanel>();
            return rt.SceneObject;
        });
        // Without a name the class name is used, so this finds "Panels/BasePanel".
        Assert.NotNull(scene.ShowPanel<BasePanel>());
        Assert.Null(scene.ShowPanel<BasePanel>("NoSuchPanel"));
    }

    [Fact]
    public void TipReplacesAMaskAndAMaskIsReused()
    {
        var scene = Open();
        var mask = scene.ShowMask("上传中", 5f, "MaskTips")!;
        // Lets the mask's clock run, so that the zero checked below shows that reuse restarts it.
        Engine.Current.Step(10);
        var again = scene.ShowMask("再等等", 2f, "MaskTips")!;
        Assert.Same(mask, again);
        Assert.Equal(0f, again.deltaTime);
        Assert.Equal(2f, again.timeOut);
        Assert.Equal("再等等", again.textTips!.Value);

        scene.ShowFloat("完成", "FloatTips");
        // No frame has passed: the tip removes the mask at once and is the one child left on the
        // layer.
        Assert.True(mask.IsDestroyed);
        Assert.Single(scene.floatLayer!.Children);
        Assert.NotNull(scene.floatLayer.Children[0].GetComponent<BaseFloat>());
    }

    [Fact]
    public void TipEndsAfterItsTimeOut()
    {
        var scene = Open();
        scene.ShowFloat("提示", "FloatTips");
        var tip = scene.floatLayer!.Children[0];
        // The tip must outlive 60 frames and be gone by 80, so its time-out lies between 1 and
        // about 1.33 seconds.
        Engine.Current.Step(60); // one second at 60 frames
        Assert.False(tip.IsDestroyed);
        Engine.Current.Step(20);
        Assert.True(tip.IsDestroyed);
    }

    [Fact]
    public void ClearMaskRemovesMasksAtOnce()
    {
        var scene = Open();
        scene.ShowMask("请稍候", 10f, "MaskTips");
        scene.ClearMask();
        // Checked without stepping a frame, since the masks must leave the layer immediately.
        Assert.Empty(scene.floatLayer!.Children);
    }

    /// <summary>
    /// A missing "data" arrives as an empty string, and a number arrives as its text.
    /// </summary>
    [Theory]
    [InlineData("""{"name":"show_float"}""", "show_float", "")]
    [InlineData("""{"name":"resp_pick_album","data":"abc"}""", "resp_pick_album", "abc")]
    [InlineData("""{"name":"n","data":12}""", "n", "12")]
    public void HostEventsBecomeSceneEvents(string json, string name, string data)
    {
        var scene = Open();
        var probe = SceneFixture.AddProbe(scene.screenLayer!, "probe");
        PlatformUtils.OnPlatEvent(json);
        // Fails on a second event as well as on none, so one host call must raise exactly one
        // scene event.
        var evt = Assert.Single(probe.Events);
        Assert.Equal(name, evt.name);
        Assert.Equal(data, evt.value);
    }

    [Fact]
    public void OpenUrlRefusesSchemesOtherThanWeb()
    {
        Open();
        // The network is forced on so that the refusal comes from the scheme and not from a
        // missing connection.
        Network.Override = true;
        try
        {
            UIManager.OpenURL("file:///etc/passwd");
            UIManager.OpenURL("javascript:alert(1)");
            Assert.Equal(2, Warnings.Count(w => w.Contains("OpenURL refused")));
        }
        finally
        {
            Network.Override = null;
        }
    }

    [Fact]
    public void OpenUrlWithoutNetworkShowsTheTip()
    {
        var scene = Open();
        Network.Override = false;
        // The tip appears during the call itself, so it can be read after the override is reset
        // and without a frame.
        try { UIManager.OpenURL("https://example.org/"); }
        finally { Network.Override = null; }
        var tip = scene.floatLayer!.Children[0].GetComponent<BaseFloat>()!;
        Assert.Equal(Global.Lang("网络连接失败"), tip.textTips!.Value);
    }
}
