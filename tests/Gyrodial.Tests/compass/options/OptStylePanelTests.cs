/*
 * Checks the style panel: the list built from Compass.listConfigs, the plate or thumbnail on each
 * item, and the storing of the choice. Each item's scene object is named after its style, and the
 * panel turns the name of the pressed toggle back into a style, so these names are part of its
 * logic. The choice stays pending in mStyle and is written on leaving, by the back button or the
 * back key alike. The config list is static, so a test that changes it must restore it.
 */
using Gyrodial.Tests.Support;

namespace Gyrodial.Tests.compass.options;

using Compass = GyrodialApp.Compass;

public class OptStylePanelTests : PanelTest
{
    [Fact]
    public void ListShowsEveryStyleNamedByItsStyleWithCaptionAndDescription()
    {
        var panel = Open<OptStylePanel>();
        var items = panel.listView!.listItems.Cast<CompassStyleListItem>().ToList();
        Assert.Equal(Compass.listConfigs.Select(c => c.style.ToString()), items.Select(i => i.SceneObject.Name));
        // Sorting both sides ignores display order and checks that each style of the enum has
        // exactly one entry; the line above has already fixed the order.
        Assert.Equal(Enum.GetNames<CompassStyle>().Order(), items.Select(i => i.SceneObject.Name).Order());
        for (int i = 0; i < items.Count; i++)
        {
            var config = Compass.listConfigs[i];
            Assert.Equal(config.caption, items[i].textCap!.Value);
            Assert.Equal(config.desc, items[i].textDesc!.Value);
            // No thumbnail pictures are packaged yet: the drawn plate stands in, with the caption's start.
            Assert.Equal(config.thumb == null, items[i].objectPlate!.ActiveSelf);
            Assert.Equal(config.thumb != null, items[i].imageThumb!.Enabled);
            if (config.thumb == null) Assert.Equal(config.caption[..2], items[i].textPlateGlyph!.Value);
        }
        // The prefab is only the pattern that items are copied from; left active, it would show as
        // an extra row.
        Assert.False(panel.listView.prefabListItem!.ActiveSelf);
    }

    // Stored style, the item pressed, how the user leaves, and the style that must be stored.
    [Theory]
    [InlineData(CompassStyle.Simple, "Standard", true, CompassStyle.Standard)]
    [InlineData(CompassStyle.Simple, "H3S5Classic", false, CompassStyle.H3S5Classic)]
    [InlineData(CompassStyle.Black, "Simple", true, CompassStyle.Simple)]
    [InlineData(CompassStyle.Y3S5Classic, null, false, CompassStyle.Y3S5Classic)]
    public void LeavingAppliesTheChoiceAndFlushesIt(CompassStyle stored, string? press, bool byBackKey, CompassStyle expected)
    {
        Compass.Style.Write(stored, true);
        var panel = Open<OptStylePanel>();
        Assert.True(ToggleOf(panel, stored.ToString()).IsOn);
        // The toggles must act as one group, otherwise two styles could appear chosen at once.
        Assert.Single(panel.toggleGroupItems!.ActiveToggles());
        if (press != null) Click(panel, press);
        Assert.Equal(stored, Compass.Style.Get()); // nothing written while choosing

        if (byBackKey) BackKey();
        else Click(panel, "ButtonBack");
        Assert.True(panel.IsDestroyed);
        Assert.Equal(expected, Compass.Style.Get());
        // A null press covers leaving without choosing: the stored style must come through the
        // write on closing unchanged.
        Assert.Equal(expected, Reload().Style.Get());
    }

    [Fact]
    public void ChoosingTheCurrentStyleAgainAnnouncesNoChange()
    {
        Compass.Style.Write(CompassStyle.Default, true);
        var changes = new List<object?>();
        var probe = SceneFixture.AddProbe(Scene.SceneObject, "screen");
        // Skips the listener's first call, which only delivers the current value.
        probe.AddDataListener<CompassStyle>(Compass.VAR_STYLE, (o, n, first) => { if (!first) changes.Add(n); });
        var panel = Open<OptStylePanel>();
        Click(panel, "Black");
        // Going to Black and back makes the final choice equal to the stored one. Writing an equal
        // value on close must notify nobody, and neither may the passing choice of Black.
        Click(panel, "Default");
        BackKey();
        Assert.True(panel.IsDestroyed);
        Assert.Empty(changes);
    }

    /// <summary>
    /// A caption shorter than two characters is used whole. The emoji takes two UTF-16 units but
    /// counts as one character, so it must not be split and the next character still belongs to the
    /// glyph.
    /// </summary>
    [Theory]
    [InlineData("三元盘", "三元")]
    [InlineData("简", "简")]
    [InlineData("", "")]
    [InlineData("\U0001F9ED罗盘", "\U0001F9ED罗")]
    public void PlateShowsTheCaptionsFirstTwoCharacters(string caption, string glyph) =>
        Assert.Equal(glyph, CompassStyleListItem.PlateGlyph(caption));

    [Fact]
    public void AStylesOwnThumbnailReplacesThePlate()
    {
        var thumb = Sprite.Create(new Texture2D(4, 4));
        // Set before the panel opens, because the items take their pictures from the config when
        // the list is built.
        Compass.listConfigs[0].thumb = thumb;
        try
        {
            var panel = Open<OptStylePanel>();
            var item = (CompassStyleListItem)panel.listView!.listItems[0];
            Assert.Same(thumb, item.imageThumb!.Sprite);
            Assert.True(item.imageThumb.Enabled);
            Assert.False(item.objectPlate!.ActiveSelf);
        }
        finally
        {
            Compass.listConfigs[0].thumb = null; // the settings list is shared for the whole run
        }
    }

    [Theory]
    [InlineData("Bogus")]
    [InlineData("3")]
    [InlineData("")]
    public void ANameThatIsNoStyleNameMeansDefault(string name)
    {
        // Starting from Black makes a result of Default come from the handler and not from the
        // stored style.
        Compass.Style.Write(CompassStyle.Black, true);
        var panel = Open<OptStylePanel>();
        // Only the object's name matters to the handler. "3" is the telling case: .NET enum
        // parsing accepts numeric text, so the name must be compared with the real style names.
        var stray = new SceneObject(name).AddComponent<Toggle>();
        panel.OnToggleChanged(stray);
        Assert.Equal(CompassStyle.Default, panel.mStyle);
    }
}
