namespace Gyrodial.Desktop;

/// <summary>The application's "gyrodial:" links as they arrive on the command line or the socket.</summary>
public static class SchemeLink
{
    public const string Scheme = "gyrodial";

    /// <summary>Longer links are refused: a share link is an address with a short query.</summary>
    public const int MaxLength = 2048;

    /// <summary>True for a "gyrodial:" link of printable characters within <see cref="MaxLength"/>.</summary>
    public static bool IsLink(string? text) =>
        text is { Length: > 0 and <= MaxLength }
        && text.StartsWith(Scheme + ":", StringComparison.OrdinalIgnoreCase)
        && !text.Any(char.IsControl);

    /// <summary>Takes the links out of the arguments; the last one wins, as a desktop passes one.</summary>
    public static string[] Take(string[] args, out string? link)
    {
        ArgumentNullException.ThrowIfNull(args);
        link = null;
        var rest = new List<string>(args.Length);
        foreach (var a in args)
        {
            if (a.StartsWith(Scheme + ":", StringComparison.OrdinalIgnoreCase)) link = a;
            else rest.Add(a);
        }
        return rest.ToArray();
    }
}
