namespace Gyrodial.Toolkit;

/// <summary>A stretch of text drawn in one style. Size is in the label's units.</summary>
public readonly record struct TextRun(string Text, float Size, Color Color, bool Bold);
