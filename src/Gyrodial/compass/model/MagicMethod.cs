namespace GyrodialApp;

/// <summary>Which sensor drives the heading.</summary>
public enum MagicMethod
{
    Undefined = -1,
    Direction = 0,
    Magnetic = 1,
}
