namespace Gyrodial.Toolkit;

/// <summary>Whether Enter ends the edit or starts a new line.</summary>
public enum LineType
{
    SingleLine,
    MultiLineNewline,
}
