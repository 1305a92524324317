/*
 * Plays simulated pointer and keyboard input on a headless 640 × 960 canvas and checks which
 * element receives which event, and in what order. Most tests have one shape: Target builds boxes
 * whose PointerRecorder writes to a log, InputScript plays a gesture at a point from
 * UiWorld.Screen, and the test compares the log. The targets of one test share its log, so the
 * order of entries also shows the order across elements. xUnit creates a new instance for each
 * test case, so each starts with its own world.
 */
namespace Gyrodial.Toolkit.Tests.EventRouting;

public sealed class EventSystemTests
{
    readonly UiWorld world = new();

    /// <summary>
    /// The box keeps its default Image, which is the graphic that raycasts can hit. The caller's
    /// list replaces the recorder's own, and the recorder is returned so that a test can reach its
    /// object or its recorded drags.
    /// </summary>
    PointerRecorder Target(SceneObject parent, string name, Vector2 center, Vector2 size, List<string> log)
    {
        var rec = UiWorld.Box(parent, name, center, size).SceneObject.AddComponent<PointerRecorder>();
        rec.Log = log;
        return rec;
    }

    [Fact]
    public void TheLaterSiblingIsOnTopAndReordersWithTheTree()
    {
        var log = new List<string>();
        var a = Target(world.Root, "a", Vector2.Zero, new(100, 100), log);
        Target(world.Root, "b", new(20, 0), new(100, 100), log);
        // Both boxes contain this point: a spans x from -50 to 50 and b from -30 to 70. Only the
        // sibling order can decide the winner.
        InputScript.Click(UiWorld.Screen(10, 0));
        Assert.Equal(["b:enter", "b:down", "b:up", "b:click"], log);

        log.Clear();
        a.SceneObject.SetAsLastSibling();
        InputScript.Click(UiWorld.Screen(10, 1));
        // Only the clicks are compared, because the change of order may also log hover entries for
        // both boxes.
        Assert.Contains("a:click", log);
        Assert.DoesNotContain("b:click", log);
    }

    /// <summary>
    /// "low" and "high" name the elements, not the outcome: "high" sits on the second canvas, so
    /// with an order of -5 against 0 it falls below and "low" must come first.
    /// </summary>
    [Theory]
    [InlineData(5, 0, "high")]
    [InlineData(-5, 0, "low")]
    public void CanvasesStackBySortingOrder(int secondOrder, int firstOrder, string expected)
    {
        var log = new List<string>();
        world.Canvas.SortingOrder = firstOrder;
        var other = new SceneObject("Canvas2");
        other.AddComponent<Canvas>().SortingOrder = secondOrder;
        Target(world.Root, "low", Vector2.Zero, new(100, 100), log);
        Target(other, "high", Vector2.Zero, new(100, 100), log);
        var hits = EventSystem.RaycastAll(UiWorld.Screen(0, 0));
        Assert.Equal(expected, hits[0].SceneObject.Name);
        Assert.Equal(2, hits.Count);
    }

