namespace Gyrodial.Toolkit;

/// <summary>What drawing a code point takes.</summary>
internal enum GlyphKind
{
    /// <summary>Control and format characters: nothing, not even an advance.</summary>
    ZeroWidth,
    /// <summary>A space: an advance, no image.</summary>
    Blank,
    /// <summary>A tab: the advance of a few spaces.</summary>
    Tab,
    /// <summary>An image from a face.</summary>
    Ink,
    /// <summary>No face has it: a drawn hollow box.</summary>
    Box,
}
