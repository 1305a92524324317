using System.Buffers.Binary;
using System.IO.MemoryMappedFiles;
using System.Runtime.InteropServices;

namespace Gyrodial.Toolkit;

/// <summary>
/// One TrueType/OpenType file: mapped read-only into memory (raylib reads it on every raster
/// call), so only the pages of the tables and glyphs in use are ever read from disk or held, and
/// nothing is copied; and the few tables we read ourselves, so advances and vertical metrics are
/// exact rather than raylib's whole pixels.
/// </summary>
internal sealed unsafe partial class FontFile : IDisposable
{
    byte* mapped;

    readonly int length;
    readonly int cmapOffset;
    readonly int cmapFormat;
    readonly int hmtxOffset;
    readonly int numberOfHMetrics;
    readonly int numGlyphs;

    readonly MemoryMappedFile? map;
    readonly MemoryMappedViewAccessor? view;

    public string Path { get; }
    public byte* Native { get; private set; }
    public int Length => length;

    // The tables are read straight from the mapping, so the file is held only once.
    ReadOnlySpan<byte> Data => Native == null ? default : new ReadOnlySpan<byte>(Native, length);

    readonly int unitsPerEm, ascender, descender, lineGap;

    public int UnitsPerEm => unitsPerEm;
    public int Ascender => ascender;
    /// <summary>Negative below the baseline, as in the file.</summary>
    public int Descender => descender;
    public int LineGap => lineGap;

