/*
 * Turns a message into the text of its row. SetItem takes the signed-in user from Session and
 * passes the uid to the static Parse, which picks the wording by comparing it with the message's
 * uid and tid. Without a user the row shows a fixed text and its time is left untouched.
 */
using System.Globalization;

namespace GyrodialApp;

/// <summary>One message as a line of text and its time.</summary>
public class MessageItem : BaseScrollItemUI<MessageConfig>
{
    public Text? textTime;
    public Text? textContent;

    public override void SetItem(MessageConfig value, SceneObject parent)
    {
        base.SetItem(value, parent);
        UserInfo user = Session.User;
        if (textContent != null)
            textContent.Value = user.IsNull() ? Global.Lang("无主消息 ...") : Parse(value, user.uid);
        if (!user.IsNull() && textTime != null)
        {
            textTime.SupportRichText = false;
            textTime.Value = TimeText(value);
        }
    }

    public string Parse(string uid) => Parse(m_Value, uid);

    /// <summary>The line for the user <paramref name="uid"/>; the application's tags only around escaped values.</summary>
    public static string Parse(MessageConfig m, string uid)
    {
        string text;
        // This case comes first, so a user who is both uid and tid of the message never reaches
        // the download wording.
        if (uid == m.uid)
        {
            text = m.extra == MessageConfig.EXTRA_REFUSE
                ? string.Format(CultureInfo.InvariantCulture, Global.Lang("你在提问(ID:{0})中的发言未通过审核."), RichTextEscape.Escape(m.trans))
                : Global.Lang("不明消息 ...");
        }
        else if (uid == m.tid && m.extra == MessageConfig.EXTRA_DOWNLOAD)
        {
            // The format holds a colour tag, so the text values are escaped to keep them from
            // adding tags. A count of 5 with type "score" starts the line with "【+5像素】" before
            // translation.
            text = string.Format(CultureInfo.InvariantCulture, Global.Lang("<color=green>【+{0}{1}】</color>#{2}下载了你的作品(ID:{3})"),
                m.count, Global.Lang(GetType(m.type)), RichTextEscape.Escape(m.uid), RichTextEscape.Escape(m.trans));
        }
        else
        {
            text = Global.Lang("不明消息 ...");
        }
        // The reason follows whichever line was chosen, the unknown one included.
        if (m.reason.Length > 0)
            text += string.Format(CultureInfo.InvariantCulture, Global.Lang("[原因:{0}]"), RichTextEscape.Escape(m.reason));
        return text;
    }

    /// <summary>
    /// The result is a key for Global.Lang; any type other than "score" adds no unit.
    /// </summary>
    public static string GetType(string type) => type == "score" ? "像素" : "";

    public static string TimeText(MessageConfig m) =>
        m.time == DateTime.MinValue ? "" : m.time.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
}
