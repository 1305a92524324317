namespace Gyrodial.Examples;

/// <summary>A made-up topic row of the list lab.</summary>
public sealed record LabTopic(int Index, string Title, string Author, int Replies);
