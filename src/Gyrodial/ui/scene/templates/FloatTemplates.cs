/*
 * Registers a builder for each of two floats, which returns the root of a finished tree. In the
 * tip, FloatFade reads the times of the BaseFloat on the same root and writes the CanvasGroup's
 * alpha, while TipFit sizes the box to the label. In the mask, BaseMask is handed its label and
 * cancel button.
 */
namespace GyrodialApp;

/// <summary>The tip and mask floats: a rounded translucent tip that fades, and a blocking mask with a spinner.</summary>
public static class FloatTemplates
{
    public static void Register()
    {
        Templates.Register("Floats/FloatTips", BuildTip);
        Templates.Register("Floats/MaskTips", BuildMask);
    }

    static SceneObject BuildTip()
    {
        var root = RectTransform.Create("FloatTips");
        root.Stretch();
        // The tip's root covers its whole parent, so it must let clicks through to what lies
        // below.
        root.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var f = root.SceneObject.AddComponent<BaseFloat>();
        var box = UIKit.Box(root.SceneObject, "Box", new Vector2(0.5f, 0.5f), new Vector2(0, -160), new Vector2(420, 84));
        UIKit.Panel(box, new Color(0.08f, 0.07f, 0.06f, 0.82f), 24);
        f.textTips = UIKit.Label(box.SceneObject, "Tips", "", Theme.BodySize, Theme.White);
        // Side insets of 28 and vertical insets of 10 make up the 56 and 20 that TipFit adds to
        // the text's size; change them together.
        f.textTips.RectTransform!.OffsetMin = new Vector2(28, 10);
        f.textTips.RectTransform.OffsetMax = new Vector2(-28, -10);
        // A text 450 wide gives a box of 506; one 600 wide stops at 560.
        root.SceneObject.AddComponent<TipFit>().Setup(box, f.textTips, 420, 560);
        root.SceneObject.AddComponent<FloatFade>();
        return root.SceneObject;
    }

    static SceneObject BuildMask()
    {
        var root = RectTransform.Create("MaskTips");
        root.Stretch();
        var m = root.SceneObject.AddComponent<BaseMask>();
        UIKit.Shade(root.SceneObject);
        var box = UIKit.Box(root.SceneObject, "Box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 260));
        UIKit.Panel(box, Theme.Paper, Theme.CornerRadius);
        var spin = UIKit.Box(box.SceneObject, "Spinner", new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(64, 64));
        var ring = spin.SceneObject.AddComponent<Image>();
        ring.Sprite = Shapes.RoundedRect(32, 6);
        ring.Color = Theme.Cinnabar;
        var dot = UIKit.Box(spin.SceneObject, "Dot", new Vector2(0.5f, 1f), new Vector2(0, -3), new Vector2(14, 14));
        dot.SceneObject.AddComponent<Image>().Sprite = Shapes.Circle(28);
        dot.SceneObject.GetComponent<Image>()!.Color = Theme.Gold;
        spin.SceneObject.AddComponent<Spin>();
        var tips = UIKit.Label(box.SceneObject, "Tips", "", Theme.BodySize, Theme.Ink);
        // In a box 260 high, insets of 86 and 120 leave 54 for the text, between button and
        // spinner.
        tips.RectTransform!.OffsetMin = new Vector2(24, 86);
        tips.RectTransform.OffsetMax = new Vector2(-24, -120);
        m.textTips = tips;
        var cancel = UIKit.Button(box.SceneObject, "Cancel", "取消", new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(180, 60), primary: false);
        cancel.OnClick.AddListener(m.OnButtonCancel);
        m.buttonCancel = cancel;
        // Hidden at first; BaseMask holds the reference needed to show it.
        cancel.SceneObject.SetActive(false);
        return root.SceneObject;
    }
}
