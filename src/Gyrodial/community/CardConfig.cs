/*
 * Holds one topic or reply read from a JSON record, with missing fields replaced by empty strings
 * or zero. Its generic ParseList also serves MessageConfig, since it only needs an ItemConfig with
 * a parameterless constructor.
 */
using System.Globalization;

namespace GyrodialApp;

/// <summary>One topic or reply as the "topic" api lists it.</summary>
public class CardConfig : ItemConfig
{
    /// <summary>A record with this priority waits for review.</summary>
    public const int PRIORITY_REVIEW = -10;

    public string tid = "";
    public string rid = "";
    public string tm = "";
    public string image = "";
    public string message = "";
    public string preview = "";
    public int priority;
    public DateTime time;

    public override void Parse(JsonValue? json)
    {
        base.Parse(json);
        tid = GJson.GetString(json, "tid", "");
        rid = GJson.GetString(json, "rid", "");
        tm = GJson.GetString(json, "time", "");
        // Turns a leftover escaped slash into a plain one, so "a\/b.png" becomes "a/b.png".
        image = GJson.GetString(json, "image", "").Replace("\\/", "/", StringComparison.Ordinal);
        message = GCrypto.Base64Decode(GJson.GetString(json, "message", ""));
        preview = GJson.GetString(json, "preview", "");
        priority = GJson.GetInt(json, "priority", 0);
        // The parsed time is for display; an unreadable one becomes the default DateTime. The raw
        // tm is kept because CardPage uses it as the paging cursor.
        time = DateTime.TryParse(tm, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t) ? t : default;
    }

    /// <summary>
    /// True while the record still waits for review, not after it has passed.
    /// </summary>
    public bool IsReviewed() => priority == PRIORITY_REVIEW;

    /// <summary>
    /// An rid that is empty or "0" marks the topic itself.
    /// </summary>
    public bool IsReply() => !string.IsNullOrEmpty(rid) && rid != "0";

    public bool IsEmptyZFilePath() => string.IsNullOrEmpty(image);

    /// <summary>Each element of the array, in order; a missing array gives an empty list.</summary>
    public static List<T> ParseList<T>(JsonValue? json) where T : ItemConfig, new()
    {
        var list = new List<T>();
        if (json == null || !json.IsArray) return list;
        foreach (JsonValue element in json.Items)
        {
            var item = new T();
            item.Parse(element);
            list.Add(item);
        }
        return list;
    }
}
