namespace Gyrodial.Toolkit;

/// <summary>Points in a frame where toolkit services (input, gestures, drawing) hook in.</summary>
public enum FramePhase
{
    /// <summary>After input is read, before the main-thread queue and Update.</summary>
    Input,
    /// <summary>After LateUpdate, before drawing (layout passes).</summary>
    Layout,
    /// <summary>The draw pass, in order of the stage's sort key.</summary>
    Draw,
}
