namespace GyrodialApp;

/// <summary>
/// The registry member for the practitioner's readings: the third line, true or magnetic north,
/// the 空亡 band, the flying-star period and rules, the user's place, and the last reported position.
/// </summary>
public class ReadingOptions : GComponent
{
    public static readonly string VAR_READING_LINE = "VAR_READING_LINE";
    public static readonly string VAR_TRUE_NORTH = "VAR_TRUE_NORTH";
    public static readonly string VAR_KONGWANG_BAND = "VAR_KONGWANG_BAND";
    public static readonly string VAR_FLY_PERIOD = "VAR_FLY_PERIOD";
    public static readonly string VAR_FLY_CHART = "VAR_FLY_CHART";
    public static readonly string VAR_FIVE_YELLOW = "VAR_FIVE_YELLOW";
    public static readonly string VAR_PLACE = "VAR_PLACE";

    /// <summary>How long a host answer about the location is reused before asking again.</summary>
    static readonly TimeSpan askEvery = TimeSpan.FromSeconds(3);

    public readonly GData<bool> ShowLine;
    public readonly GData<bool> TrueNorth;
    public readonly GData<float> NearBand;
    /// <summary>0 follows the current period.</summary>
    public readonly GData<int> Period;
    public readonly GData<StarChartKind> ChartKind;
    public readonly GData<FiveYellowRule> FiveYellow;
    /// <summary>The place the user set, in <see cref="Place.Store"/> form; empty when none.</summary>
    public readonly GData<string> UserPlace;

    /// <summary>The position of the last heading report that carried one ("lat", "lon"); this run only.</summary>
    public Place? Reported;

    Place? serviceFix;
    DateTime askedAt = DateTime.MinValue;

    public ReadingOptions()
    {
        ShowLine = Global.NewData(VAR_READING_LINE, true, Global.LoadBool);
        TrueNorth = Global.NewData(VAR_TRUE_NORTH, false, Global.LoadBool);
        NearBand = Global.NewData(VAR_KONGWANG_BAND, (float)KongWangLine.DefaultNearBand, Global.LoadFloat);
        Period = Global.NewData(VAR_FLY_PERIOD, 0, Global.LoadInt);
        ChartKind = Global.NewData(VAR_FLY_CHART, StarChartKind.Auto, Global.LoadEnum);
        FiveYellow = Global.NewData(VAR_FIVE_YELLOW, FiveYellowRule.A, Global.LoadEnum);
        UserPlace = Global.NewData(VAR_PLACE, "", (s, _) => s);
    }

    public static ReadingOptions Instance => Global.GetMember<ReadingOptions>() ?? Global.AddMember<ReadingOptions>()!;

    public double Band => Math.Clamp(NearBand.Get(), KongWangLine.MinNearBand, KongWangLine.MaxNearBand);

    public int PeriodFor(DateTimeOffset now) => Period.Get() is >= 1 and <= 9 and var p ? p : XuanKongPeriod.Of(now);

    /// <summary>Takes "lat"/"lon" from a sensor report when both are there and in range.</summary>
    public void TakeReport(JsonValue report)
    {
        if (report["lat"] is { IsNumber: true } lat && report["lon"] is { IsNumber: true } lon && Place.InRange(lat.AsFloat, lon.AsFloat))
            Reported = new Place(lat.AsFloat, lon.AsFloat, "", PlaceSource.Report);
    }

    /// <summary>The location in order: the system's location service, a heading report, the place the user set.</summary>
    public Place? CurrentPlace(DateTime nowUtc)
    {
        if (nowUtc - askedAt >= askEvery)
        {
            askedAt = nowUtc;
            serviceFix = ParseService(PlatformUtils.CommC2PStr("get_location", ""));
        }
        return serviceFix ?? Reported ?? Place.Restore(UserPlace.Get());
    }

    static Place? ParseService(string answer)
    {
        if (string.IsNullOrEmpty(answer)) return null;
        var json = JsonValue.Parse(answer);
        if (json == null || !json.IsObject) return null;
        if (json["lat"] is not { IsNumber: true } lat || json["lon"] is not { IsNumber: true } lon) return null;
        return Place.InRange(lat.AsFloat, lon.AsFloat) ? new Place(lat.AsFloat, lon.AsFloat, "", PlaceSource.Service) : null;
    }

    NorthState? north;
    DateTimeOffset northAt;

    /// <summary>
    /// What north the readings use now, with the declination when true north is on. Asked every
    /// frame, so it is worked out again at most once a second or when the setting changes.
    /// </summary>
    public NorthState North(DateTimeOffset now)
    {
        bool on = TrueNorth.Get();
        if (!on) return NorthState.Magnetic;
        if (north == null || !north.TrueNorth || (now - northAt).Duration() >= TimeSpan.FromSeconds(1) || !Equals(north.Place, CurrentPlace(now.UtcDateTime)))
        {
            north = NorthState.For(true, CurrentPlace(now.UtcDateTime), now, MagneticModel.Wmm2025);
            northAt = now;
        }
        return north;
    }

    /// <summary>The declination here and now whatever north the readings use (for the map converter); none without a place.</summary>
    public NorthState Here(DateTimeOffset now) => NorthState.For(TrueNorth.Get(), CurrentPlace(now.UtcDateTime), now, MagneticModel.Wmm2025);
}
