namespace GyrodialApp;

/// <summary>What a desktop file chooser answered: whether one could be shown at all, and the file chosen (none when cancelled).</summary>
public readonly record struct ChooserAnswer(bool Shown, string? Path);
