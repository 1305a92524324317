namespace GyrodialApp;

/// <summary>A user as the author of an item; the base of the community records.</summary>
public class ItemConfig
{
    public string id = "";
    public string _uid = "";
    public string nick = "";

    /// <summary>The author's user number; "0" and no author are the same.</summary>
    public string uid
    {
        get => string.IsNullOrEmpty(_uid) ? "0" : _uid;
        set => _uid = value == "0" ? "" : value ?? "";
    }

    public virtual void Parse(JsonValue? json)
    {
        id = GJson.GetString(json, "id", "");
        uid = GJson.GetString(json, "uid", "");
    }
}
