namespace Gyrodial.Toolkit;

/// <summary>
/// The font files the toolkit draws text with: the regular text face, an optional bold face
/// (synthesised from the regular one when absent) and symbol faces tried in order for code
/// points the text face lacks. Which files these are is the application's choice.
/// </summary>
public sealed record FontSet(string Regular, string? Bold = null, IReadOnlyList<string>? Symbols = null)
{
    public IReadOnlyList<string> Symbols { get; init; } = Symbols ?? [];
}
