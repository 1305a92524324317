namespace Gyrodial.Server.Objects;

/// <summary>A kind of stored object: its key prefix, the file extension of its keys, the largest
/// upload it takes, and whether it must be a PNG or JPEG picture (which is then checked and may be
/// previewed).</summary>
public sealed record ObjectKind(string Name, string Extension, long MaxBytes, bool Picture)
{
    /// <summary>For a kind that is not a picture: what its uploads must look like, checked before
    /// anything is stored, with the refusal's reason (<see cref="NotAccepted"/>).</summary>
    public Func<byte[], bool>? Accepts { get; init; }

    public string NotAccepted { get; init; } = "";

    /// <summary>The picture of a topic or reply.</summary>
    public static readonly ObjectKind Community = new("community", "png", 8L * 1024 * 1024, Picture: true);

    static readonly Dictionary<string, ObjectKind> Known = new(StringComparer.Ordinal) { [Community.Name] = Community };

    /// <summary>Makes a kind known to the store (at start, before the server listens).</summary>
    public static void Register(ObjectKind kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        lock (Known)
            Known[kind.Name] = kind;
    }

    public static ObjectKind? Find(string name)
    {
        lock (Known)
            return Known.GetValueOrDefault(name);
    }
}
