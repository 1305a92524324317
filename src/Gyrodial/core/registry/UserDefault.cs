namespace GyrodialApp;

/// <summary>The only writer of the preference store; all state lives in the store.</summary>
public class UserDefault
{
    static UserDefault? _instance;

    readonly PreferenceStore _store;

    UserDefault(PreferenceStore store) => _store = store;

    public static UserDefault instance => _instance ??= new UserDefault(new PreferenceStore(AppPaths.PreferenceFile));

    /// <summary>The stored text, or none when the key is absent.</summary>
    public string? GetString(string key) => _store.HasKey(key) ? _store.GetString(key, "") : null;

    public void SetString(string key, string value) => _store.SetString(key, value);

    public void DeleteString(string key)
    {
        if (_store.HasKey(key))
            _store.DeleteString(key);
    }

    public bool HasKey(string key) => _store.HasKey(key);

    public bool Flush() => _store.Flush();

    /// <summary>Forgets the open store so the next use reads the file again, as a new process would.</summary>
    internal static void Reset() => _instance = null;
}
