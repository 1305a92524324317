using System.Globalization;
using System.Text;

namespace Gyrodial.Toolkit;

// The glyphs of a start's first screen, written down once it is shown, so the next start can make
// them on a worker while its window opens instead of on the window's thread in its first frame.
public sealed unsafe partial class FontLibrary
{
    const string AheadHeader = "glyphs 1";

    /// <summary>
    /// The most code points a record may name: a few times a screen's, and few enough to rasterise while
    /// a window opens, so a record grown by hand cannot hold a start up.
    /// </summary>
    public const int MostAhead = 1024;

    /// <summary>
    /// Every glyph image made so far, with the font files they came from, as text for
    /// <see cref="MakeAhead"/>; empty when there is none, or a font's path cannot be written on a line.
    /// </summary>
    public string DescribeMadeGlyphs()
    {
        lock (Sync)
        {
            var sb = new StringBuilder(AheadHeader).Append('\n');
            if (!DescribeFaces(sb)) return "";
            var lines = new SortedDictionary<(int Face, int Bucket, bool Faux), List<int>>();
            foreach (var (key, raster) in rasters)
            {
                // Images only; a box among them is left out when the record is read.
                if (raster.Page == null || faces[key.Face] == null) continue;
                var line = (key.Face, key.Bucket, key.Faux);
                if (!lines.TryGetValue(line, out var list)) lines[line] = list = new List<int>();
                list.Add(key.Codepoint);
            }
            if (lines.Count == 0) return "";
            foreach (var ((f, bucket, faux), list) in lines)
            {
                list.Sort();
                sb.Append(CultureInfo.InvariantCulture, $"{f} {Buckets[bucket]} {(faux ? 1 : 0)}");
                foreach (int cp in list) sb.Append(' ').Append(cp.ToString("x", CultureInfo.InvariantCulture));
                sb.Append('\n');
            }
            return sb.ToString();
        }
    }

    /// <summary>
    /// Rasterises the glyphs a <see cref="DescribeMadeGlyphs"/> text names that the fonts have and that
    /// are not made yet, one call a font and size, and keeps their images until they are first asked
    /// for: they then take their places in the atlas in the order asked, as they would have without
    /// this. Also makes the atlas's first page. A text from other font files, or one that does not
    /// read, makes nothing. Gives the number of images kept.
    /// </summary>
    public int MakeAhead(string described)
    {
        ArgumentNullException.ThrowIfNull(described);
        var wanted = ReadAhead(described);
        if (wanted == null) return 0;
        int kept = 0;
        lock (Sync)
        {
            var list = new List<int>();
            foreach (var ((f, bucket, faux), codepoints) in wanted)
            {
                list.Clear();
                foreach (int cp in codepoints)
                {
                    var key = new Key(f, cp, bucket, faux);
                    if (!rasters.ContainsKey(key) && !staged.ContainsKey(key) && faces[f]!.GlyphIndex(cp) != 0) list.Add(cp);
                }
                if (list.Count == 0) continue;
                var images = Rasterise(f, bucket, faux, list);
                for (int i = 0; i < list.Count; i++) staged[new Key(f, list[i], bucket, faux)] = images[i];
                kept += list.Count;
            }
            if (kept > 0) atlas.FirstPage();
        }
        return kept;
    }

    /// <summary>Images made ahead and not asked for yet.</summary>
    internal int AheadCount => staged.Count;

    /// <summary>Drops the images made ahead that were not asked for: the screen they were for is shown.</summary>
    public void DropAhead()
    {
        lock (Sync) staged.Clear();
    }

    /// <summary>The font files, one line each: index, length and path; false when a path holds a line break.</summary>
    bool DescribeFaces(StringBuilder sb)
    {
        for (int i = 0; i < faces.Length; i++)
        {
            if (faces[i] is not { } face) continue;
            if (face.Path.Contains('\n') || face.Path.Contains('\r')) return false;
            sb.Append(CultureInfo.InvariantCulture, $"face {i} {face.Length} {face.Path}\n");
        }
        return true;
    }

    /// <summary>The glyph lines of a described text when its fonts are this library's, else none.</summary>
    List<((int Face, int Bucket, bool Faux) Line, List<int> Codepoints)>? ReadAhead(string described)
    {
        var faceLines = new StringBuilder();
        if (!DescribeFaces(faceLines)) return null;
        var lines = described.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length == 0 || lines[0] != AheadHeader) return null;
        int at = 1;
        var faceText = new StringBuilder();
        while (at < lines.Length && lines[at].StartsWith("face ", StringComparison.Ordinal)) faceText.Append(lines[at++]).Append('\n');
        if (faceText.ToString() != faceLines.ToString()) return null;
        var wanted = new List<((int, int, bool), List<int>)>();
        int total = 0;
        for (; at < lines.Length; at++)
        {
            var parts = lines[at].Split(' ');
            if (parts.Length < 4 || parts[2] is not ("0" or "1")
                || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int f) || f >= faces.Length || faces[f] == null
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int size))
                return null;
            int bucket = Array.IndexOf(Buckets, size);
            if (bucket < 0) return null;
            var list = new List<int>(parts.Length - 3);
            for (int i = 3; i < parts.Length; i++)
            {
                if (!int.TryParse(parts[i], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int cp) || cp is < 0 or > 0x10FFFF) return null;
                list.Add(cp);
            }
            total += list.Count;
            if (total > MostAhead) return null;
            wanted.Add(((f, bucket, parts[2] == "1"), list));
        }
        return wanted;
    }
}
