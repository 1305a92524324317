namespace GyrodialApp;

/// <summary>正向 (|offset| ≤ 4.5°, read with 下卦) or 兼向 (the outer 3° each side, read with 替卦).</summary>
public enum ReadingZone
{
    Zheng = 0,
    Jian = 1,
}
