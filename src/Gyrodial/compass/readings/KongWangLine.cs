namespace GyrodialApp;

/// <summary>
/// The 空亡 line nearest to a bearing. The facing and the sitting always lie on the same kind of
/// line at the same distance, so one warning covers both.
/// </summary>
public sealed record KongWangLine(double Bearing, KongWangKind Kind, double Distance, KongWangLevel Level)
{
    /// <summary>Within this distance a reading rides the line.</summary>
    public const double OnLineBand = 0.5;
    public const double DefaultNearBand = 1.5;
    public const double MinNearBand = 0.5;
    public const double MaxNearBand = 3.0;

    public static KongWangLine Nearest(double bearing, double nearBand = DefaultNearBand)
    {
        double a = Mountains.Norm(bearing);
        double u = Mountains.Norm(a - 7.5) % 15.0;
        double dl = Math.Min(u, 15.0 - u);
        double line = Mountains.Norm(u <= 7.5 ? a - u : a + (15.0 - u));
        // Lines sit at 7.5 + 15j; every third one from 22.5 is a palace boundary.
        int j = (int)Math.Round((line - 7.5) / 15.0);
        var kind = Mountains.Wrap(j) % 3 == 1 ? KongWangKind.Great : KongWangKind.Small;
        double band = Math.Clamp(nearBand, MinNearBand, MaxNearBand);
        var level = dl <= OnLineBand ? KongWangLevel.OnLine : dl <= band ? KongWangLevel.Near : KongWangLevel.None;
        return new KongWangLine(Mountains.Norm(7.5 + 15.0 * Mountains.Wrap(j)), kind, dl, level);
    }
}
