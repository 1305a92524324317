namespace GyrodialApp;

/// <summary>小空亡 lies between two mountains of one palace; 大空亡 (出卦) between two palaces.</summary>
public enum KongWangKind
{
    Small = 0,
    Great = 1,
}
