/*
 * Builds the user badge directly under a given parent and returns its ProfileBoard. The root
 * carries the button and a stack of painted layers, and over them lie two sibling groups, one for
 * the signed-in user and one for the signed-out state. A SwitchUI on the same root holds both
 * groups by index, and the badge starts on the signed-out one.
 */
namespace GyrodialApp;

/// <summary>The launch screen's user badge, top right: signed out a round "登录" seal, signed in
/// the user number over the name.</summary>
public static class ProfileBoardTemplate
{
    public static ProfileBoard Build(SceneObject parent)
    {
        var root = UIKit.Box(parent, "ProfileBoard", new Vector2(1f, 1f), new Vector2(-12, -12), new Vector2(156, 66), new Vector2(1f, 1f));
        var plate = UIKit.Panel(root, Theme.Paper, 33);
        var board = root.SceneObject.AddComponent<ProfileBoard>();
        board.button = root.SceneObject.AddComponent<Button>();
        // The button uses the bottom plate as its target graphic; the ring, paper and seal laid
        // over it have RaycastTarget off, so they do not take the pointer themselves.
        board.button.TargetGraphic = plate;
        var ring = UIKit.Fill(root.SceneObject, "Ring");
        UIKit.Panel(ring, Theme.Gold, 33).RaycastTarget = false;
        var paper = UIKit.Fill(root.SceneObject, "Paper");
        // The paper is inset by 3 on every side, which leaves the gold beneath visible as a 3-wide
        // rim; its corner radius drops from 33 to 30 to follow the same curve.
        paper.OffsetMin = new Vector2(3, 3);
        paper.OffsetMax = new Vector2(-3, -3);
        UIKit.Panel(paper, Theme.Paper, 30).RaycastTarget = false;

        var signedIn = UIKit.Fill(root.SceneObject, "SignedIn");
        var user = signedIn.SceneObject.AddComponent<UserBoard>();
        user.textUid = UIKit.Label(signedIn.SceneObject, "TextUid", "", Theme.SmallSize, Theme.Cinnabar, bold: true);
        // The two lines split the 66-high badge at 33: the number takes 33 to 61, the name 5 to
        // 33.
        user.textUid.RectTransform!.OffsetMin = new Vector2(12, 33);
        user.textUid.RectTransform.OffsetMax = new Vector2(-12, -5);
        user.textNick = UIKit.Label(signedIn.SceneObject, "TextNick", "", Theme.SmallSize, Theme.Ink);
        // The name is shown literally, so tags typed into it have no effect.
        user.textNick.SupportRichText = false;
        user.textNick.RectTransform!.OffsetMin = new Vector2(12, 5);
        user.textNick.RectTransform.OffsetMax = new Vector2(-12, -33);
        board.boardUser = user;

        var signedOut = UIKit.Fill(root.SceneObject, "SignedOut");
        var seal = UIKit.Box(signedOut.SceneObject, "Seal", new Vector2(0f, 0.5f), new Vector2(34, 0), new Vector2(46, 46), new Vector2(0.5f, 0.5f));
        var sealImg = seal.SceneObject.AddComponent<Image>();
        sealImg.Sprite = Shapes.Circle(92);
        sealImg.Color = Theme.Cinnabar;
        sealImg.RaycastTarget = false;
        UIKit.Label(seal.SceneObject, "Glyph", "客", 24, Theme.White, bold: true);
        var caption = OptionKit.Translate(UIKit.Label(signedOut.SceneObject, "Caption", "登录", Theme.ButtonSize, Theme.Ink, TextAnchor.MiddleLeft, bold: true));
        // The seal is 46 wide around x 34 and so ends at 57; the caption starts 11 beyond it.
        caption.RectTransform!.OffsetMin = new Vector2(68, 0);

        board.switchUI = root.SceneObject.AddComponent<SwitchUI>();
        // The order fixes the indices: 0 is signed in, 1 is signed out. Callers of Switch depend
        // on it.
        board.switchUI.listObjects.Add(signedIn.SceneObject);
        board.switchUI.listObjects.Add(signedOut.SceneObject);
        board.switchUI.Switch(1);
        return board;
    }
}
