/*
 * Sets FaceScript.Override to choose a script, then compares what FaceScript returns with
 * written-out expectations: the word for each ring item and the picture path for a face. The items
 * come straight from the packaged ring JSON, so the data and the lookup are checked together. One
 * test reads only the data and needs no override.
 */
using GyrodialApp;

namespace Gyrodial.Tests.compass;

/// <summary>The faces follow the interface's script: ring items once, their traditional forms beside them.</summary>
public sealed class FaceScriptTests : IDisposable
{
    /// <summary>
    /// The override is static and outlives the test instance. xUnit disposes the instance after
    /// each case, so null here keeps one case's script from reaching the next.
    /// </summary>
    public void Dispose() => FaceScript.Override = null;

    static IEnumerable<JsonValue> Items(string ring) =>
        JsonValue.Parse(File.ReadAllText(Path.Combine(Resources.Root, "Items", "Rings", ring + ".json")))!["content"]!.Items;

    [Theory]
    [InlineData("TrigramsLater", false, "坎 艮 震 巽 离 坤 兑 乾")]
    [InlineData("TrigramsLater", true, "坎 艮 震 巽 離 坤 兌 乾")]
    [InlineData("TrigramsEarlier", true, "坤 震 離 兌 乾 巽 坎 艮")]
    [InlineData("Mansions28", true, "角 亢 氐 房 心 尾 箕 斗 牛 女 虛 危 室 壁 奎 婁 胃 昴 畢 觜 參 井 鬼 柳 星 張 翼 軫")]
    [InlineData("Mountains24", true, "子 癸 丑 艮 寅 甲 卯 乙 辰 巽 巳 丙 午 丁 未 坤 申 庚 酉 辛 戌 乾 亥 壬")]
    public void A_ring_reads_in_the_script_asked_for(string ring, bool traditional, string words)
    {
        FaceScript.Override = traditional;
        Assert.Equal(words.Split(' '), Items(ring).Select(FaceScript.Word));
    }

    [Theory]
    [InlineData("SolarTerms24", "驚蟄 穀雨 小滿 芒種 處暑")]
    [InlineData("Hexagrams64", "師 訟 隨 蠱 臨 觀 賁 剝 復 無妄 頤 大過 離 恆 遯 大壯 晉 損 漸 歸妹 豐 兌 渙 節 小過 既濟 未濟 謙")]
    public void The_traditional_forms_stand_beside_the_words_that_differ(string ring, string forms)
    {
        // Stacked words hold line breaks, which are taken out before comparing. Both sides are
        // sets, so order and repeats don't count.
        var tw = Items(ring).Where(e => e["tw"] != null).Select(e => e["tw"]!.AsString.Replace("\n", "", StringComparison.Ordinal)).ToHashSet();
        Assert.Equal(forms.Split(' ').ToHashSet(), tw);
        // Only where the two differ, so each item is kept once.
        Assert.All(Items(ring).Where(e => e["tw"] != null), e => Assert.NotEqual(e["word"]!.AsString, e["tw"]!.AsString));
    }

    [Theory]
    [InlineData("Default", true)]
    [InlineData("Black", true)]
    [InlineData("Y3S5Classic", true)]
    [InlineData("Simple", false)] // the 24 mountains and the degrees read alike in both scripts
    public void Packaged_pictures_come_per_script_where_the_rings_differ(string res, bool baked)
    {
        FaceScript.Override = true;
        Assert.Equal(baked ? $"Items/{res}_TW" : $"Items/{res}", FaceScript.Picture(res));
        // With the override off, even a face that has a _TW picture must give the plain path.
        FaceScript.Override = false;
        Assert.Equal($"Items/{res}", FaceScript.Picture(res));
    }
}
