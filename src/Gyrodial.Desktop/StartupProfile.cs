using System.Runtime;

namespace Gyrodial.Desktop;

/// <summary>
/// The runtime's record of the methods compiled on the way to the first frame, kept in the data folder:
/// the next start compiles them on a spare core ahead of use instead of on the window's thread when
/// first called. Most are the generic collections over this program's own value types, which the
/// precompiled images cannot hold. The data folder is held by one window at a time, so one process
/// writes the record.
/// </summary>
internal static class StartupProfile
{
    internal const string FileName = "startup.jitprofile";

    /// <summary>Replays what the last start recorded and records this one; a folder that cannot take the file only costs the speed-up.</summary>
    public static void Start(string dataFolder)
    {
        try
        {
            ProfileOptimization.SetProfileRoot(dataFolder);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Started as before, only without the head start.
        }
    }

    /// <summary>Ends the record at the first frame: what comes later (the built-in server) is not on the way to it, and compiled ahead it would only cost memory.</summary>
    public static void Stop() => ProfileOptimization.StartProfile(null);
}
