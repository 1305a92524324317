/*
 * Exercises the scroll view through ListRig: which rows have objects, pull to refresh, append at
 * the tail, and the head, tail, centre and loading areas. Most tests fill the list with rig.Reply
 * or rig.Fail, which make the calls a page makes around a request, then scroll or send input and
 * step frames. The results are read from the view's journal of row objects and from the rig's
 * Refreshes and Appends counters. Frames must pass between input and checks, since springing back
 * and timing happen over frames.
 */
using Gyrodial.Tests.Support;

namespace Gyrodial.Tests.ui.lists;

public sealed class ScrollViewTests : AppTest
{
    /// <summary>
    /// A screen point y pixels above the middle of the view, so a drag from Up(150) to Up(-250)
    /// pulls the content down by 400 pixels.
    /// </summary>
    static Vector2 Up(float y) => ListRig.Middle + new Vector2(0, y);

    /// <summary>
    /// Null counts as not shown, and so does an active object under an inactive parent.
    /// </summary>
    static bool Shown(Component? c) => c != null && c.SceneObject.ActiveInHierarchy;

    static bool Shown(SceneObject? o) => o != null && o.ActiveInHierarchy;

    static Text Caption(ScrollSpace space) => space.SceneObject.Find("Caption")!.GetComponent<Text>()!;

    /// <summary>
    /// At offset 1234 the window covers 1234 to 1734, which touches rows 12 (1200 to 1300) to 17
    /// (1700 to 1800). At offset 100 it ends at 600, just where row 6 begins; a row that merely
    /// meets the edge gets no object, so moving to 150 adds row 6 and drops nothing. Reversed, the
    /// same slots 12 to 17 hold rows 37 to 32.
    /// </summary>
    [Theory]
    // Rows 100 high in a 500-high window; the journal is in list order.
    [InlineData(false, 0f, 1234f, "-0 -1 -2 -3 -4 +12 +13 +14 +15 +16 +17", 12, 17)]
    [InlineData(false, 1234f, 150f, "+1 +2 +3 +4 +5 +6 -12 -13 -14 -15 -16 -17", 1, 6)]
    [InlineData(false, 100f, 150f, "+6", 1, 6)]
    [InlineData(false, 0f, 4500f, "-0 -1 -2 -3 -4 +45 +46 +47 +48 +49", 45, 49)]
    // The same list laid bottom to top: row 49 at the top.
    [InlineData(true, 0f, 1234f, "+32 +33 +34 +35 +36 +37 -45 -46 -47 -48 -49", 32, 37)]
    [InlineData(true, 1234f, 150f, "-32 -33 -34 -35 -36 -37 +43 +44 +45 +46 +47 +48", 43, 48)]
    public void OnlyRowsInTheWindowHaveObjects(bool reversed, float from, float to, string journal, int first, int last)
    {
        // The reversed count must equal the number of rows filled in below, or row 49 would not
        // land at the top of the content.
        var rig = new ListRig(reversed, 50);
        rig.View.InitListItems(Enumerable.Range(0, 50).ToList(), append: false);
        rig.ScrollTo(from);
        // Drops what the fill and the first scroll wrote, so the journal holds just the changes of
        // the second scroll.
        rig.View.Journal.Clear();

        rig.ScrollTo(to);

        Assert.Equal(journal, string.Join(" ", rig.View.Journal));
        var expected = Enumerable.Range(first, last - first + 1).ToList();
        // Sorted because rows made later come later in the tree, even when they lie above the
        // others.
        Assert.Equal(expected, rig.View.AliveRows().Order());
        Assert.Equal(expected.Count, rig.View.VisibleItemCount);
        Assert.All(expected, i => Assert.NotNull(rig.View.GetItem(i)!.m_Object));
    }

