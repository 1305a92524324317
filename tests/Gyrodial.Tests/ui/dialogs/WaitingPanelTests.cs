/*
 * Follows the waiting dialog from SetItem through its growing dots to the finished text, the
 * callback and the close button. The tests step the engine by a number of frames, so 60 frames
 * count as one second whatever the real time.
 */
namespace Gyrodial.Tests.ui.dialogs;

/// <summary>The three-second sequence in stepped game time (frames of 1/60 s).</summary>
public class WaitingPanelTests : DialogTest
{
    public WaitingPanelTests() => Open();

    sealed record Sample(float t, string tips, bool close, int calls);

    [Fact]
    public void TheCallbackRunsAfterTheThirdSecondAndOnlyThenTheCloseButtonShows()
    {
        int calls = 0;
        var panel = Show<WaitingPanel>();
        // Read before SetItem, so the sample times count from the start of the sequence.
        float t0 = Time.GameTime;
        panel.SetItem("更换样式", "更换完成", () => calls++);
        Assert.Equal("更换样式", panel.textTitle!.Value);
        Assert.Equal("请稍候.", panel.textTips!.Value);
        Assert.False(panel.objectClose!.ActiveSelf);

        var samples = new List<Sample>();
        // 240 frames make 4 s, which leaves room after the latest allowed callback at 3.3 s.
        for (int i = 0; i < 240; i++)
        {
            Engine.Current.Step();
            samples.Add(new Sample(Time.GameTime - t0, panel.textTips.Value, panel.objectClose.ActiveSelf, calls));
        }

        float First(Func<Sample, bool> p) => samples.First(p).t;
        float twoDots = First(s => s.tips == "请稍候..");
        float threeDots = First(s => s.tips == "请稍候...");
        float called = First(s => s.calls > 0);
        // Each step waits one fixed step and one second.
        Assert.InRange(twoDots, 1.01f, 1.1f);
        // The bounds grow with the step number, as small delays add up: 2 × 1.01 = 2.02 at the
        // earliest and 3 × 1.1 = 3.3 at the latest.
        Assert.InRange(threeDots, 2.02f, 2.2f);
        Assert.InRange(called, 3.03f, 3.3f);
        // Holds for each frame: the close button shows exactly when the callback has run, never a
        // frame before it.
        Assert.All(samples, s => Assert.Equal(s.calls > 0, s.close));
        Assert.Equal(1, samples[^1].calls);
        Assert.Equal("更换完成", samples[^1].tips);
        Assert.True(Alive(panel));

        Click(panel, "ButtonClose");
        Engine.Current.Step();
        Assert.False(Alive(panel));
    }

    [Fact]
    public void ANewItemRestartsTheCountAndOnlyItsCallbackRuns()
    {
        var runs = new List<string>();
        var panel = Show<WaitingPanel>();
        panel.SetItem("甲", "甲完成", () => runs.Add("first"));
        // 90 frames are 1.5 s, so the first sequence has already reached two dots, and the return
        // to one dot proves the restart.
        Engine.Current.Step(90);
        panel.SetItem("乙", "乙完成", () => runs.Add("second"));
        Assert.Equal("请稍候.", panel.textTips!.Value);
        // Now 2.5 s after the restart but 4 s after the first SetItem, so the first callback would
        // have run by now had it survived.
        Engine.Current.Step(150);
        Assert.Empty(runs);
        // Brings the second sequence to 3.5 s, past its last step.
        Engine.Current.Step(60);
        Assert.Equal(["second"], runs);
    }

    [Fact]
    public void WithoutACallbackTheSequenceStillEndsWithTheCloseButton()
    {
        var panel = Show<WaitingPanel>();
        panel.SetItem("", "好了", null);
        Engine.Current.Step(200);
        Assert.True(panel.objectClose!.ActiveSelf);
        Assert.Equal("好了", panel.textTips!.Value);
    }
}
