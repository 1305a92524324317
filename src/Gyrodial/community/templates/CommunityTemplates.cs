/*
 * Registers a builder for each community panel under its path and holds those builders. A builder
 * makes the card with its panel component, adds the close button, creates the child elements and
 * stores them in the panel's public fields, through which the panel's own code later fills and
 * reads them. Row builders are handed on as templates for the lists. Register has to run before a
 * panel is requested by its path.
 */
namespace GyrodialApp;

/// <summary>The community's scene and panels, by their template paths.</summary>
public static class CommunityTemplates
{
    public static void Register()
    {
        // The builders are passed as delegates and do not run here. The last part of each path
        // equals the name of the panel type its builder creates.
        Templates.Register("Panels/TopicPanel", BuildTopicPanel);
        Templates.Register("Panels/ImagePanel", BuildImagePanel);
        Templates.Register("Panels/PushPanel", BuildPushPanel);
        Templates.Register("Panels/MyMessagePanel", BuildMessagePanel);
        Templates.Register("Panels/AlbumPanel", BuildAlbumPanel);
        DiscuzSceneTemplate.Register();
    }

    static SceneObject BuildTopicPanel()
    {
        var body = OptionKit.Card<TopicPanel>("TopicPanel", "提问", new Vector2(620, 900), out var panel);
        AccountKit.Close(body, panel.OnButtonClose);
        var head = UIKit.Box(body.SceneObject, "Head", new Vector2(0.5f, 1f), Vector2.Zero, CommunityKit.RowSize, new Vector2(0.5f, 1f));
        var top = Templates.Build(CommunityKit.Row<TopicTopItem>);
        top.SetParent(head.SceneObject);
        // Narrows the row from 628 to 560, so that it fits the card's body of 566; its height
        // stays that of RowSize.
        top.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, CommunityKit.RowSize.Y), new Vector2(0.5f, 0.5f));
        panel.topicItem = top.GetComponent<TopicTopItem>();

        // The list ends above the reply button, and its rows fit the card's body, so that a row's
        // delete button is whole and in reach.
        var list = UIKit.Fill(body.SceneObject, "Replies");
        list.OffsetMin = new Vector2(0, 128);
        // The list begins 196 + 12 = 208 below the body's top, which leaves 12 under the topic's
        // row.
        list.OffsetMax = new Vector2(0, -CommunityKit.RowSize.Y - 12);
        var page = list.SceneObject.AddComponent<ReplyPage>();
        page.scrollViewTopic = ScrollFrame.Build<CardScrollView, CardConfig>(list.SceneObject, "ReplyList", ReplyRow, Theme.PaperDeep);
        // Must be set before TopicPanel.Start runs: Start requests the replies through this page
        // and returns early when it is null.
        panel.topicPage = page;
        OptionKit.Button(body.SceneObject, "ButtonReply", "回复", new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(300, 76), panel.OnButtonReply);
        return panel.SceneObject;
    }

    /// <summary>The card's body is 566 wide (620 less its frame and margins); a row keeps the list's gap each side.</summary>
    const float ReplyRowWidth = 566 - 2 * RowLayout.Gap;

    /// <summary>
    /// RowScrollView reads its row size from this template, so the width set here also decides
    /// where rows end: 566 - 12 = 554, placed at 6, reaches 560 and leaves 6 free at the right. The
    /// height must stay that of RowSize, because the caption's inset in CommunityKit.Row is worked
    /// out from it.
    /// </summary>
    static SceneObject ReplyRow()
    {
        var row = CommunityKit.Row<ReplyItem>();
        row.RectTransform!.SizeDelta = new Vector2(ReplyRowWidth, CommunityKit.RowSize.Y);
        return row;
    }

    static SceneObject BuildImagePanel()
    {
        var body = OptionKit.Card<ImagePanel>("ImagePanel", "图片", new Vector2(620, 760), out var panel);
        AccountKit.Close(body, panel.OnButtonClose);
        panel.thumbPreview = CommunityKit.Preview(body.SceneObject, "ThumbPreview", UIKit.Fill(body.SceneObject, "Picture"), styled: false);
        return panel.SceneObject;
    }

    static SceneObject BuildPushPanel()
    {
        var body = OptionKit.Card<PushPanel>("PushPanel", "", new Vector2(620, 900), out var panel);
        AccountKit.Close(body, panel.OnButtonClose);
        // The card is built with an empty title because PushPanel.SetItem writes it later, through
        // this text. The lookup depends on "Head/Title" lying beside the body; if it is not found,
        // the caption stays null and SetItem skips it.
        panel.textCaption = body.SceneObject.Parent!.Find("Head/Title")?.GetComponent<Text>();
        var o = body.SceneObject;
        const float W = 572;

        // The blocks follow each other by position and height: picture 0 to 330, input 350 to 530,
        // agreement 548 to 608, post button 630 to 714. Making one taller means moving those after
        // it.
        var pictureBox = OptionKit.At(o, "PictureBoard", 0, 0, W, 330);
        UIKit.Panel(pictureBox, Theme.PaperDeep, 14);
        var board = pictureBox.SceneObject.AddComponent<PictureBoard>();
        var picture = UIKit.Fill(pictureBox.SceneObject, "Image");
        picture.OffsetMin = new Vector2(6, 6);
        picture.OffsetMax = new Vector2(-6, -6);
        board.imagePreview = picture.SceneObject.AddComponent<Image>();
        // Transparent until PictureBoard.OpenFile shows a picture and sets the colour to white.
        board.imagePreview.Color = Color.Clear;
        board.imagePreview.RaycastTarget = false;
        var hint = OptionKit.Translate(UIKit.Label(pictureBox.SceneObject, "Hint", "点击选择图片，或把图片拖到这里", Theme.SmallSize, Theme.InkSoft));
        // The hint and the picture let presses through to the button on the box around them.
        hint.RaycastTarget = false;
        board.objectHint = hint.SceneObject;
        board.previewTips = CommunityKit.Tips(pictureBox.SceneObject);
        var open = pictureBox.SceneObject.AddComponent<Button>();
        // This is the background that UIKit.Panel put on the box, so that call has to come first;
        // the picture's own Image sits on a child object.
        open.TargetGraphic = pictureBox.SceneObject.GetComponent<Image>();
        // The handler is static and knows no panel; the picked file comes back to PushPanel
        // through OnEvent.
        open.OnClick.AddListener(PushPanel.OnButtonOpenImage);
        panel.pictureBoard = board;

        var inputBox = OptionKit.At(o, "InputMessage", 0, 350, W, 180);
        var bg = UIKit.Panel(inputBox, Theme.White, 12);
        var ph = OptionKit.Translate(UIKit.Label(inputBox.SceneObject, "Placeholder", "写点什么（最多1000字）", Theme.BodySize - 2, Theme.InkSoft, TextAnchor.UpperLeft));
        ph.RectTransform!.OffsetMin = new Vector2(16, 10);
        ph.RectTransform.OffsetMax = new Vector2(-16, -12);
        var text = UIKit.Label(inputBox.SceneObject, "Text", "", Theme.BodySize - 2, Theme.Ink, TextAnchor.UpperLeft);
        text.SupportRichText = false;
        text.RectTransform!.OffsetMin = new Vector2(16, 10);
        text.RectTransform.OffsetMax = new Vector2(-16, -12);
        // Clips the text to the box, since a message of many lines can grow taller than its 180
        // units.
        inputBox.SceneObject.AddComponent<RectMask>();
        var field = inputBox.SceneObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = ph;
        field.LineType = LineType.MultiLineNewline;
        // PushPanel.Start sets the same limit again. The placeholder spells out 1000 in its text,
        // so it has to be changed together with MAX_MESSAGE.
        field.CharacterLimit = PushPanel.MAX_MESSAGE;
        field.TargetGraphic = bg;
        panel.inputMessage = field;

        panel.toggleAgree = AccountKit.Check(o, "ToggleAgree", "我已阅读并同意发帖规定", 0, 548, 380, 60);
        // The toggle ends at 380; after a gap of 12 this button runs from 392 to 572, flush with
        // the right edge of the blocks that are W wide.
        OptionKit.ButtonAt(o, "ButtonRule", "发帖规定", 392, 548, 180, 60, PushPanel.OnButtonOpenRule, primary: false);
        // PushPanel.SetBusy switches this button off during an attempt, and OnButtonPush checks
        // its state, so the field is needed for the guard against double posts.
        panel.buttonPush = OptionKit.ButtonAt(o, "ButtonPush", "发布", 0, 630, W, 84, panel.OnButtonPush);
        return panel.SceneObject;
    }

    static SceneObject BuildMessagePanel()
    {
        var body = OptionKit.Card<MyMessagePanel>("MyMessagePanel", "我的消息", new Vector2(620, 860), out var panel);
        AccountKit.Close(body, panel.OnButtonClose);
        // MessageRow serves as the row template, and its size sets the spacing of the list.
        panel.scrollViewMessageList = ScrollFrame.Build<MessageScrollView, MessageConfig>(body.SceneObject, "MessageList", CommunityKit.MessageRow, Theme.PaperDeep);
        return panel.SceneObject;
    }

    static SceneObject BuildAlbumPanel()
    {
        var body = OptionKit.Card<AlbumPanel>("AlbumPanel", "选择图片", new Vector2(600, 820), out var panel);
        AccountKit.Close(body, panel.OnButtonClose);
        panel.textFolder = UIKit.Label(body.SceneObject, "TextFolder", "", Theme.SmallSize - 4, Theme.InkSoft, TextAnchor.UpperLeft);
        panel.textFolder.RectTransform!.OffsetMin = new Vector2(0, 660);

        var viewport = UIKit.Fill(body.SceneObject, "Viewport");
        // Leaves a strip of 44 at the top for the folder's path.
        viewport.OffsetMax = new Vector2(0, -44);
        var content = UIKit.ClipContent(viewport, Theme.PaperDeep);
        var scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Vertical = true;

        var row = Templates.Build(BuildAlbumRow);
        row.SetParent(content.SceneObject);
        // The template lies inside the list's content, so it is switched off to keep it from
        // showing as an empty entry.
        row.SetActive(false);
        panel.listParent = content.SceneObject;
        panel.rowTemplate = row;
        return panel.SceneObject;
    }

    static SceneObject BuildAlbumRow()
    {
        var row = RectTransform.Create("PictureRow");
        row.AnchorMin = new Vector2(0, 1);
        row.AnchorMax = new Vector2(1, 1);
        row.Pivot = new Vector2(0.5f, 1);
        // The anchors span the parent's width, so -12 is a margin: in a content 500 wide the row
        // is 488, with 6 free at each side. The pivot at the top makes it hang down 60 from its
        // position.
        row.SizeDelta = new Vector2(-12, 60);
        var plate = UIKit.Panel(row, Theme.White, 10);
        row.SceneObject.AddComponent<Button>().TargetGraphic = plate;
        var name = UIKit.Label(row.SceneObject, "Name", "", Theme.SmallSize, Theme.Ink, TextAnchor.MiddleLeft);
        name.SupportRichText = false;
        name.RectTransform!.OffsetMin = new Vector2(16, 0);
        return row.SceneObject;
    }
}
