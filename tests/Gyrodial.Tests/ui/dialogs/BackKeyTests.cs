/*
 * Opens panels, masks and a screen, presses back, and checks who reacted. A press is offered to
 * the top of BasePanel.stackPanels first and gets to the screen when neither a panel nor a mask
 * takes it.
 */
namespace Gyrodial.Tests.ui.dialogs;

/// <summary>The back key reaches the newest panel only; confirmations and permission requests ignore it.</summary>
public class BackKeyTests : DialogTest
{
    public BackKeyTests()
    {
        Open();
        Host.IntAnswers["check_permission"] = 0; // so the permission panel stays up
    }

    /// <summary>
    /// In the row with ConfirmPanel below PlainPanel and three presses, the first closes PlainPanel
    /// and the other two are swallowed by ConfirmPanel, which stays.
    /// </summary>
    public static TheoryData<string[], int, string[]> Stacks => new()
    {
        // panels opened in this order, back presses, panels left (newest first)
        { ["PlainPanel", "PlainPanel"], 1, ["PlainPanel"] },
        { ["PlainPanel", "PlainPanel"], 2, [] },
        { ["PlainPanel", "ConfirmPanel"], 3, ["ConfirmPanel", "PlainPanel"] },
        { ["PlainPanel", "PermissionPanel"], 2, ["PermissionPanel", "PlainPanel"] },
        { ["ConfirmPanel", "PlainPanel"], 1, ["ConfirmPanel"] },
        { ["ConfirmPanel", "PlainPanel"], 3, ["ConfirmPanel"] },
        { ["SelectFuncPanel", "SelectOpenPanel"], 2, [] },
    };

    [Theory]
    [MemberData(nameof(Stacks))]
    public void BackClosesFromTheNewestDownAndStopsAtAConfirmation(string[] opened, int presses, string[] left)
    {
        foreach (var name in opened)
        {
            var panel = UIManager.ShowPanel(name);
            Assert.NotNull(panel);
            if (panel is PermissionPanel p) p.SetItem("android.permission.CAMERA", null);
            Settle();
        }
        for (int i = 0; i < presses; i++) Back();
        // The stack enumerates from the newest panel to the oldest, so the expected names run
        // opposite to the opening order.
        Assert.Equal(left, BasePanel.stackPanels.Select(p => p.Name));
    }

    [Fact]
    public void WithoutPanelsBackReachesTheScreen()
    {
        var screenObj = UIKit.Fill(Scene.screenLayer!, "Screen").SceneObject;
        var screen = screenObj.AddComponent<CountingScreen>();
        Scene.screenInst = screen;
        Show<ConfirmPanel>();
        Settle();
        Back();
        // ConfirmPanel does not close, yet it still consumes the press instead of passing it down.
        Assert.Equal(0, screen.backs);
        BasePanel.Clear();
        Back();
        Assert.Equal(1, screen.backs);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_mask_takes_the_back_key_and_only_a_cancellable_one_is_cancelled(bool cancellable, bool cancelled)
    {
        var screen = UIKit.Fill(Scene.screenLayer!, "Screen").SceneObject.AddComponent<CountingScreen>();
        Scene.screenInst = screen;
        var mask = UIManager.ShowMask("请稍候...", 30f)!;
        mask.ShowButtonCancel(cancellable);
        Settle();
        Back();
        // In both cases the screen hears nothing; the cancel button decides just whether the mask
        // becomes cancelled.
        Assert.Equal((0, cancelled), (screen.backs, mask.isCancel));
        UIManager.ClearMask();
        Back();
        // One, not two: the press taken by the mask is not delivered later.
        Assert.Equal(1, screen.backs);
    }

    sealed class CountingScreen : BaseScreen
    {
        public int backs;
        /// <summary>
        /// Replaces the screen's own back handling, so a press has no effect beyond the count.
        /// </summary>
        public override void OnKeyBack() => backs++;
    }
}
