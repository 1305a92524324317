/*
 * Tests that a LangText component translates the Text on the same object when it starts. The
 * lookup goes through the LangManager registered in Global, so the manager and its words must be
 * in place before the engine step that starts the labels.
 */
using Gyrodial.Tests.Support;

namespace Gyrodial.Tests.core;

public class LangTextTests : AppTest
{
    (Text label, LangText lang) Label(string value, string key = "")
    {
        var obj = new SceneObject("label");
        Text label = obj.AddComponent<Text>();
        label.Value = value;
        LangText lang = obj.AddComponent<LangText>();
        lang.key = key;
        return (label, lang);
    }

    [Fact]
    public void LabelsTranslateWhenTheyStart()
    {
        var manager = new LangManager(null);
        LangSetting.ParseWords("确定=OK\n取消=Cancel", manager.dicCurrent);
        Global.DicCompnent["LangManager"] = manager;

        var (own, ownLang) = Label("确定");
        var (keyed, _) = Label("placeholder", "取消");
        var (absent, _) = Label("无译文");
        var (empty, _) = Label("");
        // All four labels are started by this one step; until then they show their original text.
        Engine.Current.Step();

        Assert.Equal("OK", own.Value);
        // With no key given, the label's own text is taken as the key and kept, although Value now
        // holds the translation.
        Assert.Equal("确定", ownLang.key);
        Assert.Equal("Cancel", keyed.Value);
        Assert.Equal("无译文", absent.Value);
        Assert.Equal("", empty.Value);
        // A label with neither text nor key is left empty and reported with its object's name.
        Assert.Contains(Console, l => l.StartsWith("未指定的空文本 in label"));
    }
}
