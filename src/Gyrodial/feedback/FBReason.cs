namespace GyrodialApp;

/// <summary>One problem type a question can be filed under.</summary>
public class FBReason
{
    public static int s_id;

    public int id;
    public string app = "";
    public string caption = "";
    public string comment = "";
    public bool visible;

    public const string OTHER = "其它";

    public static FBReason FromJson(JsonValue? json) => new()
    {
        id = GJson.GetInt(json, "id", 0),
        app = GJson.GetString(json, "app", ""),
        caption = GJson.FromBase64(json, "caption", ""),
        comment = GJson.FromBase64(json, "comment", ""),
        visible = GJson.GetInt(json, "visible", 0) == 1,
    };

    /// <summary>The type questions fall back on when the server names none.</summary>
    public static FBReason Default => new() { id = 0, app = "com.tarnwick.app", caption = OTHER, comment = "", visible = true };

    /// <summary>A placeholder type with the next number.</summary>
    public static FBReason Random()
    {
        int n = s_id++;
        return new FBReason { id = n, caption = string.Format(System.Globalization.CultureInfo.InvariantCulture, "R:{0}", n), comment = "", visible = true, app = "" };
    }
}
