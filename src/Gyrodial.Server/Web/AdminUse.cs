namespace Gyrodial.Server.Web;

/// <summary>How an api needs the administrator key: for every request (<see cref="Field"/> null),
/// or only when <see cref="Field"/> holds <see cref="Value"/> (a view of an otherwise public api).</summary>
public sealed record AdminUse(string? Field, string? Value)
{
    public static readonly AdminUse Always = new(null, null);
}
