namespace GyrodialApp;

/// <summary>
/// The layout both community lists share: rows 6 units apart and 6 from the left edge, each of the
/// row template's size; the content as tall as the rows plus half the tail area.
/// </summary>
public static class RowLayout
{
    public const float Gap = 6;

    public static Rect RowRect(int k, Vector2 template) =>
        new(Gap, -(template.Y + Gap) * (k + 1), template.X, template.Y);

    public static float ContentHeight(int rows, float rowHeight, float tail) => rows * (rowHeight + Gap) + tail / 2;
}