    [Fact]
    public void AFreshFillBuildsTheTopRowsAtOnceAndARefillReplacesThem()
    {
        var rig = new ListRig();
        rig.View.InitListItems(Enumerable.Range(0, 30).ToList(), append: false);
        // No frame has passed since the fill: the five rows that fit in 500 units are made inside
        // InitListItems.
        Assert.Equal("+0 +1 +2 +3 +4", string.Join(" ", rig.View.Journal));
        // Moves away from the top so that the refill has an offset to reset.
        rig.ScrollTo(800);

        rig.View.InitListItems(Enumerable.Range(100, 30).ToList(), append: false);
        Engine.Current.Step();

        Assert.Equal(0, rig.Offset, 2);
        Assert.Equal([100, 101, 102, 103, 104], rig.View.AliveRows());
        Assert.Equal(30, rig.View.GetItemCount());
    }

    [Theory]
    [InlineData(false)] // the page hides the head when its request starts
    [InlineData(true)]  // the page leaves it: the head still plays and does not start again
    public void PullingTheHeadAndReleasingRefreshesOnce(bool pageLeavesHead)
    {
        var rig = new ListRig();
        rig.Reply(0, 10, append: false);
        var head = rig.View.spaceHead!;
        Assert.Equal("下拉准备刷新", Caption(head).Value);

        // The pointer stays down, so the head becomes ready without starting; the refresh waits
        // for the release.
        InputScript.Drag(Up(150), Up(-250), steps: 20, release: false);
        Assert.True(head.isReady);
        Assert.Equal("松手开始刷新", Caption(head).Value);
        Assert.Equal(0, rig.Refreshes);
        InputScript.Release(Up(-250));
        rig.Settle();
        Assert.Equal(1, rig.Refreshes);
        Assert.Equal(0, rig.Offset, 2);

        // BeforeRequest hides the head. Either way, the second pull must not add a refresh before
        // a reply has come.
        if (!pageLeavesHead) rig.View.BeforeRequest();
        InputScript.Drag(Up(150), Up(-250), steps: 20);
        rig.Settle();
        Assert.Equal(1, rig.Refreshes);
        Assert.Equal(pageLeavesHead, Shown(head));

        // The reply re-arms the head.
        rig.Reply(0, 10, append: false);
        Assert.True(Shown(head));
        Assert.Equal("下拉准备刷新", Caption(head).Value);
        InputScript.Drag(Up(150), Up(-250), steps: 20);
        rig.Settle();
        Assert.Equal(2, rig.Refreshes);
    }

    [Fact]
    public void AShortPullSpringsBackWithoutRefreshing()
    {
        var rig = new ListRig();
        rig.Reply(0, 10, append: false);
        // A pull of 60 pixels, against 400 in the test above, is not enough to make the head
        // ready.
        InputScript.Drag(Up(100), Up(40), steps: 6);
        rig.Settle();
        Assert.Equal(0, rig.Refreshes);
        Assert.False(rig.View.spaceHead!.isReady);
    }

    /// <summary>
    /// Three steps close together make a pull, and six still make one refresh. At 60 frames a
    /// second, a gap of 12 frames (0.2 s) keeps the steps together, while a gap of 60 frames starts
    /// the count afresh.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(2, 0, 0)]
    [InlineData(3, 0, 1)]
    [InlineData(6, 0, 1)]
    [InlineData(3, 60, 0)] // a second apart: three separate nudges, not one pull
    [InlineData(3, 12, 1)]
    public void WheelStepsUpAtTheTopCountAsAPull(int steps, int framesBetween, int refreshes)
    {
        var rig = new ListRig();
        rig.Reply(0, 10, append: false);
        for (int i = 0; i < steps; i++)
        {
            InputScript.Scroll(ListRig.Middle, 1);
            Engine.Current.Step(framesBetween);
        }
        rig.Settle();
        Assert.Equal(refreshes, rig.Refreshes);
        Assert.Equal(0, rig.Offset, 2);
    }

