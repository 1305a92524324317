/*
 * Checks when coroutines resume and how they end, using headless engines with a fixed time step so
 * that frame numbers are exact. Host gives a test a started Recorder and an empty journal. The
 * test then starts a routine, steps the engine and reads the order of events from the journal.
 * Guarded routines write from their finally blocks, which shows whether a routine that was cut
 * short was still cleaned up.
 */
namespace Gyrodial.Toolkit.Tests.Scene;

public sealed class CoroutineTests
{
    /// <summary>
    /// At 0.1 s a frame, a wait of 0.5 s comes to 5 frames.
    /// </summary>
    readonly Engine engine = Engine.CreateHeadless(step: 0.1f);

    public CoroutineTests() => Recorder.Journal.Clear();

    /// <summary>
    /// Steps once so that Awake, OnEnable and Start are over, then clears the journal. What a test
    /// reads afterwards comes from its own routine and the later frames.
    /// </summary>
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
        // The journal entry carries the frame number it was written on, so stepping one frame
        // further cannot hide a late resume.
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
        // Two yields make the inner routine write co0, co1 and co2, so co2 marks its last step.
        var inner = h.StartCoroutine(h.Routine(null, null));
        h.StartCoroutine(Wait(inner));
        engine.Step(4);
        int innerDone = Recorder.Journal.IndexOf(Recorder.Journal.First(e => e.StartsWith("h.co2")));
        int waited = Recorder.Journal.IndexOf("waited");
        Assert.True(waited > innerDone);
        Assert.True(inner.IsDone);
    }

    /// <summary>
    /// Yields the handle of a routine that is already running, so it waits for that one to finish
    /// instead of driving it.
    /// </summary>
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
        // Reactivating must not revive the routine: it was stopped, not paused, so co1 is not
        // written.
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
        // One frame of 0.0167 s does not reach 0.02 s. Together with the frame stepped before the
        // start it makes 0.0333 s, so the routine resumes on the very next frame.
        r.StartCoroutine(r.Routine(new WaitForFixedUpdate()));
        e.Step(3);
        // At 60 frames a second the 0.02 s step falls into the second frame after the start.
        Assert.Contains($"f.co1@{start + 1}", Recorder.Journal);
    }

    /// <summary>
    /// With an inner routine, the outer one stays suspended at its first yield until the inner one
    /// finishes. Without one it loops endlessly, so its finally block runs only when something ends
    /// it from outside.
    /// </summary>
    static System.Collections.IEnumerator Guarded(string name, System.Collections.IEnumerator? inner = null)
    {
        try
        {
            if (inner != null) yield return inner;
            for (int i = 0; ; i++)
            {
                Recorder.Journal.Add($"{name}{i}");
                yield return null;
            }
        }
        finally
        {
            Recorder.Journal.Add(name + ".finally");
        }
    }

    public static TheoryData<string> Endings => new() { "stop", "stop all", "deactivate", "destroy object", "destroy now", "destroy component", "world ends" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void EndingMidwayRunsEveryFinallyInnermostFirst(string ending)
    {
        var h = Host();
        // The inner loop has no end, so both routines are suspended inside their try blocks when
        // the ending strikes.
        var co = h.StartCoroutine(Guarded("outer", Guarded("inner")));
        engine.Step(2);
        switch (ending)
        {
            case "stop": Component.StopCoroutine(co); break;
            case "stop all": h.StopAllCoroutines(); break;
            case "deactivate": h.SceneObject.SetActive(false); break;
            // Destroy takes effect at the end of a frame, so this case and the component case need
            // a step before the checks. DestroyImmediate does not.
            case "destroy object": SceneObject.Destroy(h.SceneObject); engine.Step(); break;
            case "destroy now": SceneObject.DestroyImmediate(h.SceneObject); break;
            case "destroy component": SceneObject.Destroy(h); engine.Step(); break;
            case "world ends": Engine.CreateHeadless(); break;
        }
        Assert.True(co.IsDone);
        var ends = Recorder.Journal.Where(e => e.EndsWith(".finally", StringComparison.Ordinal)).ToList();
        Assert.Equal(["inner.finally", "outer.finally"], ends);
        int count = Recorder.Journal.Count;
        // Uses Engine.Current because the "world ends" case has replaced the engine held in the
        // field.
        Engine.Current.Step(3);
        Assert.DoesNotContain(Recorder.Journal.Skip(count), e => e.StartsWith("inner", StringComparison.Ordinal) || e.StartsWith("outer", StringComparison.Ordinal));
    }

    [Fact]
    public void ARoutineThatStopsItselfEndsAfterItsStep()
    {
        var h = Host();
        Coroutine? self = null;
        self = h.StartCoroutine(StopsItself());
        System.Collections.IEnumerator StopsItself()
        {
            try
            {
                // The first step runs inside StartCoroutine, before self is assigned. This yield
                // puts off the stop until the handle exists.
                yield return null;
                // Stopping from within does not cut the running step short: "after stop" is still
                // written, and the routine ends at the next yield.
                Component.StopCoroutine(self);
                Recorder.Journal.Add("after stop");
                yield return null;
                Recorder.Journal.Add("never");
            }
            finally
            {
                Recorder.Journal.Add("finally");
            }
        }
        engine.Step(3);
        Assert.Equal(["after stop", "finally"], Recorder.Journal.Where(e => !e.StartsWith("h.", StringComparison.Ordinal)));
    }

    [Fact]
    public void AThrowingInnerRoutineEndsItsOuterOneToo()
    {
        var h = Host();
        var co = h.StartCoroutine(Guarded("outer", Throws()));
        static System.Collections.IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("broken");
        }
        // The exception must not escape from Step. The outer routine is ended rather than resumed
        // past its yield, so its finally entry appears but "outer0" does not.
        engine.Step(2);
        Assert.True(co.IsDone);
        Assert.Contains("outer.finally", Recorder.Journal);
        Assert.DoesNotContain("outer0", Recorder.Journal);
    }
}
