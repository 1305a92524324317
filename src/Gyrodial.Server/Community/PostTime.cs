using System.Globalization;

namespace Gyrodial.Server.Community;

/// <summary>The "time" text of a post: UTC to the microsecond. Every post has its own instant, so
/// the text is unique, orders the posts and is the paging cursor.</summary>
public static class PostTime
{
    public const string Format = "yyyy-MM-dd HH:mm:ss.ffffff";

    public static long NowUs() => (DateTime.UtcNow - DateTime.UnixEpoch).Ticks / 10;

    public static string Text(long us) =>
        DateTime.UnixEpoch.AddTicks(us * 10).ToString(Format, CultureInfo.InvariantCulture);

    /// <summary>The instant of a cursor text, or null when it is not one of ours.</summary>
    public static long? Parse(string? text)
    {
        if (!DateTime.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t))
            return null;
        return (t - DateTime.UnixEpoch).Ticks / 10;
    }
}
