/*
 * Tests the registry of named values in Global, the GData type behind it and the text forms in
 * which values are stored. A GData value is created from stored text through a loader, or from its
 * default. Writing it tells the listeners of the current scene and puts the new text into
 * UserDefault, which can be flushed to the preference file. Restart stands for a new run of the
 * program, so what is read after it shows what was really saved. Option, FileManager, GString,
 * GComponent and GList are covered along the way.
 */
using Gyrodial.Tests.Support;

namespace Gyrodial.Tests.core;

/// <summary>
/// Calm is 0 and Stormy is 1; the negative member shows that numbers with a sign are read as well.
/// </summary>
public enum Mood { Calm, Stormy, Minus = -3 }

public class GDataTests : AppTest
{
    /// <summary>
    /// Text forms carry at most seven significant digits, so 0.12345671 and 0.1234567 look the
    /// same. Large and very small values switch to an exponent, as 12345678 and 0.00001 do.
    /// </summary>
    public static TheoryData<float, string> Floats => new()
    {
        { 0f, "0" },
        { 3f, "3" },
        { 0.1f, "0.1" },
        { -2.5f, "-2.5" },
        { 0.1234567f, "0.1234567" },
        { 0.12345671f, "0.1234567" },
        { 1234567f, "1234567" },
        { 12345678f, "1.234568E+07" },
        { 0.0001f, "0.0001" },
        { 0.00001f, "1E-05" },
        { 1.5e-12f, "1.5E-12" },
        { 360f, "360" },
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void FloatTextFormReadsBack(float value, string text)
    {
        Assert.Equal(text, GData<float>.TextOf(value));
        float back = Global.LoadFloat(text, -1f);
        // The texts are compared, not the floats, because digits can be lost: 12345678 comes back
        // as 12345680.
        Assert.Equal(text, GData<float>.TextOf(back));
    }

    [Theory]
    [InlineData(true, "True")]
    [InlineData(false, "False")]
    public void BoolTextForm(bool value, string text) => Assert.Equal(text, GData<bool>.TextOf(value));

    /// <summary>
    /// The opposite of the expected value is passed as the default, so a loader that fell back to
    /// it would fail.
    /// </summary>
    [Theory]
    [InlineData("True", true)]
    [InlineData("false", false)]
    [InlineData("  TRUE ", true)]
    [InlineData("fAlSe", false)]
    public void BoolLoader(string text, bool expected) => Assert.Equal(expected, Global.LoadBool(text, !expected));

    [Theory]
    [InlineData("42", 42)]
    [InlineData("-7", -7)]
    [InlineData("seven", 99)]   // unreadable text: logged, default
    [InlineData("", 99)]
    public void IntLoader(string text, int expected) => Assert.Equal(expected, Global.LoadInt(text, 99));

    /// <summary>
    /// Names and numbers are both accepted, and spaces around them are ignored.
    /// </summary>
    [Theory]
    [InlineData("Stormy", Mood.Stormy)]
    [InlineData(" Calm ", Mood.Calm)]
    [InlineData("1", Mood.Stormy)]
    [InlineData("-3", Mood.Minus)]
    [InlineData("stormy", Mood.Minus)]   // letter case must match
    [InlineData("Gone", Mood.Minus)]     // a member that no longer exists
    public void EnumLoader(string text, Mood expected) => Assert.Equal(expected, Global.LoadEnum(text, Mood.Minus));

    [Fact]
    public void EnumTextFormIsTheNameOrTheNumber()
    {
        Assert.Equal("Stormy", GData<Mood>.TextOf(Mood.Stormy));
        // 7 belongs to no member, so the number itself is written.
        Assert.Equal("7", GData<Mood>.TextOf((Mood)7));
    }

    [Fact]
    public void EnumStoredUnderAVanishedNameLoadsTheDefaultWithOneLogLine()
    {
        // The store holds a name that Mood does not have, as after a member was renamed. Loading
        // must fall back to Calm without throwing.
        UserDefault.instance.SetString("VAR_MOOD", "Sunny");
        GData<Mood> mood = Global.NewData("VAR_MOOD", Mood.Calm, Global.LoadEnum);
        Assert.Equal(Mood.Calm, mood.Get());
        Assert.Single(Host.Logged);
    }

    /// <summary>
    /// The text must start with "RGBA(", hold exactly four parts and have its first ")" as the last
    /// character. Anything else reads as opaque black, not as the caller's default. Spaces and tabs
    /// around the numbers are allowed.
    /// </summary>
    public static TheoryData<string, float, float, float, float> ColorTexts => new()
    {
        { "RGBA(0.000, 0.627, 0.914, 1.000)", 0f, 0.627f, 0.914f, 1f },
        { "RGBA(1,0,0,0.5)", 1f, 0f, 0f, 0.5f },
        { "RGBA( 0.25 ,\t0.5, 0.75 , 1 )", 0.25f, 0.5f, 0.75f, 1f },
        { "RGBA(1, 0, 0)", 0f, 0f, 0f, 1f },            // three parts
        { "RGBA(1, 0, 0, 1) ", 0f, 0f, 0f, 1f },        // text after the parenthesis
        { "RGBA(1, 0, 0, 1, 1)", 0f, 0f, 0f, 1f },
        { "rgba(1, 0, 0, 1)", 0f, 0f, 0f, 1f },
        { "RGBA(1, 0), 0, 1)", 0f, 0f, 0f, 1f },        // first ")" is not the last character
        { "", 0f, 0f, 0f, 1f },
        { "#FF0000", 0f, 0f, 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(ColorTexts))]
    public void ColorTextsReadBack(string text, float r, float g, float b, float a)
    {
        // Half-transparent grey differs from opaque black, so the test can tell whether the
        // default was used.
        var def = new Color(0.5f, 0.5f, 0.5f, 0.5f);
        Assert.Equal(new Color(r, g, b, a), Global.LoadColor(text, def));
        Assert.Equal(new Color(r, g, b, a), Utils.StrToColor(text));
    }

    [Fact]
    public void ColorOfTheRightShapeWithNonNumbersGivesTheDefault()
    {
        var def = new Color(0.5f, 0.5f, 0.5f, 0.5f);
        // Here the shape is right and only the numbers fail, which is the case that does return
        // the default and logs a line.
        Assert.Equal(def, Global.LoadColor("RGBA(a, b, c, d)", def));
        Assert.Single(Host.Logged);
    }

    [Fact]
    public void ThemeColourIsStoredWithThreeDecimalsAndReadsBack()
    {
        Option option = Global.AddMember<Option>()!;
        var color = new Color(0f, 160f / 255f, 233f / 255f, 1f);
        // Writing an equal text stores nothing, so white goes first to make the next write a
        // change whatever the option held before.
        option.BGColor.Write(new Color(1, 1, 1, 1), true);
        option.BGColor.Write(color, true);
        // 160/255 is 0.62745 and 233/255 is 0.91373, stored as 0.627 and 0.914. The exact
        // fractions are gone after a restart.
        Assert.Equal("RGBA(0.000, 0.627, 0.914, 1.000)", UserDefault.instance.GetString(Option.VAR_BG_COLOR));

        Restart();
        Assert.Equal(new Color(0f, 0.627f, 0.914f, 1f), Global.AddMember<Option>()!.BGColor.Get());
    }

    /// <summary>
    /// Only 30 and 60 are accepted. Other numbers are replaced by 60, not moved to the nearest
    /// allowed rate, and so are unreadable or missing texts.
    /// </summary>
    [Theory]
    [InlineData("30", 30)]
    [InlineData("45", 60)]
    [InlineData("60", 60)]
    [InlineData("120", 60)]
    [InlineData("thirty", 60)]
    [InlineData(null, 60)]
    public void FrameRateLoading(string? stored, int expected)
    {
        if (stored != null)
            UserDefault.instance.SetString(Option.VAR_FRAME_RATE, stored);
        // The stored text is set before Option is added, because the option reads it when it is
        // loaded.
        Assert.Equal(expected, Global.AddMember<Option>()!.FrameRate.Get());
    }

    [Fact]
    public void GuidIsStoredOnTheFirstRunAndReadBackLater()
    {
        // Reading the value is enough: the new GUID has to reach the store without a Write, or the
        // next run would make another one.
        string first = Global.AddMember<Option>()!.Guid.Get().str;
        Assert.Matches("^[0-9a-f]{32}$", first);
        // The store holds the Base64 form, while str gives the plain 32 hex digits.
        Assert.Equal(GCrypto.Base64Encode(first), UserDefault.instance.GetString(Option.VAR_GUID));

        Restart();
        Assert.Equal(first, Global.AddMember<Option>()!.Guid.Get().str);
    }

    [Fact]
    public void WrittenAndFlushedValueSurvivesARestartButASilentSetDoesNot()
    {
        Option option = Global.AddMember<Option>()!;
        option.AgreePrivacy.Write(true, true);
        // A silent Set changes the value in memory only, so the restart below brings back 60.
        option.FrameRate.Set(30, true);

        Restart();
        option = Global.AddMember<Option>()!;
        Assert.True(option.AgreePrivacy.Get());
        Assert.Equal(60, option.FrameRate.Get());

        // A later Save stores what was set silently.
        option.FrameRate.Set(30, true);
        // Save stores the current value whether or not it was announced, and true flushes it to
        // the file.
        option.FrameRate.Save(true);
        Restart();
        Assert.Equal(30, Global.AddMember<Option>()!.FrameRate.Get());
    }

    [Fact]
    public void WriteOfAnEqualTextAnnouncesAndStoresNothingButStillFlushes()
    {
        TestScene scene = SceneFixture.NewScene();
        GData<float> value = Global.NewData("VAR_F", 0.1234567f, Global.LoadFloat);
        var calls = new List<(object?, object?, bool)>();
        scene.AddDataListener<float>("VAR_F", (o, n, f) => calls.Add((o, n, f)));
        // Adding a listener calls it at once with the current value; that first call is cleared so
        // that only later ones count.
        calls.Clear();

        // Changes are judged by the text form, and both numbers read 0.1234567, so nothing is
        // announced or stored.
        value.Write(0.12345671f, true);
        Assert.Empty(calls);
        Assert.False(UserDefault.instance.HasKey("VAR_F"));
        // The flush asked for by the second argument still happens, which is why the file exists.
        Assert.True(File.Exists(AppPaths.PreferenceFile));

        value.Set(0.12345671f);
        Assert.Empty(calls);
    }

    [Fact]
    public void WriteAnnouncesBeforeTheNewTextReachesTheStore()
    {
        TestScene scene = SceneFixture.NewScene();
        GData<int> value = Global.NewData("VAR_N", 1, Global.LoadInt);
        // This start value tells a listener that never ran apart from one that found nothing in
        // the store.
        string? storedDuringListener = "unset";
        scene.AddDataListener<int>("VAR_N", (o, n, first) =>
        {
            // The call made on registration is skipped; only the change itself matters here.
            if (!first) storedDuringListener = UserDefault.instance.GetString("VAR_N");
        });
        Assert.Equal(1, value.Write(2));
        // The store was still empty while the listener ran, so listeners must use the new value
        // they are given and not read the store.
        Assert.Null(storedDuringListener);
        Assert.Equal("2", UserDefault.instance.GetString("VAR_N"));
    }

    [Fact]
    public void SetNotifyAndSetOnlyAnnounceAsTheyShould()
    {
        TestScene scene = SceneFixture.NewScene();
        GData<int> value = Global.NewData("VAR_N", 1, Global.LoadInt);
        var calls = new List<(object?, object?, bool)>();
        scene.AddDataListener<int>("VAR_N", (o, n, f) => calls.Add((o, n, f)));

        // Changes the value without a call; the next Set therefore reports 5, not 1, as the old
        // value.
        value.Set(5, silent: true);
        value.Set(6);
        value.Notify();
        // Stores 9 but tells no listener, so the list below has no entry for it.
        value.SetOnly(9);

        // In order: the first call on registration, the change from 5 to 6, and Notify, which
        // passes the current value as both old and new.
        Assert.Equal([(1, 1, true), (5, 6, false), (6, 6, false)], calls);
        Assert.Equal("9", UserDefault.instance.GetString("VAR_N"));
        Restart();
        Assert.Equal(9, Global.NewData("VAR_N", 1, Global.LoadInt).Get());
    }

    [Fact]
    public void StoredTextWithoutLoaderGivesTheZeroValue()
    {
        UserDefault.instance.SetString("VAR_Z", "17");
        // With no loader the stored 17 cannot be read, and the result is 0 instead of the default
        // 5. The default is used only when nothing is stored, and it is not written to the store.
        Assert.Equal(0, Global.NewData<int>("VAR_Z", 5).Get());
        Assert.Equal(5, Global.NewData<int>("VAR_ABSENT", 5).Get());
        Assert.False(UserDefault.instance.HasKey("VAR_ABSENT"));
    }

    [Fact]
    public void NewDataTwiceKeepsTheSecondInTheRegistryAndBothAnnounceUnderTheName()
    {
        TestScene scene = SceneFixture.NewScene();
        GData<int> a = Global.NewData("VAR_N", 1, Global.LoadInt);
        GData<int> b = Global.NewData("VAR_N", 2, Global.LoadInt);
        Assert.Same(b, Global.GetData<int>("VAR_N"));
        var seen = new List<object?>();
        scene.AddDataListener<int>("VAR_N", (o, n, f) => seen.Add(n));
        a.Set(10);
        // 2 is the first call, taken from b, the registered value. 10 comes from a, which is no
        // longer in the registry but still announces under the shared name.
        Assert.Equal([2, 10], seen);
        // Asking for a value under the wrong type gives null and does not throw.
        Assert.Null(Global.GetData<float>("VAR_N"));
    }

    [Fact]
    public void MembersAreCreatedOnceAndUnknownNamesAreHarmless()
    {
        Assert.Null(Global.GetMember<FileManager>());
        FileManager first = Global.AddMember<FileManager>()!;
        // A second AddMember returns the existing object, so it can be called wherever the member
        // is needed.
        Assert.Same(first, Global.AddMember<FileManager>());
        Assert.Same(first, Global.Get<FileManager>());
        Assert.True(Global.DicCompnent.ContainsKey("FileManager"));

        // Reading or writing an unknown name gives the zero value and a warning, not an exception.
        Assert.Equal(0, Global.Get<int>("VAR_NOPE"));
        Assert.Equal(0, Global.Write("VAR_NOPE", 3, true));
        Assert.NotEmpty(Warnings);
    }

    [Fact]
    public void ChangeBeforeAnySceneIsDroppedAndALaterListenerStartsFromTheValue()
    {
        GData<int> value = Global.NewData("VAR_N", 1, Global.LoadInt);
        // There is no scene yet to receive this change, but the value itself is kept.
        value.Write(4);
        TestScene scene = SceneFixture.NewScene();
        var calls = new List<(object?, object?, bool)>();
        scene.AddDataListener<int>("VAR_N", (o, n, f) => calls.Add((o, n, f)));
        // The listener sees 4 as both old and new, with no trace of the earlier change from 1.
        Assert.Equal([(4, 4, true)], calls);
    }

    [Fact]
    public void GStringHoldsBase64()
    {
        var g = new GString("罗盘");
        Assert.Equal(GCrypto.Base64Encode("罗盘"), g.ToString());
        Assert.Equal("罗盘", g.str);
        // FromString expects text that is already encoded, unlike the constructor, which encodes
        // plain text.
        Assert.Equal(g, GString.FromString(g.data));
        Assert.Equal("", GString.Default.ToString());
        Assert.Equal("", new GString("").data);
        // Text that is not valid Base64 decodes to an empty string and does not throw.
        Assert.Equal("", GString.FromString("@@@@").str);
    }

    [Fact]
    public void InfoMapOfMembers()
    {
        var member = new GComponent();
        member.SetInfo("a", "x");
        member.SetInfo("", "ignored");
        member.SetInfo("b", null);
        member.SetInfo("n", 12);
        Assert.Equal("x", member.GetInfo("a", "d"));
        Assert.Equal("d", member.GetInfo("b", "d"));
        Assert.Equal(12, member.GetInfo("n", 0));
        // The stored "x" is not an int, so the default is returned instead of a failed cast.
        Assert.Equal(5, member.GetInfo("a", 5));
        // Only "a" and "n" were kept: the empty key and the null value leave no entry.
        Assert.Equal(2, member.mapValues.Count);
    }

    [Fact]
    public void GListFallsBackToItsDefault()
    {
        // The second argument is the index of the default item, here 1 for "b".
        var list = new GList<string>(["a", "b", "c"], 1);
        Assert.Equal("b", list.Default);
        Assert.Equal("c", list[2]);
        // An index outside the list gives the default item at either end, so the -1 that IndexOf
        // returns for an unknown item can be used as an index.
        Assert.Equal("b", list[-1]);
        Assert.Equal("b", list[3]);
        Assert.Equal(-1, list.IndexOf("z"));
    }
}
