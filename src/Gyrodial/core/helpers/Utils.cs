using System.Globalization;
using System.Net.Mail;
using System.Text;

namespace GyrodialApp;

/// <summary>Colour, time, text and bit-flag helpers.</summary>
public static class Utils
{
    const string Base64Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/";
    // Our own shuffle of the Base64 alphabet; EncodeX and DecodeX must agree on it.
    const string XAlphabet = "vAg6Mq+jrnPfSB2aHKyWYmcECtdX5GIQR1i3/FluTpo9N8zsk0OUh4LJeVD7xZbw";
    const string RandChars = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The persisted text form of a colour: RGBA(r, g, b, a), three decimals each.</summary>
    public static string ColorToStr(Color c) =>
        "RGBA(" + c.R.ToString("F3", Inv) + ", " + c.G.ToString("F3", Inv) + ", "
        + c.B.ToString("F3", Inv) + ", " + c.A.ToString("F3", Inv) + ")";

    /// <summary>Reads the "RGBA(r, g, b, a)" form; any other text is opaque black.</summary>
    public static Color StrToColor(string? str) => TryStrToColor(str, out Color c, out _) ? c : Color.Black;

    /// <summary>
    /// Reads the colour form. <paramref name="shaped"/> tells text of the right shape whose
    /// parts are not numbers from text of another shape.
    /// </summary>
    internal static bool TryStrToColor(string? str, out Color color, out bool shaped)
    {
        color = Color.Black;
        shaped = false;
        if (str == null || !str.StartsWith("RGBA(", StringComparison.Ordinal))
            return false;
        int close = str.IndexOf(')');
        if (close != str.Length - 1)
            return false;
        string[] parts = str.Substring(5, close - 5).Split(',');
        if (parts.Length != 4)
            return false;
        shaped = true;
        var v = new float[4];
        for (int i = 0; i < 4; i++)
        {
            if (!float.TryParse(parts[i].Trim(), NumberStyles.Float, Inv, out v[i]))
                return false;
        }
        color = new Color(v[0], v[1], v[2], v[3]);
        return true;
    }

    /// <summary>Upper-case hex of red, green, blue (and alpha unless <paramref name="noAplha"/>); components truncated, not rounded.</summary>
    public static string Color2StrHex(Color color, bool noAplha)
    {
        static string Hex(float v) => ((int)Math.Clamp(v * 255f, 0f, 255f)).ToString("X2", Inv);
        string text = Hex(color.R) + Hex(color.G) + Hex(color.B);
        return noAplha ? text : text + Hex(color.A);
    }

    public static Color StrHex2Color(string? str)
    {
        string hex = str ?? "";
        if (hex.StartsWith("0x", StringComparison.Ordinal))
            hex = hex[2..];
        if (hex.Length != 8 && hex.Length != 6)
            return Color.White;
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, Inv, out uint value))
        {
            GDebug.Error("StrHex2Color " + str);
            value = 0;
        }
        if (hex.Length == 6)
            return new Color(((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f, 1f);
        return new Color((value >> 24) / 255f, ((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f);
    }

    public static string GetTimeStamp() => GetTimeStamp(DateTime.UtcNow);

    /// <summary>Seconds since 1970-01-01 UTC, rounded half to even, in decimal.</summary>
    public static string GetTimeStamp(DateTime utc)
    {
        double seconds = (utc.ToUniversalTime() - DateTime.UnixEpoch).TotalSeconds;
        return ((long)Math.Round(seconds, MidpointRounding.ToEven)).ToString(Inv);
    }

    /// <summary>A bare mail address: it must parse and be the whole text (no display name, no blanks).</summary>
    public static bool IsValidEmail(string? email) =>
        !string.IsNullOrEmpty(email) && MailAddress.TryCreate(email, out MailAddress? address) && address.Address == email;

    public static string FormatGold(long gold) => gold.ToString("#,0", Inv);

    public static string FormatTimeString(int totalSec) =>
        (totalSec / 60).ToString("00", Inv) + ":" + (totalSec % 60).ToString("00", Inv);

    public static long ConvertDateTimeLong(DateTime time) =>
        (long)(time - new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Local)).TotalSeconds;

    public static bool ZeroFlag(int value, int flag) => (value & flag) == 0;

    public static int AddFlag(int value, int flag) => (value & flag) == 0 ? value | flag : value;

    public static int DelFlag(int value, int flag) => (value & flag) != 0 ? value - flag : value;

    public static T EnumParse<T>(string str) where T : struct, Enum => Enum.Parse<T>(str);

    public static void Log(string format, params object?[] args) => GDebug.Console(GDebug.Format(format, args));

    /// <summary>Standard Base64 of the UTF-8 bytes, no repair either way (the user record's form).</summary>
    public static string EncodeBase64(string? s) => Convert.ToBase64String(Encoding.UTF8.GetBytes(s ?? ""));

    /// <summary>Strict Base64 decoding; throws <see cref="FormatException"/> on text that is not Base64.</summary>
    public static string DecodeBase64(string? s) => Encoding.UTF8.GetString(Convert.FromBase64String(s ?? ""));

    public static string EncodeX(string? in_str) => Substitute(in_str, Base64Alphabet, XAlphabet);

    public static string DecodeX(string? in_str) => Substitute(in_str, XAlphabet, Base64Alphabet);

    public static string RandString(int num) =>
        num <= 0 ? "" : new string(Random.Shared.GetItems(RandChars.AsSpan(), num));

    static string Substitute(string? text, string from, string to)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        var sb = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            int i = from.IndexOf(c);
            sb.Append(i < 0 ? c : to[i]);
        }
        return sb.ToString();
    }
}
