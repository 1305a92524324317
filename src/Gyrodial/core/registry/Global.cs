/*
 * Maps class names to registry members and preference keys to typed GData values, in two static
 * dictionaries. AddMember creates a member, whose constructor may call NewData, as Option does;
 * that reads the stored text through a parser such as the Load methods here. Get, Set and Write by
 * name then find the value, so it must be registered first, or they log a warning and return
 * default. Set changes memory only, while Write also stores a changed text.
 */
using System.Globalization;

namespace GyrodialApp;

/// <summary>
/// The process-wide registry: members (one per <see cref="GComponent"/> class) and
/// persisted values (one <see cref="GData{T}"/> per key). Nothing is ever removed.
/// </summary>
public static class Global
{
    public static readonly Dictionary<string, GComponent> DicCompnent = new();
    public static readonly Dictionary<string, object> DicData = new();

    /// <summary>
    /// Returns the existing member on a repeated call, so T's constructor runs only when its simple
    /// class name has no entry yet.
    /// </summary>
    public static T? AddMember<T>() where T : GComponent, new()
    {
        string key = typeof(T).Name;
        if (!DicCompnent.TryGetValue(key, out GComponent? member))
        {
            member = new T();
            // A constructor may itself have registered the member (it reads other members).
            if (!DicCompnent.TryAdd(key, member))
                member = DicCompnent[key];
        }
        return member as T;
    }

    public static T? GetMember<T>() where T : GComponent =>
        DicCompnent.TryGetValue(typeof(T).Name, out GComponent? member) ? member as T : null;

    public static T? Get<T>() where T : GComponent => GetMember<T>();

    /// <summary>
    /// The GData constructor loads the value and runs check before the entry is added here, so
    /// check must use its argument, not a lookup by name. A repeated name replaces the entry, and
    /// holders of the earlier GData keep a separate object.
    /// </summary>
    public static GData<T> NewData<T>(string name, T defVal, GData<T>.LoadHandler? callback = null,
        GData<T>.CheckHandler? check = null, bool save = false)
    {
        var data = new GData<T>(name, defVal, callback, check, save);
        DicData[name] = data;
        return data;
    }

    /// <summary>
    /// T must match the registered type exactly: asking for an int under a key registered as bool
    /// gives null, just like an absent key.
    /// </summary>
    public static GData<T>? GetData<T>(string name) =>
        DicData.TryGetValue(name, out object? entry) ? entry as GData<T> : null;

    public static T Get<T>(string name)
    {
        GData<T>? data = GetData<T>(name);
        if (data == null)
        {
            Missing<T>(name);
            return default!;
        }
        return data.Get();
    }

    /// <summary>
    /// Returns the previous value, not the new one; for an unregistered name, data is dropped.
    /// </summary>
    public static T Set<T>(string name, T data, bool silent = false)
    {
        GData<T>? entry = GetData<T>(name);
        if (entry == null)
        {
            Missing<T>(name);
            return default!;
        }
        return entry.Set(data, silent);
    }

    public static T Write<T>(string name, T data, bool flush = false)
    {
        GData<T>? entry = GetData<T>(name);
        if (entry == null)
        {
            Missing<T>(name);
            return default!;
        }
        return entry.Write(data, flush);
    }

    /// <summary>The localised text of a key (keys are the Simplified Chinese texts themselves).</summary>
    public static string Lang(string key)
    {
        // Until a LangManager is registered, the key itself is shown.
        LangManager? manager = GetMember<LangManager>();
        return manager == null ? key : manager.Get(key);
    }

    public static bool LoadBool(string str, bool def)
    {
        if (bool.TryParse(str, out bool value))
            return value;
        GDebug.LogFormat("LoadBool: {0} is not a bool", str);
        return def;
    }

    public static int LoadInt(string str, int def)
    {
        if (int.TryParse(str, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
            return value;
        GDebug.LogFormat("LoadInt: {0} is not an integer", str);
        return def;
    }

    public static long LoadLong(string str, long def)
    {
        if (long.TryParse(str, NumberStyles.Integer, CultureInfo.InvariantCulture, out long value))
            return value;
        GDebug.LogFormat("LoadLong: {0} is not an integer", str);
        return def;
    }

    public static float LoadFloat(string str, float def)
    {
        if (float.TryParse(str, NumberStyles.Float, CultureInfo.InvariantCulture, out float value))
            return value;
        GDebug.LogFormat("LoadFloat: {0} is not a number", str);
        return def;
    }

    public static GString LoadGString(string str, GString def) => GString.FromString(str);

    public static T LoadEnum<T>(string str, T def) where T : struct, Enum
    {
        try
        {
            // Names are case-sensitive, and null or empty text throws and so ends in def. Numeric
            // text parses even when no member has that value: "7" gives (Lang)7, not def.
            return Enum.Parse<T>(str ?? "", ignoreCase: false);
        }
        catch (Exception e)
        {
            GDebug.LogFormat("{0}", e.Message);
            return def;
        }
    }

    /// <summary>Reads "RGBA(r, g, b, a)"; text of another shape is opaque black.</summary>
    public static Color LoadColor(string str, Color def)
    {
        if (Utils.TryStrToColor(str, out Color color, out bool shaped))
            return color;
        if (!shaped)
            return Color.Black;
        GDebug.LogFormat("LoadColor: {0} has parts that are not numbers", str);
        return def;
    }

    /// <summary>Forgets every member and value, as at process start.</summary>
    internal static void Reset()
    {
        // Clears memory only; texts in the preference store remain and are read again by the next
        // NewData.
        DicCompnent.Clear();
        DicData.Clear();
    }

    static void Missing<T>(string name) =>
        Log.Warning($"persisted value {name} of type {typeof(T).Name} is not registered");
}
