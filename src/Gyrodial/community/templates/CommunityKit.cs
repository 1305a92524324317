/*
 * Builds the object trees for the community's rows and previews in code. Each builder creates the
 * elements, adds the component that drives them and stores the elements in that component's
 * fields, so the caller receives a wired object whose texts and picture are still empty. Row
 * builds its thumbnail through Preview, and Preview gets its failure bar from Tips, which the
 * posting panel's picture board uses directly as well.
 */
namespace GyrodialApp;

/// <summary>The pieces the community's templates share: card rows, previews and their failure bar.</summary>
public static class CommunityKit
{
    /// <summary>
    /// CommunityTemplates also takes the height of the topic head, the top of the reply list and
    /// the height of reply rows from this size.
    /// </summary>
    public static readonly Vector2 RowSize = new(628, 196);
    public static readonly Vector2 MessageRowSize = new(548, 112);
    public const float ThumbSide = 140;

    /// <summary>A preview: the picture whole in its box, with the failure bar along its foot.</summary>
    public static ThumbPreview Preview(SceneObject parent, string name, RectTransform place, bool styled)
    {
        var rt = place;
        // The caller's rect becomes the preview itself and takes the new name, so it can no longer
        // be found as "Thumb" or "Picture".
        rt.SceneObject.Name = name;
        // Neither this panel nor the picture takes raycasts, so in a card row a tap on the
        // thumbnail reaches the card's button.
        UIKit.Panel(rt, Theme.PaperDeep, 10).RaycastTarget = false;
        var picture = UIKit.Fill(rt.SceneObject, "Image");
        picture.OffsetMin = new Vector2(4, 4);
        picture.OffsetMax = new Vector2(-4, -4);
        var image = picture.SceneObject.AddComponent<Image>();
        // Transparent until ThumbPreview.ApplyPreview sets a sprite and turns the colour white;
        // otherwise the empty image would show as a plain block.
        image.Color = Color.Clear;
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        var preview = rt.SceneObject.AddComponent<ThumbPreview>();
        preview.imagePreview = image;
        preview.isPreview = styled;
        preview.previewTips = Tips(rt.SceneObject);
        return preview;
    }

    public static PreviewTips Tips(SceneObject parent)
    {
        var bar = UIKit.Box(parent, "PreviewTips", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0, 40), new Vector2(0.5f, 0f));
        // With the anchors at both sides, a width delta of 0 means the parent's full width: in a
        // thumbnail 140 wide the bar is 140 by 40, at the foot.
        bar.AnchorMin = new Vector2(0, 0);
        bar.AnchorMax = new Vector2(1, 0);
        bar.SizeDelta = new Vector2(0, 40);
        var tips = bar.SceneObject.AddComponent<PreviewTips>();
        tips.imageBar = UIKit.Solid(bar, new Color(0.5f, 0.5f, 0.5f, 1));
        tips.imageBar.RaycastTarget = false;
        tips.textTips = UIKit.Label(bar.SceneObject, "Text", "", Theme.SmallSize - 2, Theme.White);
        tips.textTips.SupportRichText = false;
        // Starts hidden; PreviewTips.SetItem turns it on with a message and Hide turns it off.
        bar.SceneObject.SetActive(false);
        return tips;
    }

    /// <summary>A card row carrying <typeparamref name="T"/>: the whole card is the preview button.</summary>
    public static SceneObject Row<T>() where T : CardItem, new()
    {
        var rt = RectTransform.Create("CardRow");
        rt.SizeDelta = RowSize;
        var row = rt.SceneObject.AddComponent<T>();
        var plate = UIKit.Panel(rt, Theme.White, 14);
        var open = rt.SceneObject.AddComponent<Button>();
        open.TargetGraphic = plate;
        row.buttonPreview = open;

        row.textCaption = UIKit.Label(rt.SceneObject, "TextCaption", "", Theme.SmallSize - 2, Theme.InkSoft, TextAnchor.UpperLeft);
        // The lower inset counts from the row's foot: 196 - 44 = 152, which with 10 off the top
        // leaves a caption 34 high. It relies on the row keeping the height of RowSize. The 120 at
        // the right clears the delete button, which takes up 10 + 96 = 106.
        row.textCaption.RectTransform!.OffsetMin = new Vector2(14, RowSize.Y - 44);
        row.textCaption.RectTransform.OffsetMax = new Vector2(-120, -10);
        row.textCaption.HorizontalOverflow = HorizontalWrapMode.Overflow;

        // The message area: the thumbnail at its left, the message filling it (from 150 when there is a thumbnail).
        var area = UIKit.Fill(rt.SceneObject, "MessageArea");
        area.OffsetMin = new Vector2(14, 12);
        // The top inset of 48 puts the area 4 below the caption, whose lower edge is 44 from the
        // row's top.
        area.OffsetMax = new Vector2(-14, -48);
        var thumb = UIKit.Box(area.SceneObject, "Thumb", new Vector2(0f, 0.5f), new Vector2(0, 0), new Vector2(ThumbSide, ThumbSide), new Vector2(0f, 0.5f));
        row.thumbPreview = Preview(area.SceneObject, "ThumbPreview", thumb, styled: true);
        row.textMessage = UIKit.Label(area.SceneObject, "TextMessage", "", Theme.BodySize - 2, Theme.Ink, TextAnchor.UpperLeft);
        row.textMessage.SupportRichText = false;
        row.textMessage.RectTransform!.OffsetMin = new Vector2(CardItem.MessageLeft, 0);

        var delete = UIKit.Button(rt.SceneObject, "ButtonDelete", Global.Lang("删除"), new Vector2(1f, 1f), new Vector2(-10, -8), new Vector2(96, 40), primary: false);
        // With the pivot at the top right corner, the offset (-10, -8) is the distance from the
        // row's corner to the button's own corner, so the whole button lies inside the row.
        delete.RectTransform!.Pivot = new Vector2(1f, 1f);
        if (delete.SceneObject.GetComponentInChildren<Text>() is { } label)
        {
            label.FontSize = Theme.SmallSize - 2;
            OptionKit.Translate(label);
        }
        row.buttonDelete = delete;
        return rt.SceneObject;
    }

    public static SceneObject MessageRow()
    {
        var rt = RectTransform.Create("MessageRow");
        rt.SizeDelta = MessageRowSize;
        var row = rt.SceneObject.AddComponent<MessageItem>();
        UIKit.Panel(rt, Theme.White, 12).RaycastTarget = false;
        row.textContent = UIKit.Label(rt.SceneObject, "TextContent", "", Theme.SmallSize, Theme.Ink, TextAnchor.UpperLeft);
        // The lower 34 units stay free for the time, which is aligned to the bottom right; the
        // text keeps 112 - 34 - 8 = 70 in height.
        row.textContent.RectTransform!.OffsetMin = new Vector2(14, 34);
        row.textContent.RectTransform.OffsetMax = new Vector2(-14, -8);
        row.textTime = UIKit.Label(rt.SceneObject, "TextTime", "", Theme.SmallSize - 4, Theme.InkSoft, TextAnchor.LowerRight);
        row.textTime.SupportRichText = false;
        row.textTime.RectTransform!.OffsetMin = new Vector2(14, 6);
        row.textTime.RectTransform.OffsetMax = new Vector2(-14, -8);
        return rt.SceneObject;
    }
}
