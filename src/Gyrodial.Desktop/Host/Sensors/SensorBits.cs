namespace Gyrodial.Desktop;

/// <summary>The sensor bits answered for "get_sensor_flag".</summary>
[Flags]
public enum SensorBits
{
    None = 0,
    Orientation = 1,
    MagneticField = 2,
    Accelerometer = 4,
}
