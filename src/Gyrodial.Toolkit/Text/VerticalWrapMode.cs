namespace Gyrodial.Toolkit;

/// <summary>Whether lines below the rectangle's bottom are dropped or drawn anyway.</summary>
public enum VerticalWrapMode
{
    Truncate,
    Overflow,
}
