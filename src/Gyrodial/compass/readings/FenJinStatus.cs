namespace GyrodialApp;

/// <summary>The standing of a 分金 cell by its stem: 孤 (甲壬), 虚 (乙癸), 龟甲空亡 (戊己) are 凶; 旺 (丙庚) and 相 (丁辛) are usable.</summary>
public enum FenJinStatus
{
    Gu = 0,
    Xu = 1,
    KongWang = 2,
    Wang = 3,
    Xiang = 4,
}
