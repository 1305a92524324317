namespace Gyrodial.Toolkit;

/// <summary>
/// Where a line may wrap: after spaces, and between characters next to CJK text, except before
/// closing punctuation and after opening punctuation (the usual kinsoku rules, kept small).
/// </summary>
internal static class LineBreakRules
{
    // May not begin a line.
    const string NoStart =
        "，。！？、；：」』）》】〕〉〗〙〛｝］”’・…‥ー々〻゛゜ヽヾゝゞ" +
        "ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ" +
        "！％），．：；？］｝｡｣､･" +
        "!%),.:;?]}>°℃‰′″";

    // May not end a line.
    const string NoEnd = "「『（《【〔〈〖〘〚｛［“‘（［｛｢([{<$￥¥£€#";

    public static bool IsBreakingSpace(int cp) =>
        cp == ' ' || cp == '\t' || cp == 0x3000 || (cp >= 0x2000 && cp <= 0x200A && cp != 0x2007);

    public static bool IsCjk(int cp) =>
        (cp >= 0x1100 && cp <= 0x11FF) || (cp >= 0x2E80 && cp <= 0x303F) || (cp >= 0x3040 && cp <= 0x31FF)
        || (cp >= 0x3200 && cp <= 0x4DBF) || (cp >= 0x4E00 && cp <= 0x9FFF) || (cp >= 0xA000 && cp <= 0xA4CF)
        || (cp >= 0xAC00 && cp <= 0xD7AF) || (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFE30 && cp <= 0xFE4F)
        || (cp >= 0xFF00 && cp <= 0xFFEF) || (cp >= 0x20000 && cp <= 0x3134F);

    static bool In(string set, int cp) => cp <= 0xFFFF && set.Contains((char)cp);

    /// <summary>True when a line may end after <paramref name="prev"/> and the next begin with <paramref name="cur"/>.</summary>
    public static bool CanBreakBetween(int prev, int cur)
    {
        if (IsBreakingSpace(cur)) return false; // spaces hang at the end of the line
        if (IsBreakingSpace(prev) || prev == 0x200B) return true;
        if (In(NoStart, cur) || In(NoEnd, prev)) return false;
        return IsCjk(prev) || IsCjk(cur);
    }
}
