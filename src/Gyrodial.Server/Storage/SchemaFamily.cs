namespace Gyrodial.Server.Storage;

/// <summary>The tables one api family owns, as its ordered migrations. Families keep their own
/// version numbers, so a new family never renumbers another's steps.</summary>
public sealed record SchemaFamily(string Name, IReadOnlyList<Migration> Migrations);
