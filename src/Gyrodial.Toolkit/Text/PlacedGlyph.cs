namespace Gyrodial.Toolkit;

/// <summary>
/// One glyph image of a laid-out text. <see cref="Local"/> is in label units from the rectangle's
/// top-left corner, y down; <see cref="Uv"/> is its image in <see cref="Page"/>, top-left origin.
/// </summary>
public readonly record struct PlacedGlyph(Rect Local, Rect Uv, Texture2D? Page, Color Color);
