namespace Gyrodial.Toolkit;

/// <summary>The slots of a frame where a world's services add their steps (see <see cref="Engine.Frame"/>).</summary>
public enum FramePhase
{
    /// <summary>After input is read, before the main-thread queue and Update (events, gestures, sensor reports).</summary>
    Input,
    /// <summary>After LateUpdate, before drawing (layout passes).</summary>
    Layout,
    /// <summary>The draw pass, in order of the step's sort key.</summary>
    Draw,
}
