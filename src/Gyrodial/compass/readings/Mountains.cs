namespace GyrodialApp;

/// <summary>
/// The 24 mountains as numbers: index 0 is 子 at north, clockwise in 15° steps. A boundary
/// belongs to the clockwise mountain. Palaces are numbered from 坎 (壬子癸) clockwise.
/// </summary>
public static class Mountains
{
    public const int Count = 24;
    public const double Width = 15.0;

    /// <summary>The mountain characters in order from 子.</summary>
    public static readonly string[] Names =
        ["子", "癸", "丑", "艮", "寅", "甲", "卯", "乙", "辰", "巽", "巳", "丙", "午", "丁", "未", "坤", "申", "庚", "酉", "辛", "戌", "乾", "亥", "壬"];

    /// <summary>The eight palaces (后天 trigrams) in order from 坎, three mountains each starting at 壬.</summary>
    public static readonly string[] Palaces = ["坎", "艮", "震", "巽", "离", "坤", "兑", "乾"];

    /// <summary>Luo Shu number of each palace, in the order of <see cref="Palaces"/>.</summary>
    public static readonly int[] LuoShu = [1, 8, 3, 4, 9, 2, 7, 6];

    /// <summary>Brings any bearing into [0, 360).</summary>
    public static double Norm(double a)
    {
        double r = a % 360.0;
        if (r < 0) r += 360.0;
        return r >= 360.0 ? 0 : r;
    }

    public static int Wrap(int k) => ((k % Count) + Count) % Count;

    public static int IndexOf(double bearing) => Math.Min((int)Math.Floor(Norm(bearing + 7.5) / Width), Count - 1);

    public static double Centre(int k) => Wrap(k) * Width;

    /// <summary>Signed offset from the mountain's centre in [−7.5, +7.5); positive leans clockwise.</summary>
    public static double Offset(double bearing)
    {
        int k = IndexOf(bearing);
        double d = Norm(bearing - Width * k + 180.0) - 180.0;
        return d >= 7.5 ? d - 15.0 : d;
    }

    public static int PalaceOf(int k) => Wrap(k + 1) / 3;

    public static YuanLong YuanLongOf(int k) => (YuanLong)(Wrap(k + 1) % 3);

    /// <summary>The mountain at a given 元龙 place of a palace.</summary>
    public static int InPalace(int palace, YuanLong place) => Wrap(3 * palace + (int)place - 1);

    /// <summary>The palace whose Luo Shu number is n (1–9, not 5).</summary>
    public static int PalaceOfNumber(int n) => Array.IndexOf(LuoShu, n);

    /// <summary>玄空 阴阳: in 坎 离 震 兑 地阳 天阴 人阴; in 乾 坤 艮 巽 地阴 天阳 人阳.</summary>
    public static bool IsYangXuanKong(int k)
    {
        bool cardinal = PalaceOf(k) % 2 == 0;
        bool di = YuanLongOf(k) == YuanLong.Di;
        return cardinal ? di : !di;
    }

    static readonly HashSet<string> sanHeYang = ["乾", "甲", "坤", "乙", "子", "癸", "申", "辰", "午", "壬", "寅", "戌"];

    /// <summary>三合 净阴净阳 by 纳甲; used only for San He readings, never for flying stars.</summary>
    public static bool IsYangSanHe(int k) => sanHeYang.Contains(Names[Wrap(k)]);

    public static string Name(int k) => Names[Wrap(k)];
}
