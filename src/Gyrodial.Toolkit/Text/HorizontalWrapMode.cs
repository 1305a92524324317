namespace Gyrodial.Toolkit;

/// <summary>Whether lines wider than the rectangle wrap or run past its edge.</summary>
public enum HorizontalWrapMode
{
    Wrap,
    Overflow,
}