    [Fact]
    public void WheelStepsCountTowardsAPullOnlyOnceAtTheTop()
    {
        var rig = new ListRig();
        rig.Reply(0, 10, append: false);
        rig.ScrollTo(300);
        // Eight steps cover 320 units, more than the 300 to go. The eighth ends at the top but
        // does not count; if it did, the two steps below would complete a pull of three.
        for (int i = 0; i < 8; i++) InputScript.Scroll(ListRig.Middle, 1); // 40 units a step: the last one reaches the top
        Assert.Equal(0, rig.Offset, 2);
        InputScript.Scroll(ListRig.Middle, 1);
        InputScript.Scroll(ListRig.Middle, 1);
        rig.Settle();
        Assert.Equal(0, rig.Refreshes);

        // Settling for 90 frames let the two earlier steps lapse, so it takes three new ones to
        // refresh.
        for (int i = 0; i < 3; i++) InputScript.Scroll(ListRig.Middle, 1);
        rig.Settle();
        Assert.Equal(1, rig.Refreshes);
    }

    [Fact]
    public void TheTailAppendsOnceWhenItShowsAndAShortPageRemovesIt()
    {
        var rig = new ListRig();
        rig.Reply(0, 10, append: false);
        var tail = rig.View.spaceTail!;
        Assert.Equal("下滑开始拉取", Caption(tail).Value);

        InputScript.Scroll(ListRig.Middle, -30); // to the very end
        rig.Settle(5);
        Assert.Equal(1, rig.Appends);
        Assert.Equal("正在拉取...", Caption(tail).Value);
        // Leaves the end and comes back while the request is still running, which must not ask for
        // the same page twice.
        InputScript.Scroll(ListRig.Middle, 1);
        InputScript.Scroll(ListRig.Middle, -5);
        rig.Settle(5);
        Assert.Equal(1, rig.Appends);

        // A full page comes back: the tail moves down and is armed again.
        rig.Reply(10, 10, append: true);
        Assert.Equal("下滑开始拉取", Caption(tail).Value);
        InputScript.Scroll(ListRig.Middle, -40);
        rig.Settle(5);
        Assert.Equal(2, rig.Appends);

        // A short page: no tail, so no further append is offered.
        rig.Reply(20, 4, append: true);
        Assert.False(Shown(tail));
        InputScript.Scroll(ListRig.Middle, -40);
        rig.Settle(5);
        Assert.Equal(2, rig.Appends);
        // Pages of 10, 10 and 4 rows were appended, so the last row holds 23 and is visible at the
        // end.
        Assert.Equal(24, rig.View.GetItemCount());
        Assert.Contains(23, rig.View.AliveRows());
    }

    /// <summary>
    /// The rig takes 10 rows as a full page, so a reply of 10 keeps the tail and one of 3 removes
    /// it. The head is shown in all five scenarios.
    /// </summary>
    [Theory]
    [InlineData("empty reply", true, false, false)]
    [InlineData("first request fails", false, true, false)]
    [InlineData("append fails", false, false, true)]
    [InlineData("full page", false, false, true)]
    [InlineData("short page", false, false, false)]
    public void TheCentreShowsEmptyOrErrorOnlyWithoutRows(string scenario, bool empty, bool error, bool tail)
    {
        var rig = new ListRig();
        switch (scenario)
        {
            case "empty reply": rig.Reply(0, 0, append: false); break;
            case "first request fails": rig.Fail(append: false); break;
            // The failed append adds nothing but leaves the ten rows, so the centre stays clear
            // and the tail remains to try again.
            case "append fails": rig.Reply(0, 10, append: false); rig.Fail(append: true); break;
            case "full page": rig.Reply(0, 10, append: false); break;
            case "short page": rig.Reply(0, 3, append: false); break;
        }
        Engine.Current.Step();
        var center = rig.View.spaceCenter!.SceneObject;
        Assert.Equal(empty, Shown(center.Find("Empty")));
        Assert.Equal(error, Shown(center.Find("Error")));
        Assert.Equal(tail, Shown(rig.View.spaceTail));
        Assert.True(Shown(rig.View.spaceHead));
    }

