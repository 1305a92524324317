namespace GyrodialApp;

/// <summary>How close a reading is to a 空亡 line: clear, near (caution) or on the line (骑线).</summary>
public enum KongWangLevel
{
    None = 0,
    Near = 1,
    OnLine = 2,
}