    /// <summary>
    /// "under" means that the click passes through to the lower box, "over" that the upper one
    /// takes it. Each setup text must match a case in the test's switch; a text without one would
    /// change nothing, and "over" would win.
    /// </summary>
    public static TheoryData<string, string> Blockers => new()
    {
        { "group that does not block", "under" },
        { "group that blocks", "over" },
        { "graphic not a raycast target", "under" },
        { "inactive object", "under" },
        { "disabled graphic", "under" },
        { "child group that ignores a non-blocking parent", "over" },
        { "non-blocking group after the graphic on the same object", "under" },
        { "a second graphic that is a target after one that is not", "over" },
    };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void WhatDoesNotBlockLetsTheClickThrough(string setup, string expected)
    {
        var log = new List<string>();
        Target(world.Root, "under", Vector2.Zero, new(200, 200), log);
        // The holder has no image, so it cannot take the hit itself and only carries the canvas
        // groups.
        var holder = UiWorld.Box(world.Root, "holder", Vector2.Zero, new(200, 200), image: false);
        var over = Target(holder.SceneObject, "over", Vector2.Zero, new(100, 100), log);
        switch (setup)
        {
            case "group that does not block": holder.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "group that blocks": holder.SceneObject.AddComponent<CanvasGroup>(); break;
            case "graphic not a raycast target": over.GetComponent<Image>()!.RaycastTarget = false; break;
            case "inactive object": over.SceneObject.SetActive(false); break;
            case "disabled graphic": over.GetComponent<Image>()!.Enabled = false; break;
            case "child group that ignores a non-blocking parent":
                holder.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                over.SceneObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
                break;
            case "non-blocking group after the graphic on the same object":
                over.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            // One raycast target among the object's graphics is enough: the Image is switched off,
            // yet the Text still catches the click.
            case "a second graphic that is a target after one that is not":
                over.GetComponent<Image>()!.RaycastTarget = false;
                over.SceneObject.AddComponent<Gyrodial.Toolkit.Text>();
                break;
        }
        InputScript.Click(UiWorld.Screen(0, 0));
        Assert.Contains($"{expected}:click", log);
        // Exactly one click may be logged, so a click that reached both boxes fails here.
        Assert.Single(log, e => e.EndsWith(":click"));
    }

    /// <summary>
    /// The mask reaches 50 units from the centre, the child 100 and the lower box 150. At x = 80
    /// the point is inside the child's rectangle but outside the mask, so the click belongs to
    /// "under".
    /// </summary>
    [Theory]
    [InlineData(0, 0, "child")]   // inside the mask
    [InlineData(80, 0, "under")]  // child's part outside the mask
    public void AMaskedOutPartOfAChildIsNotHit(float x, float y, string expected)
    {
        var log = new List<string>();
        Target(world.Root, "under", Vector2.Zero, new(300, 300), log);
        var mask = UiWorld.Box(world.Root, "mask", Vector2.Zero, new(100, 100), image: false);
        mask.SceneObject.AddComponent<RectMask>();
        Target(mask.SceneObject, "child", Vector2.Zero, new(200, 200), log);
        InputScript.Click(UiWorld.Screen(x, y));
        Assert.Contains($"{expected}:click", log);
        Assert.Single(log, e => e.EndsWith(":click"));
    }

    /// <summary>
    /// The release lands on b, yet the up event still goes to a, which took the press. Neither
    /// element gets a click.
    /// </summary>
    [Fact]
    public void AClickNeedsPressAndReleaseOnTheSameElement()
    {
        var log = new List<string>();
        Target(world.Root, "a", new(-100, 0), new(100, 100), log);
        Target(world.Root, "b", new(100, 0), new(100, 100), log);
        InputScript.MoveTo(UiWorld.Screen(-100, 0));
        InputScript.Press(UiWorld.Screen(-100, 0));
        InputScript.Release(UiWorld.Screen(100, 0));
        Assert.Contains("a:down", log);
        Assert.Contains("a:up", log);
        Assert.DoesNotContain(log, e => e.EndsWith(":click"));
    }

    [Fact]
    public void EventsBubbleToTheNearestParentWithAHandler()
    {
        var log = new List<string>();
        var parent = Target(world.Root, "parent", Vector2.Zero, new(200, 200), log);
        // The label has an image but no recorder, so it is the topmost hit and handles nothing;
        // its parent must receive the events under its own name.
        UiWorld.Box(parent.SceneObject, "label", Vector2.Zero, new(50, 50));
        var hits = EventSystem.RaycastAll(UiWorld.Screen(0, 0));
        Assert.Equal("label", hits[0].SceneObject.Name);
        InputScript.Click(UiWorld.Screen(0, 0));
        Assert.Equal(["parent:enter", "parent:down", "parent:up", "parent:click"], log);
    }

