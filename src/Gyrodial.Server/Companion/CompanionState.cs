namespace Gyrodial.Server.Companion;

/// <summary>Where a companion session stands.</summary>
public enum CompanionState
{
    /// <summary>Listening; no phone has paired yet.</summary>
    Waiting,

    /// <summary>The paired phone is connected.</summary>
    Connected,

    /// <summary>The paired phone's connection ended; it reconnects by itself, and no other phone is taken meanwhile.</summary>
    Lost,

    /// <summary>The session is over and nothing listens.</summary>
    Closed,
}
