namespace GyrodialApp;

/// <summary>One of the 120 分金: five 3° cells per mountain, clockwise from the mountain's start.</summary>
public sealed record FenJin(int Mountain, int Cell, string Stem, string Branch, FenJinStatus Status)
{
    public const int Count = 120;
    public const double Width = 3.0;

    static readonly string[] yangStems = ["甲", "丙", "戊", "庚", "壬"];
    static readonly string[] yinStems = ["乙", "丁", "己", "辛", "癸"];

    public string Name => Stem + Branch;

    /// <summary>Only the 2nd and 4th cells (旺 and 相) are used; 48 in all.</summary>
    public bool Usable => Status is FenJinStatus.Wang or FenJinStatus.Xiang;

    /// <summary>Index 0–119 clockwise from the first cell of 子 (at 352.5°).</summary>
    public int Index => Mountain * 5 + Cell;

    /// <summary>Where the cell starts, clockwise.</summary>
    public double Start => Mountains.Norm(Mountains.Centre(Mountain) - 7.5 + Width * Cell);

    public static FenJin At(double bearing)
    {
        int k = Mountains.IndexOf(bearing);
        double into = Mountains.Norm(bearing - (Mountains.Centre(k) - 7.5));
        int cell = Math.Clamp((int)Math.Floor(into / Width), 0, 4);
        return Of(k, cell);
    }

    /// <summary>
    /// A branch mountain uses its own branch; a stem or trigram mountain the branch just
    /// counter-clockwise of it (壬→亥, 癸→子, 艮→丑 …).
    /// </summary>
    public static FenJin Of(int mountain, int cell)
    {
        int k = Mountains.Wrap(mountain);
        int branch = k % 2 == 0 ? k : k - 1;
        bool yang = branch % 4 == 0;
        string stem = (yang ? yangStems : yinStems)[cell];
        return new FenJin(k, cell, stem, Mountains.Name(branch), StatusOf(stem));
    }

    public static FenJinStatus StatusOf(string stem) => stem switch
    {
        "甲" or "壬" => FenJinStatus.Gu,
        "乙" or "癸" => FenJinStatus.Xu,
        "戊" or "己" => FenJinStatus.KongWang,
        "丙" or "庚" => FenJinStatus.Wang,
        _ => FenJinStatus.Xiang,
    };
}
