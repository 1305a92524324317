namespace GyrodialApp;

/// <summary>The tab of the feedback panel.</summary>
public enum OprTab
{
    Public = 0,
    Reason = 1,
    History = 2,
}
