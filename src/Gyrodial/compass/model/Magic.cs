namespace GyrodialApp;

/// <summary>Sensor flag bits the host reports.</summary>
[Flags]
public enum Magic
{
    None = 0,
    Orientation = 1,
    MagneticField = 2,
    Accelerometer = 4,
}
