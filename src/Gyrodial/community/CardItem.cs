using System.Globalization;

namespace GyrodialApp;

/// <summary>
/// One card row: the thumbnail, the caption (ids, author, time, the review mark), the message and,
/// for the signed-in author, a delete button. User text is drawn with rich text off; only the
/// caption carries the application's own colour tag, around escaped text.
/// </summary>
public class CardItem : BaseScrollItemUI<CardConfig>
{
    public const float MessageLeft = 150;
    public ThumbPreview? thumbPreview;
    public Button? buttonDelete;
    public Button? buttonPreview;
    public Text? textCaption;
    public Text? textMessage;

    protected override void Start()
    {
        base.Start();
        AddButtonListener(buttonDelete, OnButtonDelete);
        AddButtonListener(buttonPreview, OnButtonPreview);
    }

    /// <summary>"ID:tid-rid #uid yy-MM-dd HH:mm ", and the red "（审核中）" for a record under review.</summary>
    public static string Caption(CardConfig config)
    {
        string caption = string.Format(CultureInfo.InvariantCulture, "ID:{0}-{1} #{2} {3} ",
            config.tid, config.rid, config.uid, config.time.ToString("yy-MM-dd HH:mm", CultureInfo.InvariantCulture));
        caption = RichTextEscape.Escape(caption);
        if (config.IsReviewed()) caption += "<color=red>" + Global.Lang("（审核中）") + "</color>";
        return caption;
    }

    /// <summary>Only the signed-in author may delete a record.</summary>
    public static bool CanDelete(CardConfig config)
    {
        UserInfo user = Session.User;
        return !user.IsNull() && user.uid == config.uid;
    }

    public override void SetItem(CardConfig value, SceneObject parent)
    {
        base.SetItem(value, parent);
        thumbPreview?.SetItem(value);
        if (textCaption != null) textCaption.Value = Caption(value);
        if (textMessage != null)
        {
            textMessage.SupportRichText = false;
            textMessage.Value = value.message;
        }
        buttonDelete?.SceneObject.SetActive(CanDelete(value));
        bool noPicture = value.IsReply() && value.IsEmptyZFilePath();
        thumbPreview?.SceneObject.SetActive(!noPicture);
        if (textMessage?.RectTransform is { } rt)
        {
            rt.OffsetMin = new Vector2(noPicture ? 0 : MessageLeft, 0);
            rt.OffsetMax = Vector2.Zero;
        }
    }

    public virtual void OnButtonPreview() { }

    public void OnButtonDelete()
    {
        ConfirmPanel? confirm = UIManager.ShowPanel<ConfirmPanel>();
        if (confirm == null) return;
        confirm.SetText(Global.Lang("确定要删除吗？"));
        confirm.SetOK("", () =>
        {
            // The page that holds the list is the parent of the list's object.
            SceneObject? page = m_Parent?.Parent;
            PushEvent(CardPage.REMOVE_CARD, m_Value, page);
        });
    }
}
