/*
 * Builds the palette sheet and gives ThemePanel the pieces it fills in later. Build makes the
 * grid, one swatch as the prefab and the "+" swatch. When ThemePanel starts, it copies the prefab
 * into the grid once per palette colour, hides the prefab and moves the "+" swatch to the end.
 * Swatch puts together the ThemeButton that each copy carries.
 */
namespace GyrodialApp;

/// <summary>The palette sheet: round swatches in a grid, the custom-colour swatch last, and a done button.</summary>
public static class ThemePanelTemplate
{
    public const string Path = "Panels/ThemePanel";

    /// <summary>
    /// Six cells and five gaps fill the width exactly: 6 * 76 + 5 * 19.6 = 554.
    /// </summary>
    const float W = 554, Cell = 76, Gap = 19.6f;

    public static SceneObject Build()
    {
        var body = OptionKit.Sheet<ThemePanel>("ThemePanel", "主题颜色", 600, out var panel);
        var b = body.SceneObject;
        OptionKit.Note(b, "Hint", "点选颜色即可预览，点“完成”保存", 0, 0, W, 32);

        // Three rows take 3 * 76 + 2 * 19.6 = 267.2 and give 18 places, the "+" swatch included.
        // The positions of the hint and the button below repeat this sum and have to change with
        // it.
        var grid = OptionKit.At(b, "Palette", 0, 44, W, 3 * Cell + 2 * Gap);
        var layout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(Cell, Cell);
        layout.Spacing = new Vector2(Gap, Gap);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 6;
        panel.transformContainer = grid.SceneObject;

        var prefab = Templates.Build(Swatch);
        prefab.SetParent(grid.SceneObject);
        panel.prefabColor = prefab.GetComponent<ThemeButton>();

        var define = UIKit.Box(grid.SceneObject, "ButtonDefine", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Cell, Cell));
        var ring = UIKit.Picture(define, Shapes.Circle((int)Cell * 2), Theme.Gold);
        ring.RaycastTarget = true;
        UIKit.Dot(define.SceneObject, "Core", Cell - 8, Theme.PaperDeep);
        UIKit.Label(define.SceneObject, "Glyph", "+", 44, Theme.Ink, bold: true);
        var button = define.SceneObject.AddComponent<Button>();
        button.TargetGraphic = ring;
        button.OnClick.AddListener(ThemePanel.OnButtonDefine);
        panel.prefabDefine = define.SceneObject;

        OptionKit.Note(b, "DefineHint", "“+”：用红绿蓝调出自己的颜色", 0, 44 + 3 * Cell + 2 * Gap + 12, W, 30);
        OptionKit.WideButton(b, "ButtonClose", "完成", 44 + 3 * Cell + 2 * Gap + 64, panel.OnButtonClose);
        return panel.SceneObject;
    }

    /// <summary>One palette swatch: the colour in a gold ring.</summary>
    static SceneObject Swatch()
    {
        var rt = RectTransform.Create("ColorUnit");
        rt.SizeDelta = new Vector2(Cell, Cell);
        var ring = UIKit.Picture(rt, Shapes.Circle((int)Cell * 2), Theme.Gold);
        ring.RaycastTarget = true;
        var core = UIKit.Dot(rt.SceneObject, "Color", Cell - 8, Color.White);
        var unit = rt.SceneObject.AddComponent<ThemeButton>();
        // Without this, ThemeButton.color would fall back to the Image on its own object, which is
        // the gold ring, and paint that.
        unit.image = core;
        // The current pick: a paper ring with an ink dot inside the swatch.
        var mark = UIKit.Dot(rt.SceneObject, "Selected", 30, Theme.Paper);
        UIKit.Dot(mark.SceneObject, "Dot", 16, Theme.Ink);
        // ThemeButton.Start shows this mark when the background colour and the swatch's colour
        // have the same hex value.
        unit.objSelected = mark.SceneObject;
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = ring;
        return rt.SceneObject;
    }
}
