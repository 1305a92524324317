/*
 * Loads the real launch scene and checks the function buttons, the update pill, the theme
 * colouring and the fit of the English links. Each test goes through Launch, then finds elements
 * by name and clicks or measures them. Whatever the screen reads while loading, such as the update
 * config or the language, has to be set before that call. The panel stack is static, so it is
 * emptied before and after each test.
 */
using Gyrodial.Tests.Support;

namespace Gyrodial.Tests.compass.launch;

public class LaunchFunctionRowTests : AppTest
{
    public LaunchFunctionRowTests() => BasePanel.stackPanels.Clear();

    public override void Dispose()
    {
        BasePanel.Clear();
        base.Dispose();
    }

    LaunchScreen Launch(string? updateVer = null)
    {
        if (updateVer != null)
        {
            // The instance is discarded, so this read matters only for its side effect; the next
            // line dereferences the config manager and its "update" config, which must exist by
            // then.
            _ = UISystem.instance;
            Global.GetMember<GConfigManager>()!.GetConfig("update")!.SetConfig(JsonValue.NewObject().Set("ver", updateVer));
        }
        LaunchSceneTemplate.Register();
        SceneManager.LoadSceneNow(LaunchScreen.SCENE_NAME);
        Engine.Current.Step(2);
        return Assert.IsType<LaunchScreen>(((BaseScene)UISystem.instance.GetScene()!).GetScreen());
    }

    [Theory]
    [InlineData("ButtonOption", "OptionPanel")]
    [InlineData("ButtonTheme", "ThemePanel")]
    [InlineData("ButtonAbout", "DomainPanel")]
    [InlineData("ButtonAgreement", "WebTextPanel")]
    [InlineData("ButtonPrivacy", "WebTextPanel")]
    public void EachFunctionOpensItsPanelWhenClicked(string button, string panel)
    {
        var screen = Launch();
        InputScript.Click(screen.SceneObject.FindDeep(button)!.RectTransform!);
        Engine.Current.Step(2);
        // Index 0 is the panel opened last. Agreement and privacy share one panel type, so this
        // check does not tell their texts apart.
        Assert.Equal(panel, BasePanel.stackPanels[0].Name);
    }

    /// <summary>
    /// The threshold lies between the rows: 1023 keeps the pill hidden and 1024 shows it. Null
    /// leaves the config untouched.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("1023", false)]
    [InlineData("1024", true)]
    public void TheUpdatePillShowsOnlyForANewerVersion(string? ver, bool shown)
    {
        var screen = Launch(ver);
        Assert.Equal(shown, screen.SceneObject.FindDeep("ButtonUpdate")!.ActiveSelf);
    }

    [Fact]
    public void TheWashAndTheSwatchFollowTheThemeColour()
    {
        var screen = Launch();
        var pine = new Color(0.18f, 0.37f, 0.31f, 1f);
        // Written after the screen is up and with no frame stepped, so the themed images must
        // react to the change itself.
        Global.Write(Option.VAR_BG_COLOR, pine);
        var washes = screen.SceneObject.GetComponentsInChildren<ThemeUI>().Select(t => t.GetComponent<Image>()!.Color).ToList();
        // Assert.All passes on an empty list, so this count keeps the next check meaningful.
        Assert.True(washes.Count >= 3);
        // Alpha is left out because a wash keeps its own: pine has alpha 1, while ThemeWash must
        // stay at 0.10.
        Assert.All(washes, c => Assert.Equal((pine.R, pine.G, pine.B), (c.R, c.G, c.B)));
        // The screen-wide wash stays faint over the paper.
        Assert.Equal(0.10f, screen.SceneObject.FindDeep("ThemeWash")!.GetComponent<Image>()!.Color.A, 3);
    }

    [Fact]
    public void TheLinksStayOnTheScreenInEnglish()
    {
        // Must come before Launch, so that the labels are already English when they are laid out.
        Host.StrAnswers["get_language"] = "en_US";
        var screen = Launch();
        var row = screen.SceneObject.FindDeep("FunctionLinks")!.RectTransform!.WorldBounds;
        Assert.InRange(row.XMin, 0, GApp.SCR_W);
        Assert.InRange(row.XMax, 0, GApp.SCR_W);
        // A label is cut when its text needs more width than its box has; half a unit is allowed
        // for rounding.
        foreach (var label in screen.SceneObject.FindDeep("FunctionLinks")!.GetComponentsInChildren<Text>())
            Assert.True(label.PreferredWidth <= label.RectTransform!.Rect.Width + 0.5f, $"{label.Value} is cut");
    }
}
