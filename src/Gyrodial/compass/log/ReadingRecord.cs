namespace GyrodialApp;

/// <summary>One stored reading, with everything needed to read it again later.</summary>
public sealed record ReadingRecord
{
    public string Id { get; init; } = "";
    /// <summary>When it was taken, local time with its offset.</summary>
    public DateTimeOffset Time { get; init; }
    public double Facing { get; init; }
    /// <summary>"magnetic" or "true".</summary>
    public string North { get; init; } = "magnetic";
    /// <summary>Declination in degrees (east positive) when known.</summary>
    public double? Declination { get; init; }
    public double? Lat { get; init; }
    public double? Lon { get; init; }
    public string Place { get; init; } = "";
    public string Style { get; init; } = "";
    public double Offset { get; init; }
    /// <summary>山向 with 兼, e.g. "子山午向兼癸丁".</summary>
    public string Reading { get; init; } = "";
    public string FenJin { get; init; } = "";
    /// <summary>"骑线 大空亡", "近空亡" or empty, in the system's own terms.</summary>
    public string Warning { get; init; } = "";
    public string Note { get; init; } = "";
    /// <summary>File name of the screenshot beside the log, or empty.</summary>
    public string Shot { get; init; } = "";
}
