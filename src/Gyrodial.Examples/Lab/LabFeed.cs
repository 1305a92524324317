namespace Gyrodial.Examples;

/// <summary>The list lab's stand-in for the network: numbered topics, a page at a time.</summary>
public static class LabFeed
{
    static readonly string[] Subjects =
    [
        "子山午向的门位怎么定", "二十四山里的艮与坤", "罗盘天池的气泡总偏一边", "三合盘的人盘用法",
        "手机指南针需要校准吗", "新居坐向测了三次都不同", "八宅与玄空的取舍", "外盘缝针何时用",
        "楼下有变电箱会不会干扰", "分金的度数怎么读",
    ];
    static readonly string[] Authors = ["青囊", "天星", "地理小白", "山人", "北斗", "杨公后学"];

    /// <summary>Topics <paramref name="start"/> onward, at most <paramref name="count"/>, of <paramref name="total"/> in all.</summary>
    public static List<LabTopic> Page(int start, int count, int total)
    {
        var page = new List<LabTopic>();
        for (int i = start; i < Math.Min(total, start + count); i++)
            page.Add(Topic(i));
        return page;
    }

    public static LabTopic Topic(int i) =>
        new(i, $"{Subjects[i % Subjects.Length]}（{i + 1}）", Authors[i * 7 % Authors.Length], i * 37 % 90);
}
