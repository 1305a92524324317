namespace Gyrodial.Toolkit;

/// <summary>A component that tells layout groups and size fitters how big its element wants to be.</summary>
public interface ILayoutElement
{
    float PreferredWidth { get; }
    float PreferredHeight { get; }

    /// <summary>Share of spare room the element takes (0: none).</summary>
    float FlexibleWidth { get; }
    float FlexibleHeight { get; }
}
