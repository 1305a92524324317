namespace GyrodialApp;

/// <summary>The compass screen's normal, adjust and option modes.</summary>
public enum CompassState
{
    Play = 0,
    Adjust = 1,
    Option = 2,
}
