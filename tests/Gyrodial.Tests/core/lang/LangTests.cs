/*
 * Tests how a locale becomes a language and how a key becomes translated text. LangManager asks
 * the host for the locale, picks a language through ChooseLang and looks words up in tables that
 * LangSetting.ParseWords fills from plain text lines. A key without a usable translation is shown
 * as it stands. The tests go from single lines, through fixture tables and a missing host or
 * setting, to the packaged tables.
 */
using Gyrodial.Tests.Support;

namespace Gyrodial.Tests.core;

public class LangTests : AppTest
{
    [Theory]
    [InlineData("zh_TW", Lang.TraditionalChinese)]
    [InlineData("zh_HK", Lang.TraditionalChinese)]
    [InlineData("zh_CN", Lang.Chinese)]
    [InlineData("en_GB", Lang.English)]
    [InlineData("en_US", Lang.English)]
    [InlineData("fr_FR", Lang.English)]    // the default of this table
    [InlineData("ZH_cn", Lang.English)]    // case-sensitive
    [InlineData("xx", Lang.English)]
    [InlineData("", Lang.English)]
    public void LocaleChoosesTheLanguage(string locale, Lang expected) =>
        Assert.Equal(expected, LangManager.ChooseLang(locale, Lang.English));

    /// <summary>
    /// A line with exactly one "=" is split there, even inside "|=|", so "a|=|b" gives "a|" and
    /// "|b". With more than one, the first "|=|" is the separator, and without it the line is
    /// dropped: "a=b=c" adds nothing. Lines starting with # are skipped. A written \n becomes a
    /// line break on both sides, and a carriage return is removed at the end of the line but kept
    /// inside a key.
    /// </summary>
    public static TheoryData<string, string?, string?> Lines => new()
    {
        { "确定=OK", "确定", "OK" },
        { "a=b=c", null, null },
        { "a|=|b=c", "a", "b=c" },
        { "a|=|b", "a|", "|b" },
        { "# 确定=comment", null, null },
        { "no separator", null, null },
        { "", null, null },
        { "两行\\n文本=Two\\nlines", "两行\n文本", "Two\nlines" },
        { "回车=Return\r", "回车", "Return" },
        { "回车\r=x", "回车\r", "x" },
        { "x|=|y|=|z=w", "x", "y|=|z=w" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void WordTableLines(string line, string? key, string? text)
    {
        var table = new Dictionary<string, string>();
        LangSetting.ParseWords(line, table);
        // A null key marks a line that must add nothing to the table.
        if (key == null)
        {
            Assert.Empty(table);
            return;
        }
        Assert.Equal(text, Assert.Single(table, e => e.Key == key).Value);
    }

    [Fact]
    public void LaterLinesReplaceEarlierOnesAndCrLfFilesWork()
    {
        var table = new Dictionary<string, string>();
        LangSetting.ParseWords("确定=OK\r\n取消=Cancel\r\n确定=Okay\r\n", table);
        // The last line for a key wins, and no carriage return may stay at the end of the text.
        Assert.Equal("Okay", table["确定"]);
        Assert.Equal("Cancel", table["取消"]);
    }

    static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);

    LangManager ManagerFor(string locale)
    {
        // The answer has to be set before the manager is built, because the constructor asks the
        // host for the locale.
        Host.StrAnswers["get_language"] = locale;
        string json = File.ReadAllText(Fixture("LangSetting.json"));
        // The callback receives a path without extension. It returns null for a table that has no
        // file, and the setting has to cope with that.
        LangSetting setting = LangSetting.FromJson(json, path =>
        {
            string file = Fixture(path + ".txt");
            return File.Exists(file) ? File.ReadAllText(file) : null;
        })!;
        return new LangManager(setting);
    }

    [Theory]
    [InlineData("en_US", "确定", "OK")]
    [InlineData("en_US", "没有的词", "没有的词")]       // absent: the key itself
    [InlineData("en_US", "空的", "空的")]               // empty text: the key itself
    [InlineData("en_US", "两行", "Two\nlines")]
    [InlineData("zh_TW", "确定", "確定")]
    [InlineData("zh_TW", "两行", "两行")]               // no such word in this table
    [InlineData("en_US", "帮助", "English help")]      // long text of the language
    [InlineData("zh_TW", "帮助", "中文帮助")]           // long text missing: the default language's
    [InlineData("fr_FR", "确定", "确定")]               // default Chinese has no table of its own
    public void LookupThroughTheManager(string locale, string key, string expected)
    {
        LangManager manager = ManagerFor(locale);
        Assert.Equal(expected, manager.Get(key));
        // GetDesc gives the locale as the host sent it, even where a default language was chosen.
        Assert.Equal(locale, manager.GetDesc());
    }

    [Fact]
    public void AskingTheHostForTheLocaleAndGlobalLang()
    {
        Assert.Equal("确定", Global.Lang("确定"));   // no manager yet
        // Members are registered under their type name; this is the entry that Global.Lang and
        // GetMember find.
        Global.DicCompnent["LangManager"] = ManagerFor("en_GB");
        // "xx" is the default sent along, so it becomes the locale when the host has no answer.
        Assert.Contains(Host.Commands, c => c.cmd == "get_language" && c.def == "xx" && c.json == "");
        Assert.Equal("OK", Global.Lang("确定"));
        Assert.Equal("不在表里", Global.Lang("不在表里"));
        Assert.Equal(Lang.English, Global.GetMember<LangManager>()!.GetLang());
    }

    [Fact]
    public void WithoutSettingsEveryKeyShowsItself()
    {
        Host.StrAnswers["get_language"] = "en_US";
        var manager = new LangManager(null);
        // Without settings the language is Chinese, although the host reports en_US.
        Assert.Equal(Lang.Chinese, manager.GetLang());
        Assert.Equal("确定", manager.Get("确定"));
        Assert.Null(LangSetting.FromJson("not json"));
        // Just one warning for the whole test, so a null setting and the unreadable JSON may not
        // both log.
        Assert.Single(Warnings);
    }

    [Fact]
    public void WithoutAHostTheLocaleIsXx()
    {
        PlatformUtils.Host = null;
        Assert.Equal("xx", new LangManager(null).GetDesc());
    }

    [Theory]
    [InlineData("en_US", "确定", "OK")]
    [InlineData("zh_TW", "确定要删除吗？", "確定要刪除嗎？")]
    public void PackagedTablesLoad(string locale, string key, string expected)
    {
        Host.StrAnswers["get_language"] = locale;
        var manager = new LangManager();
        Assert.NotNull(manager._LangSetting);
        // An unknown key shows itself without an error, so the size check makes sure a real table
        // was loaded.
        Assert.True(manager.dicCurrent.Count > 100);
        Assert.Equal(expected, manager.Get(key));
    }
}
