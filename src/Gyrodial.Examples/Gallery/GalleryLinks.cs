/*
 * Centres a row of buttons on the bottom edge, one for each linked scene that is registered, and
 * loads that scene on a click.
 */
using GyrodialApp;

namespace Gyrodial.Examples;

/// <summary>A row of buttons along the gallery's bottom edge that open the demo scenes (dialogs, lists, faces, the compass).</summary>
internal static class GalleryLinks
{
    static readonly (string caption, string scene)[] links =
    [
        ("Dialogs", "DialogLab"),
        ("Lists", "ListLab"),
        ("Faces", FaceLab.Name),
        ("Compass", Player2DSceneTemplate.Name),
    ];

    public static void Build(SceneObject root)
    {
        // Filtering comes before the layout, so an unregistered scene leaves no gap in the row.
        var shown = links.Where(l => SceneManager.IsRegistered(l.scene)).ToArray();
        // Buttons are 130 wide and 140 apart, and x starts half the span to the left: four shown
        // sit at -210, -70, 70 and 210.
        float x = -(shown.Length - 1) * 70f;
        foreach (var (caption, scene) in shown)
        {
            var rt = RectTransform.Create("Link" + caption, root);
            rt.Place(new Vector2(0.5f, 0), new Vector2(x, 8), new Vector2(130, 38), new Vector2(0.5f, 0));
            var bg = UIKit.Panel(rt, Theme.Ink, 10);
            var button = rt.SceneObject.AddComponent<Button>();
            button.TargetGraphic = bg;
            UIKit.Label(rt.SceneObject, "Caption", caption, 20, Theme.Paper);
            button.OnClick.AddListener(() => SceneManager.LoadScene(scene));
            x += 140;
        }
    }
}