    [Fact]
    public void ARequestHidesTheAreasAndShowsTheSpinnerUntilDone()
    {
        var rig = new ListRig();
        // Starts from a failure so that the error area is showing and BeforeRequest has something
        // to hide.
        rig.Fail(append: false);
        rig.View.BeforeRequest();
        Assert.True(Shown(rig.View.objectLoading));
        Assert.False(Shown(rig.View.spaceHead));
        Assert.False(Shown(rig.View.spaceTail));
        Assert.False(Shown(rig.View.spaceCenter!.SceneObject.Find("Error")));

        rig.View.InitListItems([1, 2], append: false);
        rig.View.SetSpace(rig.Refresh, rig.Append);
        rig.View.RespRequest(false);
        rig.View.AfterRequest();
        Assert.False(Shown(rig.View.objectLoading));
        Assert.True(Shown(rig.View.spaceHead));
    }

    [Fact]
    public void AnAreaWithoutAnActionStaysHidden()
    {
        var rig = new ListRig();
        rig.View.InitListItems(Enumerable.Range(0, 10).ToList(), append: false);
        rig.View.SetSpace(null, rig.Append);
        rig.View.AfterRequest();
        Assert.False(Shown(rig.View.spaceHead));
        // Running the area directly, without a pull, is harmless too when it has no action.
        rig.View.spaceHead!.Run();
        Assert.Equal(0, rig.Refreshes);
    }

    /// <summary>
    /// Retry calls the second action given to SetSpace, the append, even though it was the first
    /// fill that failed.
    /// </summary>
    [Fact]
    public void TheRetryButtonRunsTheAppendAction()
    {
        var rig = new ListRig();
        rig.Fail(append: false);
        Engine.Current.Step();
        var retry = rig.View.spaceCenter!.SceneObject.Find("Error/Retry")!.RectTransform!;

        InputScript.Click(retry);

        Assert.Equal(1, rig.Appends);
        Assert.Equal(0, rig.Refreshes);
    }

    /// <summary>
    /// The limit is exclusive: at exactly 1000 the button is still hidden. Fifty rows are 5000
    /// units high in a 500-unit view, so 3000 is well within the scroll range.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(999f, false)]
    [InlineData(1000f, false)]
    [InlineData(1001f, true)]
    [InlineData(3000f, true)]
    public void TheTopButtonShowsOnlyMoreThanAThousandDown(float a, bool shown)
    {
        var rig = new ListRig();
        rig.Reply(0, 50, append: false);
        rig.ScrollTo(a);
        Assert.Equal(shown, Shown(rig.View.buttonTop));
    }

    [Fact]
    public void TheTopButtonScrollsToTheTop()
    {
        var rig = new ListRig();
        rig.Reply(0, 50, append: false);
        rig.ScrollTo(2500);
        InputScript.Click(rig.View.buttonTop!.RectTransform!);
        Engine.Current.Step();
        Assert.Equal(0, rig.Offset, 2);
        Assert.False(Shown(rig.View.buttonTop));
        // The rows at the top must have objects again, not just the offset be zero.
        Assert.Equal([0, 1, 2, 3, 4], rig.View.AliveRows().Order());
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void GetItemOutOfRangeIsNone(int idx, bool found)
    {
        var rig = new ListRig();
        rig.View.InitListItems([7, 8, 9], append: false);
        var item = rig.View.GetItem(idx);
        Assert.Equal(found, item != null);
        // The values run from 7, so index 2 gives 9.
        if (found) Assert.Equal(7 + idx, item!.GetItem());
    }

    [Fact]
    public void AViewThatMakesNoRecordsHasNoRows()
    {
        // The plain view shares the rig's content and centre but does not override CreateListItem.
        // Its three values therefore produce no rows, and the centre reports an empty list.
        var rig = new ListRig();
        var plain = rig.View.SceneObject.AddComponent<BaseScrollView<int>>();
        plain.tranformListItemParent = rig.View.tranformListItemParent;
        plain.spaceCenter = rig.View.spaceCenter;
        plain.InitListItems([1, 2, 3], append: false);
        Assert.Equal(0, plain.GetItemCount());
        Assert.True(Shown(rig.View.spaceCenter!.SceneObject.Find("Empty")));
    }
}
