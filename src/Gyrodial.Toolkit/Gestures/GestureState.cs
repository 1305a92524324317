namespace Gyrodial.Toolkit;

/// <summary>Where a gesture is in its life. <see cref="Gesture.StateUpdated"/> fires on entering Began, Ended and
/// Cancelled and on every Executing update; the return to Possible afterwards is silent.</summary>
public enum GestureState
{
    /// <summary>At rest: no gesture yet, perhaps a press being watched that has not moved far enough.</summary>
    Possible,
    /// <summary>The movement passed the threshold; the deltas of this update are neutral.</summary>
    Began,
    /// <summary>An update while the gesture runs, with the deltas since the previous update.</summary>
    Executing,
    /// <summary>The fingers or the button were released (a tap reports only this state).</summary>
    Ended,
    /// <summary>The gesture was cut short: its component was disabled, or touch input replaced the mouse.</summary>
    Cancelled,
}
