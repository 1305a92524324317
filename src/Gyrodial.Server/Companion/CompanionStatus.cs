namespace Gyrodial.Server.Companion;

/// <summary>A snapshot of a companion session for the pairing panel.</summary>
/// <param name="State">Where the session stands.</param>
/// <param name="Phone">The paired phone's name as its browser describes itself, or null.</param>
/// <param name="ReportsPerSecond">Reports taken over the last second.</param>
/// <param name="LastReportAge">Time since the last report taken, or null before the first.</param>
/// <param name="Received">Reports taken.</param>
/// <param name="Dropped">Messages dropped: malformed, oversized, binary, or beyond the rate a phone sends at.</param>
/// <param name="Refused">Connections refused: a wrong pairing code, or a second phone.</param>
public sealed record CompanionStatus(
    CompanionState State,
    string? Phone,
    int ReportsPerSecond,
    TimeSpan? LastReportAge,
    long Received,
    long Dropped,
    long Refused);
