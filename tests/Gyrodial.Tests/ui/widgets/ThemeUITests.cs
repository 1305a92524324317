/*
 * Checks that ThemeUI paints an element in the background colour held in Option.VAR_BG_COLOR while
 * keeping the element's own alpha. Themed builds the element, adds its graphic before ThemeUI and
 * steps once so that the colour is applied.
 */
using Gyrodial.Tests.ui.dialogs;

namespace Gyrodial.Tests.ui.widgets;

public class ThemeUITests : DialogTest
{
    static readonly Color Pine = new(0.18f, 0.37f, 0.31f, 1f);

    public ThemeUITests() => Open();

    SceneObject Themed(string name, Func<SceneObject, Graphic> paint)
    {
        var o = RectTransform.Create(name, Scene.screenLayer).SceneObject;
        paint(o);
        o.AddComponent<ThemeUI>();
        Engine.Current.Step();
        return o;
    }

    [Fact]
    public void AnImageTakesTheThemeColourAndKeepsItsOwnAlpha()
    {
        var img = Themed("Wash", o => { var i = o.AddComponent<Image>(); i.Color = new Color(1, 1, 1, 0.2f); return i; }).GetComponent<Image>()!;
        Assert.Equal(new Color(Option.DEFAULT_BG_COLOR.R, Option.DEFAULT_BG_COLOR.G, Option.DEFAULT_BG_COLOR.B, 0.2f), img.Color);

        // No step follows: a visible element must take the new colour during the write itself.
        Global.Write(Option.VAR_BG_COLOR, Pine);
        Assert.Equal(new Color(Pine.R, Pine.G, Pine.B, 0.2f), img.Color);
    }

    [Fact]
    public void WithoutAnImageTheTextIsPainted()
    {
        // Written before the label exists, so the colour must be read at the start and not just on
        // a change.
        Global.Write(Option.VAR_BG_COLOR, Pine);
        var text = Themed("Label", o => { var t = o.AddComponent<Text>(); t.Color = new Color(0, 0, 0, 0.5f); return t; }).GetComponent<Text>()!;
        Assert.Equal(new Color(Pine.R, Pine.G, Pine.B, 0.5f), text.Color);
    }

    [Fact]
    public void AHiddenElementCatchesUpWhenShownAgain()
    {
        var o = Themed("Plate", o => o.AddComponent<Image>());
        o.SetActive(false);
        // Written while the element is inactive; SetActive(true) has to bring the colour up to
        // date without a step.
        Global.Write(Option.VAR_BG_COLOR, Pine);
        o.SetActive(true);
        Assert.Equal(Pine, o.GetComponent<Image>()!.Color);
    }
}
