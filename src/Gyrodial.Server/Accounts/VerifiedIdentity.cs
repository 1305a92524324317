namespace Gyrodial.Server.Accounts;

/// <summary>What a provider confirmed: its identifiers of the user and, when it gives them, a
/// display name and picture.</summary>
public sealed record VerifiedIdentity(string OpenId, string UnionId, string? Name = null, string? Head = null);