    FontFile(string path, FileStream file)
    {
        Path = path;
        try
        {
            long size = file.Length;
            if (size < 12) throw new InvalidDataException("the file is too short to be a font");
            length = (int)size;
            map = MemoryMappedFile.CreateFromFile(file, null, 0, MemoryMappedFileAccess.Read, HandleInheritability.None, leaveOpen: false);
            view = map.CreateViewAccessor(0, size, MemoryMappedFileAccess.Read);
            byte* at = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref at);
            mapped = at;
            Native = at + view.PointerOffset;

            ReadTables(out unitsPerEm, out ascender, out descender, out lineGap,
                out numberOfHMetrics, out numGlyphs, out hmtxOffset, out cmapOffset, out cmapFormat);
        }
        catch
        {
            Free();
            if (map == null) file.Dispose(); // the mapping owns the file once it exists
            throw;
        }
    }

    void ReadTables(out int upem, out int asc, out int desc, out int gap,
        out int hMetrics, out int glyphCount, out int hmtxAt, out int cmapAt, out int cmapFmt)
    {
        if (length < 12) throw new InvalidDataException("the file is too short to be a font");
        uint version = U32(0);
        if (version == 0x74746366) throw new InvalidDataException("font collections (.ttc) are not supported; give a single .ttf or .otf file");
        if (version != 0x00010000 && version != 0x4F54544F && version != 0x74727565)
            throw new InvalidDataException("not a TrueType or OpenType font");

        int head = Table("head"), hhea = Table("hhea"), hmtx = Table("hmtx"), maxp = Table("maxp"), cmap = Table("cmap");
        if (head < 0 || hhea < 0 || hmtx < 0 || maxp < 0 || cmap < 0)
            throw new InvalidDataException("the font lacks a required table (head, hhea, hmtx, maxp or cmap)");

        upem = U16(head + 18);
        if (upem <= 0) throw new InvalidDataException("the font's units per em is zero");
        asc = S16(hhea + 4);
        desc = S16(hhea + 6);
        gap = S16(hhea + 8);
        if (asc - desc <= 0) throw new InvalidDataException("the font's vertical metrics are empty");
        hMetrics = U16(hhea + 34);
        glyphCount = U16(maxp + 4);
        hmtxAt = hmtx;
        (cmapAt, cmapFmt) = PickCmap(cmap);
        if (cmapAt < 0) throw new InvalidDataException("the font has no Unicode character map");
    }

    /// <summary>The largest font file read; CJK faces are 15–25 MiB.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    /// <summary>Maps and checks a font file; throws <see cref="InvalidDataException"/> or an I/O error.</summary>
    public static FontFile Load(string path)
    {
        var file = RegularFile.OpenRead(path, MaxBytes, out var fault, out var error);
        if (file == null)
        {
            string message = $"'{path}': {error}";
            throw fault == FileReadFault.NotFound ? new FileNotFoundException(message, path) : new InvalidDataException(message);
        }
        try { return new FontFile(path, file); }
        catch (ArgumentOutOfRangeException) { throw new InvalidDataException("the font's tables are damaged"); }
    }

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    ~FontFile() => Free();

    /// <summary>
    /// Lets go of the pages a raster pass touched. Each read maps its neighbours too, so a CJK face
    /// would otherwise hold megabytes for a few dozen glyphs; the pages stay in the page cache and a
    /// later read maps them again at the cost of a minor fault.
    /// </summary>
    public void ReleasePages()
    {
        if (mapped == null || !OperatingSystem.IsLinux()) return;
        _ = Madvise(mapped, (nuint)(Native - mapped + length), MadviseDontNeed);
    }

    const int MadviseDontNeed = 4;

    [LibraryImport("libc", EntryPoint = "madvise")]
    private static partial int Madvise(byte* address, nuint length, int advice);

    void Free()
    {
        if (Native != null)
        {
            Native = null;
            mapped = null;
            view?.SafeMemoryMappedViewHandle.ReleasePointer();
        }
        view?.Dispose();
        map?.Dispose();
    }

    /// <summary>The glyph index for a code point, 0 when the font does not have it.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (codepoint < 0 || codepoint > 0x10FFFF) return 0;
        try
        {
            return cmapFormat == 12 ? Format12(codepoint) : Format4(codepoint);
        }
        catch (ArgumentOutOfRangeException)
        {
            return 0; // a damaged table reads past the end: treat as missing
        }
    }

    public bool Has(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>Horizontal advance in font units.</summary>
    public int Advance(int glyph)
    {
        if (numberOfHMetrics == 0 || Native == null) return 0;
        int i = Math.Min(glyph, numberOfHMetrics - 1);
        int at = hmtxOffset + i * 4;
        return at + 2 <= length ? U16(at) : 0;
    }

    int Table(string tag)
    {
        int count = U16(4);
        uint want = (uint)(tag[0] << 24 | tag[1] << 16 | tag[2] << 8 | tag[3]);
        for (int i = 0; i < count; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > length) break;
            if (U32(rec) == want)
            {
                int off = (int)U32(rec + 8);
                return off >= 0 && off < length ? off : -1;
            }
        }
        return -1;
    }

    (int offset, int format) PickCmap(int cmap)
    {
        int count = U16(cmap + 2);
        int best = -1, bestFormat = 0, bestRank = int.MaxValue;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            if (rec + 8 > length) break;
            int platform = U16(rec), encoding = U16(rec + 2);
            int sub = cmap + (int)U32(rec + 4);
            if (sub < 0 || sub + 4 > length) continue;
            int format = U16(sub);
            // Prefer full-repertoire maps (format 12) over the BMP-only ones.
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 0,
                (0, _, 12) => 1,
                (3, 1, 4) => 2,
                (0, _, 4) => 3,
                _ => int.MaxValue,
            };
            if (rank < bestRank) { bestRank = rank; best = sub; bestFormat = format; }
        }
        return (best, bestFormat);
    }

    int Format4(int cp)
    {
        if (cp > 0xFFFF) return 0;
        int t = cmapOffset;
        int segX2 = U16(t + 6);
        int ends = t + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        int lo = 0, hi = segX2 / 2 - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            int end = U16(ends + mid * 2);
            if (end < cp) { lo = mid + 1; continue; }
            int start = U16(starts + mid * 2);
            if (start > cp) { hi = mid - 1; continue; }
            int delta = S16(deltas + mid * 2);
            int rangeAt = ranges + mid * 2;
            int range = U16(rangeAt);
            if (range == 0) return (cp + delta) & 0xFFFF;
            int g = U16(rangeAt + range + (cp - start) * 2);
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }
        return 0;
    }

    int Format12(int cp)
    {
        int t = cmapOffset;
        long groups = U32(t + 12);
        long lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            long mid = (lo + hi) / 2;
            int g = t + 16 + (int)mid * 12;
            uint start = U32(g), end = U32(g + 4);
            if (cp < start) hi = mid - 1;
            else if (cp > end) lo = mid + 1;
            else
            {
                long glyph = U32(g + 8) + (cp - start);
                return glyph < numGlyphs || numGlyphs == 0 ? (int)glyph : 0;
            }
        }
        return 0;
    }

    int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(Data.Slice(at, 2));
    int S16(int at) => BinaryPrimitives.ReadInt16BigEndian(Data.Slice(at, 2));
    uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(Data.Slice(at, 4));
}
