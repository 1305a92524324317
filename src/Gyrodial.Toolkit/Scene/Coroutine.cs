using System.Collections;

namespace Gyrodial.Toolkit;

/// <summary>A running routine; yield it from another routine to wait for its end.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal object? wait;
    internal float resumeAt;

    /// <summary>True while one of its enumerators is inside MoveNext, when it cannot be disposed yet.</summary>
    internal bool stepping;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    public Component Owner { get; }
    public bool IsDone { get; internal set; }
}
