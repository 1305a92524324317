namespace GyrodialApp;

/// <summary>What the centre of a scroll view shows.</summary>
public enum ScrollCenterPage
{
    None = 0,
    Empty = 1,
    Error = 2,
}
