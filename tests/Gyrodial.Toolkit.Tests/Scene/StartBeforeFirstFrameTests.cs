/*
 * Checks that StartNewComponents runs pending Start hooks ahead of the first frame without
 * updating anything, and that Step then does not start those components again.
 */
namespace Gyrodial.Toolkit.Tests.Scene;

public sealed class StartBeforeFirstFrameTests
{
    sealed class Counter : Component
    {
        public int Starts, Updates;
        protected override void Start() => Starts++;
        protected override void Update() => Updates++;
    }

    [Fact]
    public void ComponentsStartedBeforeTheFirstFrameStartOnceAndUpdateFromFrameOne()
    {
        var engine = Engine.CreateHeadless();
        var early = new SceneObject("early").AddComponent<Counter>();
        var inactive = new SceneObject("inactive").AddComponent<Counter>();
        // Deactivated after the component was added, so it has woken but must not start.
        inactive.SceneObject.SetActive(false);

        engine.StartNewComponents();
        Assert.Equal((1, 0), (early.Starts, early.Updates));
        Assert.Equal(0, inactive.Starts);

        // Added after the early start, so Step itself has to start it before its first update.
        var later = new SceneObject("later").AddComponent<Counter>();
        engine.Step();
        Assert.Equal((1, 1), (early.Starts, early.Updates));
        Assert.Equal((1, 1), (later.Starts, later.Updates));
        Assert.Equal(0, inactive.Starts);
    }
}
