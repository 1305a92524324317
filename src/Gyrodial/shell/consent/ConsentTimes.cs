using System.Globalization;

namespace GyrodialApp;

/// <summary>The version times of the agreement and the policy, as consent records and compares them.</summary>
public static class ConsentTimes
{
    /// <summary>The two texts consent covers, by their names with the "resource" api.</summary>
    public static readonly string[] NAMES = ["agreement", "policy"];

    /// <summary>
    /// Whether the server's text is newer than the one accepted. Times are UTC "yyyyMMddHHmmss";
    /// anything else counts as newer when it differs. An unknown current time is never newer.
    /// </summary>
    public static bool IsNewer(string current, string accepted)
    {
        if (current.Length == 0)
            return false;
        if (IsStamp(current) && IsStamp(accepted))
            return string.CompareOrdinal(current, accepted) > 0;
        return current != accepted;
    }

    /// <summary>
    /// The time to record for a text accepted now: the downloaded copy's own time, or, when only
    /// the packaged copy was there to read, this moment, so a text the server changes later is newer.
    /// </summary>
    public static string ToRecord(string resourceTime) =>
        resourceTime.Length > 0 ? resourceTime : DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);

    /// <summary>Whether the agreement or the policy changed on the server since the user accepted them.</summary>
    public static bool Changed()
    {
        var option = Global.GetMember<Option>();
        if (option == null || !option.AgreePrivacy.Get())
            return false;
        return IsNewer(ResSystem.Get("agreement").time, option.AgreementTime.Get().str)
            || IsNewer(ResSystem.Get("policy").time, option.PolicyTime.Get().str);
    }

    static bool IsStamp(string s) => s.Length == 14 && s.All(char.IsAsciiDigit);
}
