/*
 * Gives each registry member a map that keeps numbers as invariant text, so either GetInfo
 * overload can read what either SetInfo wrote.
 */
using System.Globalization;

namespace GyrodialApp;

/// <summary>Base of registry members: each has a small text-to-text info map.</summary>
public class GComponent
{
    public readonly Dictionary<string, string> mapValues = new();

    public string GetInfo(string key, string def) => mapValues.TryGetValue(key, out string? v) ? v : def;

    /// <summary>
    /// Text that is no integer or overflows int, such as "1.5", gives def.
    /// </summary>
    public int GetInfo(string key, int def) =>
        mapValues.TryGetValue(key, out string? v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)
            ? n : def;

    public void SetInfo(string key, string? val)
    {
        // Null leaves an earlier entry in place, while an empty value is stored.
        if (string.IsNullOrEmpty(key) || val == null)
            return;
        mapValues[key] = val;
    }

    public void SetInfo(string key, int val)
    {
        if (string.IsNullOrEmpty(key))
            return;
        mapValues[key] = val.ToString(CultureInfo.InvariantCulture);
    }
}
