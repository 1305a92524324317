using System.Globalization;

namespace GyrodialApp;

/// <summary>
/// A typed value persisted under one preference key. Changes are judged on the text
/// form and announced to the current scene through the data bus.
/// </summary>
public class GData<T>
{
    /// <summary>Turns stored text back into a value.</summary>
    public delegate T LoadHandler(string str, T def);

    /// <summary>Called once at the end of construction.</summary>
    public delegate void CheckHandler(GData<T> data);

    public T _data;
    public readonly string _name;

    public GData(string name, T defVal, LoadHandler? callback = null, CheckHandler? check = null, bool save = false)
    {
        _name = name;
        string? stored = UserDefault.instance.GetString(name);
        if (stored == null)
        {
            _data = defVal;
            if (save)
                Save(true);
        }
        else if (callback != null)
        {
            _data = callback(stored, defVal);
        }
        else
        {
            _data = ZeroValue();
        }
        check?.Invoke(this);
    }

    public T Get() => _data;

    /// <summary>Replaces the value in memory; announces a change unless silent; never stores.</summary>
    public T Set(T data, bool silent = false)
    {
        T old = _data;
        _data = data;
        if (!silent && TextOf(old) != TextOf(data))
            Announce(old, data);
        return old;
    }

    /// <summary>Replaces, announces and stores a changed value; flushes when asked, changed or not.</summary>
    public T Write(T data, bool flush = false)
    {
        T old = _data;
        _data = data;
        string text = TextOf(data);
        if (TextOf(old) != text)
        {
            // Listeners run before the new text reaches the store.
            Announce(old, data);
            UserDefault.instance.SetString(_name, TextOf(_data));
        }
        if (flush)
            UserDefault.instance.Flush();
        return old;
    }

    /// <summary>Announces the current value as both old and new.</summary>
    public void Notify() => Announce(_data, _data);

    /// <summary>Replaces and stores with flush, announcing nothing.</summary>
    public void SetOnly(T data)
    {
        _data = data;
        Save(true);
    }

    public void Save(bool flush)
    {
        UserDefault.instance.SetString(_name, ToString());
        if (flush)
            UserDefault.instance.Flush();
    }

    public override string ToString() => TextOf(_data);

    void Announce(T old, T now) => UISystem.mInstance?.PushData(_name, old, now);

    static T ZeroValue() => typeof(T) == typeof(string) ? (T)(object)"" : default!;

    /// <summary>The text form of a value: what the store holds and what decides a change.</summary>
    public static string TextOf(T value) => value switch
    {
        null => "",
        bool b => b ? "True" : "False",
        float f => f.ToString("G7", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        Color c => Utils.ColorToStr(c),
        Enum e => e.ToString(),
        IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
