using System.Collections;

namespace Gyrodial.Toolkit;

/// <summary>
/// Steps routines at their yield points: next frame, after seconds, end of frame, fixed step.
/// However a routine ends (it returns, throws, is stopped, its owner goes, its world ends), every
/// enumerator on its stack is disposed, innermost first, so its <c>finally</c> blocks run.
/// </summary>
internal sealed class CoroutineScheduler
{
    readonly List<Coroutine> running = new();
    readonly List<Coroutine> endOfFrame = new();
    // Snapshots of the lists above, reused each frame: a routine may start or stop routines.
    readonly List<Coroutine> stepping = new();
    readonly List<Coroutine> dueAtEnd = new();

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"routine not started: '{owner.SceneObject.Name}' is inactive");
            Finish(co);
            return co;
        }
        running.Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co) => Finish(co);

    public void StopAll(Component owner) => StopWhere(c => c.Owner == owner);
    public void StopAll(SceneObject owner) => StopWhere(c => c.Owner.SceneObject == owner);

    /// <summary>The world ends: every routine still running is stopped.</summary>
    public void StopEverything() => StopWhere(_ => true);

    void StopWhere(Func<Coroutine, bool> match)
    {
        foreach (var co in running.Where(match).ToArray()) Finish(co);
    }

    /// <summary>The per-frame step after Update.</summary>
    public void RunFrame(bool fixedStep)
    {
        stepping.Clear();
        stepping.AddRange(running);
        try
        {
            foreach (var co in stepping)
            {
                if (co.IsDone || endOfFrame.Contains(co)) continue;
                if (Ready(co, fixedStep)) Advance(co);
            }
        }
        finally
        {
            stepping.Clear();
        }
    }

    public void RunEndOfFrame()
    {
        var due = dueAtEnd;
        due.AddRange(endOfFrame);
        endOfFrame.Clear();
        try
        {
            foreach (var co in due)
                if (!co.IsDone) Advance(co);
        }
        finally
        {
            due.Clear();
        }
    }

    static bool Ready(Coroutine co, bool fixedStep) => co.wait switch
    {
        null => true,
        WaitForSeconds => Time.GameTime >= co.resumeAt,
        WaitForFixedUpdate => fixedStep,
        WaitUntil w => w.Condition(),
        Coroutine other => other.IsDone,
        _ => true,
    };

    void Advance(Coroutine co)
    {
        while (true)
        {
            if (co.stack.Count == 0)
            {
                Finish(co);
                return;
            }
            var top = co.stack.Peek();
            bool more;
            co.stepping = true;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                co.stepping = false;
                Log.Error($"routine on '{co.Owner.SceneObject.Name}' failed: {e}");
                Finish(co);
                return;
            }
            co.stepping = false;
            if (co.IsDone)
            {
                // Stopped from inside its own step: the enumerators can be disposed only now.
                DisposeStack(co);
                return;
            }
            if (!more)
            {
                co.stack.Pop();
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                case WaitForSeconds s:
                    co.wait = s;
                    co.resumeAt = Time.GameTime + s.Seconds;
                    return;
                case WaitForEndOfFrame:
                    co.wait = null;
                    endOfFrame.Add(co);
                    return;
                case WaitUntil u when u.Condition():
                    continue;
                default:
                    co.wait = y;
                    return;
            }
        }
    }

    void Finish(Coroutine co)
    {
        co.IsDone = true;
        running.Remove(co);
        endOfFrame.Remove(co);
        if (!co.stepping) DisposeStack(co);
    }

    static void DisposeStack(Coroutine co)
    {
        while (co.stack.Count > 0)
        {
            var e = co.stack.Pop();
            try { (e as IDisposable)?.Dispose(); }
            catch (Exception ex) { Log.Error($"routine on '{co.Owner.SceneObject.Name}' failed while ending: {ex}"); }
        }
    }
}
