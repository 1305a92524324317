namespace Gyrodial.Toolkit;

/// <summary>How a <see cref="ContentSizeFitter"/> sizes one axis.</summary>
public enum FitMode
{
    /// <summary>Leaves the size alone.</summary>
    Unconstrained,
    /// <summary>Sizes to what the content prefers (text size, a layout group's total).</summary>
    PreferredSize,
}
