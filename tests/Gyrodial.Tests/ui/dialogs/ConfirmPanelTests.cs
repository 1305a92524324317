/*
 * Covers the confirm dialog: its button actions, titles, text, single-button form and the shade
 * around its card. Most tests register actions that set a flag or add to a list, settle the
 * layout, click and then check both the trace and whether the panel is still in the shared stack.
 * The rule that matters most is the order on a click: the panel closes first and its action runs
 * afterwards.
 */
namespace Gyrodial.Tests.ui.dialogs;

public class ConfirmPanelTests : DialogTest
{
    public ConfirmPanelTests() => Open();

    [Theory]
    [InlineData("ButtonOK", "yes")]
    [InlineData("ButtonCancel", "no")]
    public void AButtonClosesThePanelThenRunsItsAction(string button, string expected)
    {
        var runs = new List<string>();
        var panel = Show<ConfirmPanel>();
        ConfirmPanel? next = null;
        panel.SetText("确定要删除吗？");
        // The action opens a follow-up dialog, as the account deletion does: the close of the
        // first must not take the second with it.
        panel.SetOK("", () => { runs.Add("yes"); next = Show<ConfirmPanel>(); });
        panel.SetCancel("", () => { runs.Add("no"); next = Show<ConfirmPanel>(); });
        Settle();

        Click(panel, button);
        Engine.Current.Step();

        Assert.Equal([expected], runs);
        Assert.False(Alive(panel));
        Assert.NotNull(next);
        Assert.True(Alive(next!));
        // Index 0 must hold the dialog opened by the action, so the first panel has left the stack
        // and the newcomer has stayed in it.
        Assert.Same(next, BasePanel.stackPanels[0]);
    }

    [Theory]
    [InlineData("ButtonOK")]
    [InlineData("ButtonCancel")]
    public void TheCloseComesFirstSoAFailingActionStillClosesThePanel(string button)
    {
        var errors = new List<string>();
        var oldError = Log.Error;
        // Log.Error is a replaceable static delegate. The finally block restores it, otherwise
        // later errors would go on landing in this test's list.
        Log.Error = errors.Add;
        try
        {
            var panel = Show<ConfirmPanel>();
            panel.SetOK("", () => throw new InvalidOperationException("yes failed"));
            panel.SetCancel("", () => throw new InvalidOperationException("no failed"));
            Settle();
            Click(panel, button);
            Engine.Current.Step();
            Assert.False(Alive(panel));
            // The exception ends up as one logged error instead of escaping through the click or
            // the step.
            Assert.Single(errors);
        }
        finally
        {
            Log.Error = oldError;
        }
    }

    [Theory]
    [InlineData("", "确定")]
    [InlineData("注销申请", "注销申请")]
    public void SetOKKeepsTheLayoutTitleWhenEmptyButAlwaysSetsTheAction(string title, string shown)
    {
        bool ran = false;
        var panel = Show<ConfirmPanel>();
        // The empty title leaves the template's own caption in place, but the action is registered
        // in both rows, which the click below proves.
        panel.SetOK(title, () => ran = true);
        Settle();
        Assert.Equal(shown, panel.TxtOK!.Value);
        Click(panel, "ButtonOK");
        Assert.True(ran);
    }

    [Fact]
    public void JustOKLeavesOnlyTheConfirmButtonCentred()
    {
        bool yes = false, no = false;
        var panel = Show<ConfirmPanel>();
        panel.SetOK("再见", () => yes = true);
        panel.SetCancel("", () => no = true);
        panel.JustOK();
        Settle();

        // The caption's parent is the button itself, so this checks that the whole button is
        // hidden and not just its text.
        Assert.False(panel.TxtCancel!.SceneObject.Parent!.ActiveInHierarchy);
        var ok = panel.TxtOK!.SceneObject.Parent!.RectTransform!;
        var card = panel.SceneObject.Find("Card")!.RectTransform!;
        // World centres are compared to one decimal place, which tolerates small rounding in the
        // layout.
        Assert.Equal(card.WorldBounds.Center.X, ok.WorldBounds.Center.X, 1);

        Click(panel, "ButtonOK");
        Engine.Current.Step();
        Assert.True(yes);
        Assert.False(no);
        Assert.False(Alive(panel));
    }

    [Fact]
    public void SetTextPassesRichTextThrough()
    {
        var panel = Show<ConfirmPanel>();
        panel.SetText("<b>注销帐号</b>:<color=#f00>{0}</color>");
        // Tags and the {0} placeholder come back untouched: the text is neither formatted nor
        // stripped.
        Assert.Equal("<b>注销帐号</b>:<color=#f00>{0}</color>", panel.TxtInfo!.Value);
    }

    [Fact]
    public void TheShadeTakesClicksBesideTheCard()
    {
        bool behind = false;
        // The button is anchored at the bottom centre, 40 units up, so a click on it falls beside
        // the card and would reach it if the shade let clicks through.
        var button = UIKit.Button(Scene.screenLayer!, "Behind", "后面", new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(200, 60));
        button.OnClick.AddListener(() => behind = true);
        var panel = Show<ConfirmPanel>();
        Settle();
        InputScript.Click(button.RectTransform!);
        Assert.False(behind);
        Assert.True(Alive(panel));
    }
}
