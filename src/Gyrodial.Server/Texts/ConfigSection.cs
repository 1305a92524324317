namespace Gyrodial.Server.Texts;

/// <summary>One section of the configuration: its compact JSON and its "ver" in text form (null: none).</summary>
public sealed record ConfigSection(string Name, string Json, string? Ver);
