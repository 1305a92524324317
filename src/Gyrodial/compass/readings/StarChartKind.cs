namespace GyrodialApp;

/// <summary>Which chart to draw: 下卦, 替卦, or by the reading (替卦 for every 兼向).</summary>
public enum StarChartKind
{
    Auto = 0,
    XiaGua = 1,
    TiGua = 2,
}
