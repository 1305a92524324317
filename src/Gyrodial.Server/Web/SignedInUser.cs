namespace Gyrodial.Server.Web;

/// <summary>The user an api acts for: proven by a session token, or the shared demo account
/// (which has no token). <see cref="TokenHash"/> is null for the demo.</summary>
public sealed record SignedInUser(long Uid, string? TokenHash)
{
    /// <summary>The shared demo account's user number.</summary>
    public const long DemoUid = 100000;

    public bool IsDemo => Uid == DemoUid && TokenHash is null;
}
