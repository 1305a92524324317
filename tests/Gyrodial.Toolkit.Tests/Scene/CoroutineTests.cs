namespace Gyrodial.Toolkit.Tests.Scene;

public sealed class CoroutineTests
{
    readonly Engine engine = Engine.CreateHeadless(step: 0.1f);

    public CoroutineTests() => Recorder.Journal.Clear();

    Recorder Host()
    {
        var r = new SceneObject("h").AddComponent<Recorder>();
        r.Id = "h";
        engine.Step();
        Recorder.Journal.Clear();
        return r;
    }

    public static TheoryData<object?, int> ResumeFrames => new()
    {
        // What is yielded, and on which frame (counted from the first after the start) it resumes.
        { null, 1 },
        { new WaitForSeconds(0.5f), 5 },
        { new WaitForSeconds(0f), 1 },
        { new WaitForFixedUpdate(), 1 },
    };

    [Theory]
    [MemberData(nameof(ResumeFrames))]
    public void ResumesOnTheExpectedFrame(object? yielded, int frames)
    {
        var h = Host();
        int start = Time.FrameCount;
        h.StartCoroutine(h.Routine(yielded));
        Assert.Equal(["h.co0"], Recorder.Journal); // the first step runs at once
        engine.Step(frames + 1);
        Assert.Contains($"h.co1@{start + frames}", Recorder.Journal);
    }

    [Fact]
    public void EndOfFrameRunsAfterLateUpdateOfTheSameFrame()
    {
        var h = Host();
        h.StartCoroutine(h.Routine(new WaitForEndOfFrame()));
        engine.Step();
        Assert.Equal(["h.co0", "h.Update", "h.LateUpdate", $"h.co1@{Time.FrameCount}"], Recorder.Journal);
    }

    [Fact]
    public void NestedRoutineAndWaitingForAnother()
    {
        var h = Host();
        var inner = h.StartCoroutine(h.Routine(null, null));
        h.StartCoroutine(Wait(inner));
        engine.Step(4);
        int innerDone = Recorder.Journal.IndexOf(Recorder.Journal.First(e => e.StartsWith("h.co2")));
        int waited = Recorder.Journal.IndexOf("waited");
        Assert.True(waited > innerDone);
        Assert.True(inner.IsDone);
    }

    static System.Collections.IEnumerator Wait(Coroutine other)
    {
        yield return other;
        Recorder.Journal.Add("waited");
    }

    [Fact]
    public void DeactivatingTheObjectStopsItsRoutines()
    {
        var h = Host();
        h.StartCoroutine(h.Routine(null, null, null));
        h.SceneObject.SetActive(false);
        h.SceneObject.SetActive(true);
        engine.Step(4);
        Assert.DoesNotContain(Recorder.Journal, e => e.StartsWith("h.co1"));
    }

    [Fact]
    public void FixedStepsFollowGameTime()
    {
        var e = Engine.CreateHeadless(step: 1f / 60f);
        var r = new SceneObject("f").AddComponent<Recorder>();
        r.Id = "f";
        e.Step();
        Recorder.Journal.Clear();
        int start = Time.FrameCount;
        r.StartCoroutine(r.Routine(new WaitForFixedUpdate()));
        e.Step(3);
        // At 60 frames a second the 0.02 s step falls into the second frame after the start.
        Assert.Contains($"f.co1@{start + 1}", Recorder.Journal);
    }
}
