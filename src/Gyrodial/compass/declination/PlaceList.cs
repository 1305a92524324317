using System.Text.Json;

namespace GyrodialApp;

/// <summary>The built-in places (major cities of the Chinese-speaking world and the world's capitals), searchable in any of their three names.</summary>
public static class PlaceList
{
    public const string RESOURCE = "Geomag/Places";

    /// <summary>One entry: names in Simplified and Traditional Chinese and English.</summary>
    public sealed record Entry(string ZhCN, string ZhTW, string En, double Lat, double Lon)
    {
        public string NameFor(string lang) => lang switch
        {
            "zh_TW" => ZhTW,
            "en_US" or "en" => En,
            _ => ZhCN,
        };

        public Place ToPlace(string lang) => new(Lat, Lon, NameFor(lang));
    }

    static List<Entry>? entries;

    public static IReadOnlyList<Entry> All => entries ??= Load();

    static List<Entry> Load()
    {
        var list = new List<Entry>();
        var text = Resources.LoadText(RESOURCE);
        if (text == null)
        {
            GDebug.LogFormat("PlaceList: {0} is missing", RESOURCE);
            return list;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            foreach (var row in doc.RootElement.GetProperty("places").EnumerateArray())
            {
                var e = new Entry(row[0].GetString() ?? "", row[1].GetString() ?? "", row[2].GetString() ?? "", row[3].GetDouble(), row[4].GetDouble());
                if (Place.InRange(e.Lat, e.Lon)) list.Add(e);
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or IndexOutOfRangeException)
        {
            GDebug.LogFormat("PlaceList: {0}", e.Message);
        }
        return list;
    }

    /// <summary>Places whose name in any language contains the query (ignoring case); names starting with it first.</summary>
    public static List<Entry> Search(string? query, int max = 50)
    {
        var q = (query ?? "").Trim();
        if (q.Length == 0) return All.Take(max).ToList();
        bool Has(Entry e, Func<string, bool> test) => test(e.ZhCN) || test(e.ZhTW) || test(e.En);
        return All.Where(e => Has(e, n => n.Contains(q, StringComparison.OrdinalIgnoreCase)))
            .OrderBy(e => Has(e, n => n.StartsWith(q, StringComparison.OrdinalIgnoreCase)) ? 0 : 1)
            .Take(max).ToList();
    }
}