    /// <summary>
    /// The 30-pixel move logs both begin and the first drag. Releasing over the pressed element
    /// still gives a click after a drag, placed between up and end.
    /// </summary>
    [Fact]
    public void DragStartsPastTheThresholdAndCarriesPositions()
    {
        var log = new List<string>();
        var rec = Target(world.Root, "a", Vector2.Zero, new(300, 300), log);
        var from = UiWorld.Screen(0, 0);
        InputScript.MoveTo(from);
        InputScript.Press(from);
        InputScript.MoveTo(from + new Vector2(2, 0)); // under the threshold
        Assert.DoesNotContain("a:begin", log);
        InputScript.MoveTo(from + new Vector2(30, 0));
        InputScript.MoveTo(from + new Vector2(60, 10));
        InputScript.Release(from + new Vector2(60, 10));
        Assert.Equal(["a:enter", "a:down", "a:begin", "a:drag", "a:drag", "a:up", "a:click", "a:end"], log);
        Assert.Equal(from, rec.Drags[0].PressPosition);
        // Delta counts from the previous move, (30, 0) to (60, 10), while PressPosition stays at
        // the point of the press.
        Assert.Equal(new Vector2(30, 10), rec.Drags[1].Delta);
        Assert.Equal(from + new Vector2(60, 10), rec.Drags[1].Position);
    }

    [Fact]
    public void HoverEntersAndExitsAndTellsWhetherThePointerIsOverUI()
    {
        var log = new List<string>();
        Target(world.Root, "a", Vector2.Zero, new(100, 100), log);
        InputScript.MoveTo(UiWorld.Screen(0, 0));
        Assert.True(EventSystem.IsPointerOverUI);
        // This move stays inside the box, so it must not log a second enter.
        InputScript.MoveTo(UiWorld.Screen(10, 10));
        InputScript.MoveTo(UiWorld.Screen(200, 0));
        Assert.False(EventSystem.IsPointerOverUI);
        Assert.Equal(["a:enter", "a:exit"], log);
    }

    [Fact]
    public void TabMovesTheFocusAndPressingNothingClearsIt()
    {
        var a = UiWorld.Box(world.Root, "a", new(-100, 0), new(80, 40)).SceneObject.AddComponent<Button>();
        var b = UiWorld.Box(world.Root, "b", new(100, 0), new(80, 40)).SceneObject.AddComponent<Button>();
        // One frame runs first, so the new buttons have been through a step before Tab is pressed.
        world.Engine.Step();
        InputScript.Tap(Key.Tab);
        Assert.Equal(a.SceneObject, EventSystem.Current.Selected);
        InputScript.Tap(Key.Tab);
        Assert.Equal(b.SceneObject, EventSystem.Current.Selected);
        Assert.Equal(SelectionState.Selected, b.CurrentState);
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        InputScript.Tap(Key.Enter);
        Assert.Equal(1, clicks);
        // The buttons reach only 20 units above and below the centre, so this click hits nothing
        // and drops the selection.
        InputScript.Click(UiWorld.Screen(0, 300));
        Assert.Null(EventSystem.Current.Selected);
    }

    [Fact]
    public void DroppedFilesAreAnnounced()
    {
        IReadOnlyList<string>? got = null;
        void Handler(IReadOnlyList<string> f) => got = f;
        // FilesDropped is a static event that outlives the test, so the handler is removed in the
        // finally block even when a step throws. The paths are compared as text and need not
        // exist.
        Gyrodial.Toolkit.Input.FilesDropped += Handler;
        try
        {
            Gyrodial.Toolkit.Input.InjectDroppedFiles("/tmp/a.png", "/tmp/b.txt");
            world.Engine.Step();
        }
        finally
        {
            Gyrodial.Toolkit.Input.FilesDropped -= Handler;
        }
        Assert.Equal(["/tmp/a.png", "/tmp/b.txt"], got);
    }
}
