namespace GyrodialApp;

/// <summary>The six faces; the names are also the names of their toggles and list items.</summary>
public enum CompassStyle
{
    Simple = 0,
    Default = 1,
    Black = 2,
    Standard = 3,
    Y3S5Classic = 4,
    H3S5Classic = 5,
}
