namespace GyrodialApp;

/// <summary>元龙: a mountain's place in its palace, counted clockwise (地元, 天元, 人元).</summary>
public enum YuanLong
{
    Di = 0,
    Tian = 1,
    Ren = 2,
}
