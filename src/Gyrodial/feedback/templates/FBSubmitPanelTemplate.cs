/*
 * Builds the card for writing new feedback and wires it to FBSubmitPanel. Build works downwards,
 * with top as the running offset, and gives the reasons, the description and the attachments each
 * a container component of their own. ReasonButton and AttachButton make the prototypes that the
 * first and last of these receive as prefabButton, both starting from TopLeft. The panel keeps
 * references to the reason and description containers, the contact field and the submit button.
 */
namespace GyrodialApp;

/// <summary>The new-question card: type buttons, description with its counter, attachments, contact, submit.</summary>
public static class FBSubmitPanelTemplate
{
    const float W = 600, H = 900, Inner = W - 48;

    public static SceneObject Build()
    {
        var body = OptionKit.Card<FBSubmitPanel>("FBSubmitPanel", "我要反馈", new Vector2(W, H), out var panel);
        var b = body.SceneObject;
        AccountKit.Close(body, panel.OnButtonClose);
        OptionKit.Note(b, "ReasonTitle", "问题类型", 0, 0, Inner, 40);

        var reasons = OptionKit.At(b, "FBReasonContainer", 0, 44, Inner, 120);
        var container = reasons.SceneObject.AddComponent<FBReasonContainer>();
        var proto = Templates.Build(ReasonButton);
        proto.SetParent(reasons.SceneObject);
        container.prefabButton = proto;
        panel.containerReason = container;

        // The reason box covers 44 to 164, so the next title starts at 174, after a gap of 10.
        float top = 44 + 130;
        OptionKit.Note(b, "ContentTitle", "描述详情", 0, top, Inner, 40);
        var contentBox = OptionKit.At(b, "FBContentContainer", 0, top + 44, Inner, 250);
        var content = contentBox.SceneObject.AddComponent<FBContentContainer>();
        // The limit is the container's own constant, so changing it there changes the field as
        // well.
        var input = AccountKit.Input(contentBox.SceneObject, "InputContent", "请描述遇到的问题或建议", 0, 0, Inner, ContentType.Standard, FBContentContainer.MaxLength);
        input.LineType = LineType.MultiLineNewline;
        // At 210 high the field ends just above the counter, which takes 212 to 248 of the 250
        // box.
        input.RectTransform!.SizeDelta = new Vector2(Inner, 210);
        // Multi-line text has to start at the top; the hint is aligned the same way so that typing
        // does not shift it.
        if (input.TextComponent != null) input.TextComponent.Alignment = TextAnchor.UpperLeft;
        if (input.Placeholder is Text ph) ph.Alignment = TextAnchor.UpperLeft;
        content.InputContent = input;
        content.TxtWordCount = OptionKit.Note(contentBox.SceneObject, "TxtWordCount", "", 0, 212, Inner, 36, TextAnchor.MiddleRight);
        panel.containerContent = content;

        // Moves to 474: the title's 44, the box's 250 and a gap of 6.
        top += 44 + 256;
        OptionKit.Note(b, "AttachTitle", "附件（不会上传）", 0, top, Inner, 40);
        var attach = OptionKit.At(b, "FBAttachContainer", 0, top + 44, Inner, 64);
        var ac = attach.SceneObject.AddComponent<FBAttachContainer>();
        var slot = Templates.Build(AttachButton);
        slot.SetParent(attach.SceneObject);
        ac.prefabButton = slot;
        ac.transContainer = attach.SceneObject;

        // Moves to 590, 8 below the attachment box, which ends at 582.
        top += 44 + 72;
        panel.InputContact = AccountKit.Input(b, "InputContact", "联系方式（选填）", 0, top, Inner, ContentType.Standard, 100);
        // Placed from the card's height and not from top, so sections added above can run into it.
        panel.BtnSubmit = OptionKit.ButtonAt(b, "ButtonSubmit", "提交", 0, H - 100 - 20 - OptionKit.ButtonHeight, Inner, OptionKit.ButtonHeight, panel.OnButtonSubmit);
        return panel.SceneObject;
    }

    /// <summary>
    /// The outer object is the grid cell and carries FBReaonButton; the visible button is a smaller
    /// face centred in it, 552 / 4 - 8 = 130 wide.
    /// </summary>
    static SceneObject ReasonButton()
    {
        var proto = TopLeft("FBReaonButton", Inner / FBReasonContainer.PerRow, FBReasonContainer.RowHeight);
        var btn = proto.SceneObject.AddComponent<FBReaonButton>();
        var face = UIKit.Button(proto.SceneObject, "Button", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Inner / 4 - 8, 52), primary: false);
        face.OnClick.AddListener(btn.OnButtonClick);
        btn.button = face;
        btn.txtCaption = face.SceneObject.GetComponentInChildren<Text>();
        if (btn.txtCaption != null)
        {
            btn.txtCaption.FontSize = Theme.SmallSize - 4;
            btn.txtCaption.SupportRichText = false;
        }
        // A 12 by 12 panel with radius 6 comes out as a round dot, 4 in from the face's top left
        // corner. It ignores raycasts so that taps on it reach the face.
        var check = UIKit.Box(face.SceneObject, "Check", new Vector2(0f, 1f), new Vector2(4, -4), new Vector2(12, 12), new Vector2(0f, 1f));
        UIKit.Panel(check, Theme.Cinnabar, 6).RaycastTarget = false;
        btn.objCheck = check.SceneObject;
        return proto.SceneObject;
    }

    static SceneObject AttachButton()
    {
        // Two 56 wide buttons at 0 and 60 end at 116, inside the slot's 120.
        var slot = TopLeft("FBAttachButton", 120, 60);
        var ab = slot.SceneObject.AddComponent<FBAttachButton>();
        OptionKit.ButtonAt(slot.SceneObject, "ButtonAdd", "+", 0, 0, 56, 56, ab.OnButtonAdd, primary: false);
        OptionKit.ButtonAt(slot.SceneObject, "ButtonPlus", "−", 60, 0, 56, 56, ab.OnButtonPlus, primary: false);
        return slot.SceneObject;
    }

    static RectTransform TopLeft(string name, float w, float h)
    {
        // With anchor and pivot both at the top left, AnchoredPosition is the distance between the
        // parent's corner and this one, negative Y going down.
        var rt = RectTransform.Create(name);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }
}
