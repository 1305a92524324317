/*
 * Holds one question as decoded from a fetch reply and builds the texts shown in the list row and
 * the answer card. The two view methods read Feedback.isAdmin when called, so the same item gives
 * a longer text once the administrator role is on.
 */
using System.Globalization;
using System.Text;

namespace GyrodialApp;

/// <summary>One feedback question with its answer.</summary>
public class FBItem
{
    public int reason;
    /// <summary>
    /// The answer card writes 2 for a public answer and 1 for a private one; 0 means the reply gave
    /// no value.
    /// </summary>
    public int state;
    public int ver;
    public string id = "";
    public string app = "";
    public string info = "";
    public string ask = "";
    public string ans = "";
    public string contact = "";
    public string comment = "";
    public string tm_ask = "";
    public string tm_ans = "";

    /// <summary>
    /// Free text is decoded from Base64, while the id, app and times are taken as they are. Two
    /// names differ: ask is read from "content" and ans from "answer".
    /// </summary>
    public static FBItem FromJson(JsonValue? json) => new()
    {
        reason = GJson.GetInt(json, "reason", 0),
        state = GJson.GetInt(json, "state", 0),
        ver = GJson.GetInt(json, "ver", 0),
        id = GJson.GetString(json, "id", ""),
        app = GJson.GetString(json, "app", ""),
        info = GJson.FromBase64(json, "info", ""),
        ask = GJson.FromBase64(json, "content", ""),
        ans = GJson.FromBase64(json, "answer", ""),
        contact = GJson.FromBase64(json, "contact", ""),
        comment = GJson.FromBase64(json, "comment", ""),
        tm_ask = GJson.GetString(json, "tm_ask", ""),
        tm_ans = GJson.GetString(json, "tm_ans", ""),
    };

    /// <summary>The row's title: the administrator also sees the sender's application and the state.</summary>
    public string GetViewTitle()
    {
        // With reason 0 unknown, state 2 and ver 3, a user sees "其它 v3" and the time; the
        // administrator sees the app and "S2" before that.
        var sb = new StringBuilder();
        if (Feedback.isAdmin)
            sb.Append(app).Append(' ').Append(string.Format(CultureInfo.InvariantCulture, "S{0}", state)).Append(' ');
        // The caption is looked up at call time, so it follows the types of the latest fetch.
        string caption = Global.GetMember<Feedback>()?.GetReason(reason) ?? FBReason.OTHER;
        sb.Append(caption).Append(' ').Append(string.Format(CultureInfo.InvariantCulture, "v{0}", ver)).Append(' ').Append(tm_ask);
        return sb.ToString();
    }

    /// <summary>The row's body: the question, and for the administrator the sender's details.</summary>
    public string GetViewContent()
    {
        if (!Feedback.isAdmin) return ask;
        var sb = new StringBuilder(ask);
        // Empty details add no line, so a question without any reads the same for both roles.
        if (info.Length > 0) sb.Append("\r\n").Append(string.Format(CultureInfo.InvariantCulture, "信息:{0}", info));
        if (contact.Length > 0) sb.Append("\r\n").Append(string.Format(CultureInfo.InvariantCulture, "联系:{0}", contact));
        if (comment.Length > 0) sb.Append("\r\n").Append(string.Format(CultureInfo.InvariantCulture, "备注:{0}", comment));
        return sb.ToString();
    }

    public bool NoAnswer() => ans.Length == 0;
}
