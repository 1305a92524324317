namespace Gyrodial.Server.Web;

/// <summary>What the shared demo account (user 100000, no token) may do with a user-acting api.</summary>
public enum DemoRule
{
    /// <summary>Refused: changing a PIN, cancelling, signing out, removing, provider refreshes.</summary>
    Refused,

    /// <summary>Allowed: reading, and posting (which is held for review).</summary>
    Allowed,
}
