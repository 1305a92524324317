namespace Gyrodial.Server.Texts;

/// <summary>A named text of the content folder and its time stamp (its file's UTC write time).</summary>
public sealed record ResourceText(string Name, string Text, string Time);
