namespace GyrodialApp;

/// <summary>A text held as the Base64 of its UTF-8 bytes, the form persisted text travels in.</summary>
public struct GString : IEquatable<GString>
{
    string? _data;

    /// <summary>The held Base64 text.</summary>
    public string data
    {
        readonly get => _data ?? "";
        set => _data = value ?? "";
    }

    public GString(string? str) => _data = GCrypto.Base64Encode(str);

    /// <summary>The text it stands for.</summary>
    public string str
    {
        readonly get => GCrypto.Base64Decode(data);
        set => _data = GCrypto.Base64Encode(value);
    }

    /// <summary>Wraps text that is already Base64, without encoding it again.</summary>
    public static GString FromString(string? data) => new() { data = data ?? "" };

    public static GString Default => default;

    public override readonly string ToString() => data;

    public readonly bool Equals(GString other) => data == other.data;
    public override readonly bool Equals(object? obj) => obj is GString g && Equals(g);
    public override readonly int GetHashCode() => data.GetHashCode(StringComparison.Ordinal);
    public static bool operator ==(GString a, GString b) => a.Equals(b);
    public static bool operator !=(GString a, GString b) => !a.Equals(b);
}
