namespace GyrodialApp;

/// <summary>Where a location came from, in the order they are tried.</summary>
public enum PlaceSource
{
    None = 0,
    Service = 1,
    Report = 2,
    User = 3,
}
