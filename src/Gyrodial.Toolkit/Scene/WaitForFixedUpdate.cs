namespace Gyrodial.Toolkit;

/// <summary>Yielded from a routine: resume at the next fixed step (0.02 s of game time).</summary>
public sealed class WaitForFixedUpdate
{
}
