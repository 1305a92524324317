using System.Globalization;

namespace GyrodialApp;

/// <summary>
/// Magnetic (the needle as it is, the traditional reading) or true north (magnetic + D). D is only
/// applied when true north is on, a place is known and the model is valid for the date.
/// </summary>
public sealed record NorthState(bool TrueNorth, Place? Place, double? Declination, bool Expired, bool NoModel)
{
    public static readonly NorthState Magnetic = new(false, null, null, false, false);

    /// <summary>Degrees to add to the magnetic heading: D when it applies, else 0.</summary>
    public double Correction => TrueNorth && Declination is double d && !Expired ? d : 0;

    public bool Applied => TrueNorth && Declination != null && !Expired;

    public static NorthState For(bool trueNorth, Place? place, DateTimeOffset when, MagneticModel? model)
    {
        if (model == null) return new NorthState(trueNorth, place, null, false, true);
        double year = MagneticModel.DecimalYear(when);
        bool expired = !model.IsValid(year);
        double? d = place == null || expired ? null : model.Declination(place.Lat, place.Lon, 0, year);
        return new NorthState(trueNorth, place, d, expired, false);
    }

    /// <summary>"−7.5°" with a true minus sign and one decimal.</summary>
    public static string Degrees(double d) => string.Format(CultureInfo.InvariantCulture, "{0:+0.0;−0.0;0.0}°", d);

    /// <summary>What the screen says beside the readings while true north is on; empty when magnetic.</summary>
    public string Label()
    {
        if (!TrueNorth) return "";
        if (NoModel) return Global.Lang("真北：缺少磁偏角模型");
        if (Expired) return Global.Lang("真北：磁偏角模型已过期 (WMM2025 仅适用 2025–2030)");
        if (Declination is not double d) return Global.Lang("真北：位置未知，请设置地点");
        return string.Format(CultureInfo.InvariantCulture, Global.Lang("真北 D = {0}"), Degrees(d).TrimStart('+'));
    }

    /// <summary>A map (true) bearing as the luopan's magnetic needle reads it: magnetic = true − D.</summary>
    public static double MapToMagnetic(double mapBearing, double declination) => Mountains.Norm(mapBearing - declination);
}
