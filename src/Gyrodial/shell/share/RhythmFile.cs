using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace GyrodialApp;

/// <summary>
/// A recorded heading track (".rhy") in the JSON-lines form the replay heading source plays:
/// {"t":seconds,"heading":degrees} a line. The description rides in a leading "# desc " comment line
/// (Base64), which the replay source skips, so a saved rhythm plays as it stands.
/// </summary>
public sealed class RhythmFile
{
    public const string DescPrefix = "# desc ";

    /// <summary>A track longer than this is cut: hours at a sensor's rate.</summary>
    public const int MaxPoints = 200_000;

    public readonly List<(double T, float Heading)> Points = new();
    public string Desc = "";

    /// <summary>Adds a reading taken <paramref name="t"/> seconds after the start; later points only.</summary>
    public bool Add(double t, float heading)
    {
        if (!double.IsFinite(t) || !float.IsFinite(heading) || Points.Count >= MaxPoints) return false;
        if (Points.Count > 0 && t < Points[^1].T) return false;
        Points.Add((t, Compass.CalcAngle(heading)));
        return true;
    }

    public string ToText()
    {
        var sb = new StringBuilder();
        if (Desc.Length > 0) sb.Append(DescPrefix).Append(GCrypto.Base64Encode(Desc)).Append('\n');
        foreach (var (t, h) in Points)
            sb.Append(CultureInfo.InvariantCulture, $"{{\"t\":{Math.Round(t, 3)},\"heading\":{Math.Round(h, 2)}}}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Reads a rhythm; null unless every line is blank, a comment or a report with a finite "heading"
    /// (and a finite "t" when it has one), and there is at least one report.
    /// </summary>
    public static RhythmFile? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var r = new RhythmFile();
        double lastT = 0;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0) continue;
            if (line.StartsWith(DescPrefix.TrimEnd(), StringComparison.Ordinal))
            {
                r.Desc = GCrypto.Base64Decode(line[DescPrefix.Length..].Trim());
                continue;
            }
            if (line[0] == '#') continue;
            if (r.Points.Count >= MaxPoints) return null;
            try
            {
                if (JsonNode.Parse(line) is not JsonObject o || o["heading"] is not { } h) return null;
                double heading = h.GetValue<double>();
                double t = o["t"]?.GetValue<double>() ?? lastT;
                if (!double.IsFinite(heading) || !double.IsFinite(t) || t < 0) return null;
                lastT = t;
                r.Points.Add((t, (float)heading));
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
            {
                return null;
            }
        }
        return r.Points.Count > 0 ? r : null;
    }
}
