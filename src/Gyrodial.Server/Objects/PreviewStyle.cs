namespace Gyrodial.Server.Objects;

/// <summary>The reduced copies "?x-oss-process=style/NAME" may ask for: a fixed list, so nobody can
/// make the server render sizes of their choosing.</summary>
public sealed record PreviewStyle(string Name, int MaxSide)
{
    /// <summary>List rows.</summary>
    public static readonly PreviewStyle Thumb = new("thumb", 256);

    /// <summary>The moderation page and wider rows.</summary>
    public static readonly PreviewStyle Small = new("small", 512);

    public static readonly IReadOnlyList<PreviewStyle> All = [Thumb, Small];

    public const string QueryName = "x-oss-process";
    public const string Prefix = "style/";

    /// <summary>The style a query value names ("style/thumb"), or null.</summary>
    public static PreviewStyle? FromQuery(string? value)
    {
        if (value is null || !value.StartsWith(Prefix, StringComparison.Ordinal))
            return null;
        var name = value[Prefix.Length..];
        return All.FirstOrDefault(s => s.Name == name);
    }
}
