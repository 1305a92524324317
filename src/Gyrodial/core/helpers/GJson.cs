/*
 * Converts fields of parsed JSON to .NET values. The keyed readers fetch the value through
 * GetField, which gives null when the parent is not an object, and then convert it or return the
 * caller's default. Numeric readers also accept numbers held in text, parsed with the invariant
 * culture so that results do not depend on the machine's locale.
 */
using System.Globalization;

namespace GyrodialApp;

/// <summary>
/// Typed reads from parsed JSON with a default for anything missing or of the wrong
/// kind, so no reply can make a record reader fail. Numbers are single precision.
/// </summary>
public static class GJson
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static JsonValue? GetField(JsonValue? json, string key) =>
        json != null && json.IsObject ? json[key] : null;

    public static string GetString(JsonValue? json, string key, string def) => TextOf(GetField(json, key), def);

    public static string GetURL(JsonValue? json, string key, string def) =>
        GetString(json, key, def).Replace("\\/", "/");

    /// <summary>
    /// Backslashes are not in the Base64 alphabet, so they are dropped before decoding. The default
    /// is decoded too and must itself be in encoded form.
    /// </summary>
    public static string FromBase64(JsonValue? json, string key, string def) =>
        GCrypto.Base64Decode(GetString(json, key, def).Replace("\\", ""));

    public static int GetInt(JsonValue? json, string key, int def) => GetInt(GetField(json, key), def);

    public static long GetLong(JsonValue? json, string key, long def) => GetLong(GetField(json, key), def);

    public static float GetFloat(JsonValue? json, string key, float def)
    {
        JsonValue? v = GetField(json, key);
        if (v == null)
            return def;
        if (v.IsNumber)
            return v.AsFloat;
        // "1.5" is accepted, while "1,5" gives the default because this style allows no group
        // separators.
        if (v.IsString && float.TryParse(v.AsString, NumberStyles.Float, Inv, out float f))
            return f;
        return def;
    }

    public static bool GetBool(JsonValue? json, string key, bool def)
    {
        JsonValue? v = GetField(json, key);
        // Only a real JSON boolean counts; the number 1 or the text "true" gives the default.
        return v != null && v.IsBool ? v.AsBool : def;
    }

    public static DateTime GetDateTime(JsonValue? json, string key, DateTime def)
    {
        JsonValue? v = GetField(json, key);
        if (v == null || !v.IsString || v.AsString.Length == 0)
            return def;
        // Text without a time zone is taken as local time.
        if (DateTime.TryParse(v.AsString, Inv, DateTimeStyles.AssumeLocal, out DateTime time))
            return time;
        Log.Warning("GetDateTime: cannot read " + v.AsString);
        return def;
    }

    public static T GetEnum<T>(JsonValue? json, string key, T def) where T : struct, Enum
    {
        // A number arrives here as its digits, because GetString formats it, and is passed to
        // LoadEnum like a name.
        string text = GetString(json, key, "");
        return text.Length == 0 ? def : Global.LoadEnum(text, def);
    }

    /// <summary>The integer conversion applied to <paramref name="json"/> itself.</summary>
    public static int GetInt(JsonValue? json, int def)
    {
        if (json == null)
            return def;
        // Drops the fraction toward zero and clamps: 2.9 gives 2, -2.9 gives -2, 1e10 gives
        // 2147483647. The double holds both int limits exactly, which a float cannot.
        if (json.IsNumber)
            return float.IsNaN(json.AsFloat) ? def : (int)Math.Clamp(Math.Truncate((double)json.AsFloat), int.MinValue, int.MaxValue);
        // Text skips the float step, so "16777217" stays exact where the same JSON number becomes
        // 16777216. "2.5" or an overflowing value gives the default.
        if (json.IsString && int.TryParse(json.AsString, NumberStyles.Integer, Inv, out int n))
            return n;
        return def;
    }

    public static long GetLong(JsonValue? json, long def)
    {
        if (json == null)
            return def;
        // Needs SaturateLong rather than a clamp, because long.MaxValue as a double rounds up to
        // 2^63, one past the range.
        if (json.IsNumber)
            return float.IsNaN(json.AsFloat) ? def : SaturateLong(Math.Truncate((double)json.AsFloat));
        if (json.IsString && long.TryParse(json.AsString, NumberStyles.Integer, Inv, out long n))
            return n;
        return def;
    }

    public static Vector2 GetVector2(JsonValue? json, Vector2 def)
    {
        // Elements after the second are ignored; if either of the first two is not a number, the
        // whole default is returned.
        if (json == null || !json.IsArray || json.Count < 2)
            return def;
        JsonValue? x = json[0], y = json[1];
        if (x == null || y == null || !x.IsNumber || !y.IsNumber)
            return def;
        return new Vector2(x.AsFloat, y.AsFloat);
    }

    /// <summary>
    /// Writes the [x, y] form that GetVector2 reads.
    /// </summary>
    public static JsonValue ToJson(Vector2 v) => JsonValue.NewArray().Add(v.X).Add(v.Y);

    // Out-of-range numbers saturate instead of wrapping into nonsense.
    static long SaturateLong(double v) =>
        v >= 9.2233720368547758E18 ? long.MaxValue : v <= -9.2233720368547758E18 ? long.MinValue : (long)v;

    /// <summary>A text value unchanged, a number in the general 7-digit form; otherwise <paramref name="def"/>.</summary>
    internal static string TextOf(JsonValue? v, string def)
    {
        if (v == null)
            return def;
        if (v.IsString)
            return v.AsString;
        // Whole numbers above seven digits turn to exponent form: 12345678 gives "1.234568E+07".
        if (v.IsNumber)
            return v.AsFloat.ToString("G7", Inv);
        return def;
    }
}
