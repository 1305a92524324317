/*
 * Holds one personal message read from JSON, for MessageItem to turn into a line of text. The pair
 * of uid and tid, together with extra, decides the wording there, while trans, count, type and
 * reason fill it in.
 */
using System.Globalization;

namespace GyrodialApp;

/// <summary>A personal message: a post that did not pass review, or a download of a work.</summary>
public class MessageConfig : ItemConfig
{
    public const string EXTRA_REFUSE = "admin_refuse";
    public const string EXTRA_DOWNLOAD = "item_download";

    public string tid = "";
    public string extra = "";
    public string trans = "";
    public string reason = "";
    public string type = "";
    public int count;
    public DateTime time = DateTime.MinValue;

    public override void Parse(JsonValue? json)
    {
        base.Parse(json);
        tid = GJson.GetString(json, "tid", "");
        extra = GJson.GetString(json, "extra", "");
        trans = GJson.GetString(json, "trans", "");
        // Only the reason is Base64 in the record; the other fields are read as they are.
        reason = GCrypto.Base64Decode(GJson.GetString(json, "reason", ""));
        type = GJson.GetString(json, "type", "");
        count = GJson.GetInt(json, "count", 0);
        string tm = GJson.GetString(json, "time", "");
        // MinValue marks a missing or unreadable time, and MessageItem.TimeText shows it as empty
        // text.
        time = DateTime.TryParse(tm, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t) ? t : DateTime.MinValue;
    }

    public static List<MessageConfig> ParseList(JsonValue? json) => CardConfig.ParseList<MessageConfig>(json);
}
