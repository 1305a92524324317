/*
 * Checks that a click on a PopupButton acts on uiParam according to its style: as a panel name, a
 * tip text or a scene name. ClickPopup opens the application, builds the button and clicks it; the
 * tests then look at the panel stack, the float layer or the active scene.
 */
using Gyrodial.Tests.ui.dialogs;

namespace Gyrodial.Tests.ui.widgets;

public class PopupButtonTests : DialogTest
{
    void ClickPopup(PopupButton.Style style, string param, string locale = "zh_CN")
    {
        Open(locale);
        var rt = RectTransform.Create("Popup", Scene.screenLayer);
        rt.SizeDelta = new Vector2(200, 80);
        rt.SceneObject.AddComponent<Image>();
        rt.SceneObject.AddComponent<Button>();
        var popup = rt.SceneObject.AddComponent<PopupButton>();
        popup.style = style;
        popup.uiParam = param;
        // The button has to be started before it can react to the click, and the Settle after the
        // click lets the panel, tip or scene appear.
        Settle();
        InputScript.Click(rt);
        Settle();
    }

    IEnumerable<string> Tips() => Scene.floatLayer!.GetComponentsInChildren<BaseFloat>().Select(f => f.textTips!.Value);

    [Theory]
    [InlineData("ThemePanel")]
    [InlineData("SuggestPanel")]
    public void PanelOpensTheNamedPanel(string name)
    {
        ClickPopup(PopupButton.Style.Panel, name);
        Assert.Equal(name, BasePanel.stackPanels[0].Name);
    }

    [Fact]
    public void FloatShowsTheTextAsATipInTheLanguageOfTheUser()
    {
        // The parameter is the Chinese source text; the tip shows its translation for the locale.
        ClickPopup(PopupButton.Style.Float, "网络连接失败", "en_GB");
        Assert.Equal(["Network connection failed"], Tips());
    }

    [Fact]
    public void SceneLoadsTheNamedScene()
    {
        // Registered ahead of the click because the button passes on just a name.
        SceneManager.Register("PopupTarget", () => SceneBuilder.Create<BaseScene>("PopupTarget"));
        ClickPopup(PopupButton.Style.Scene, "PopupTarget");
        Assert.Equal("PopupTarget", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void NoneDoesNothing()
    {
        ClickPopup(PopupButton.Style.None, "ThemePanel");
        Assert.Empty(BasePanel.stackPanels);
        Assert.Empty(Tips());
    }
}
