using System.Diagnostics;
using System.Text;
using Raylib_cs;

namespace Gyrodial.Toolkit;

/// <summary>
/// The text font (with its bold face) and a symbol fallback font, loaded once, and the glyph
/// atlas they share. Glyphs are rasterised on the CPU when first asked for, at the smallest size
/// bucket not below the on-screen size, and packed into atlas pages that only ever grow.
/// Meant for the main thread (atlas pages change under the GPU upload); calls are locked only so
/// parallel headless tests cannot corrupt it.
/// </summary>
public sealed unsafe class FontLibrary : IDisposable
{
    public const string TextPackage = "fonts-lxgw-wenkai";
    public const string SymbolPackage = "fonts-dejavu-core";
    public const string TextOption = "--font";
    public const string BoldOption = "--bold-font";
    public const string SymbolOption = "--symbol-font";

    /// <summary>Raster sizes in pixels per em; a larger request uses the top one, scaled.</summary>
    static readonly int[] Buckets = [8, 12, 16, 24, 32, 48, 64, 96, 128, 192];

    const int TextFace = 0, BoldFace = 1, SymbolFace = 2;
    const int BoxCodepoint = -1;
    const int TabSpaces = 4;

    enum Kind { ZeroWidth, Blank, Tab, Ink, Box }

    readonly record struct Source(Kind Kind, int Face, int Codepoint, bool Faux);

    readonly record struct Key(int Face, int Codepoint, int Bucket, bool Faux);

    /// <summary>A rasterised glyph in bucket pixels; Top is relative to the baseline, negative up.</summary>
    sealed class Raster
    {
        public Texture2D? Page;
        public int X, Y, W, H;
        public float Left, Top;
        public float Scale; // bucket pixels per font unit
        public float AdvanceUnits;
        public float AdvanceExtra; // bucket pixels added by synthetic bold
        public int UnitsPerEm;
    }

    static readonly object ConfigLock = new();
    static string? configuredText, configuredBold, configuredSymbol;
    static FontLibrary? shared;
    static FontMissingException? sharedError;

    readonly FontFile?[] faces = new FontFile?[3];
    readonly GlyphAtlas atlas = new();
    readonly Dictionary<Key, Raster> rasters = new();
    readonly Dictionary<(int, bool), Source> sources = new();
    readonly List<int> pending = new();
    readonly List<int>[] batches = [new(), new(), new(), new(), new(), new()];

    internal object Sync { get; } = new();

    FontLibrary(FontFile text, FontFile? bold, FontFile? symbol)
    {
        faces[TextFace] = text;
        faces[BoldFace] = bold;
        faces[SymbolFace] = symbol;
    }

    /// <summary>The library for the whole application, loaded on first use with the configured files.</summary>
    public static FontLibrary Shared
    {
        get
        {
            lock (ConfigLock)
            {
                if (shared != null) return shared;
                // A failure is remembered so a label asking every frame does not search again.
                if (sharedError != null) throw sharedError;
                try
                {
                    return shared = Load(configuredText, configuredBold, configuredSymbol);
                }
                catch (FontMissingException e)
                {
                    sharedError = e;
                    throw;
                }
            }
        }
    }

    /// <summary>
    /// Names font files to use instead of the installed defaults (null keeps a default). Takes
    /// effect on the next use of <see cref="Shared"/>; call it before the first text is drawn.
    /// </summary>
    public static void Configure(string? textFont, string? boldFont, string? symbolFont)
    {
        lock (ConfigLock)
        {
            configuredText = string.IsNullOrWhiteSpace(textFont) ? null : textFont;
            configuredBold = string.IsNullOrWhiteSpace(boldFont) ? null : boldFont;
            configuredSymbol = string.IsNullOrWhiteSpace(symbolFont) ? null : symbolFont;
            shared = null;
            sharedError = null;
        }
        TextLayout.ClearCache();
    }

    /// <summary>
    /// Loads a library from the given files, or the installed defaults for those left null.
    /// Throws <see cref="FontMissingException"/> when the text font, or a named file, is unusable.
    /// A missing default symbol font is only a warning: unknown symbols then draw as boxes.
    /// </summary>
    public static FontLibrary Load(string? textFont = null, string? boldFont = null, string? symbolFont = null)
    {
        var text = textFont != null
            ? Open(textFont, "font", TextPackage, TextOption)
            : Open(FindTextFont() ?? throw new FontMissingException(
                "The text font LXGW WenKai is not installed. Install the Debian package " + TextPackage +
                " (apt-get install " + TextPackage + "), or name a font file with " + TextOption + " FILE.",
                TextPackage, TextOption), "font", TextPackage, TextOption);

        FontFile? bold = null;
        if (boldFont != null) bold = Open(boldFont, "bold font", TextPackage, BoldOption);
        else
        {
            var path = textFont != null ? BoldSibling(textFont) : FindBoldFont();
            if (path != null) bold = TryOpen(path);
        }

        FontFile? symbol;
        if (symbolFont != null) symbol = Open(symbolFont, "symbol font", SymbolPackage, SymbolOption);
        else
        {
            var path = FindSymbolFont();
            symbol = path != null ? TryOpen(path) : null;
            if (symbol == null)
                Log.Warning("The symbol font DejaVu Sans was not found (Debian package " + SymbolPackage +
                    ", or name one with " + SymbolOption + "); symbols missing from the text font draw as boxes.");
        }
        return new FontLibrary(text, bold, symbol);
    }

    public string TextFontPath => faces[TextFace]!.Path;
    public string? BoldFontPath => faces[BoldFace]?.Path;
    public string? SymbolFontPath => faces[SymbolFace]?.Path;

    /// <summary>The atlas pages so far; more are added as glyphs arrive, none is ever removed.</summary>
    public IReadOnlyList<Texture2D> Pages => atlas.Pages;

    internal int RasterCount => rasters.Count;

    /// <summary>A glyph at <paramref name="pixelSize"/> pixels per em, rasterised on first use.</summary>
    public GlyphInfo GetGlyph(int codepoint, float pixelSize, bool bold) => GetGlyph(codepoint, pixelSize, pixelSize, bold);

    /// <summary>
    /// Copies a white picture's coverage (its alpha) into the glyph atlas and returns it as a sprite there, so
    /// UI shapes and icons draw from the same texture as the text around them and batch with it. None when
    /// the picture is too large for a page.
    /// </summary>
    public Sprite? AddToAtlas(Texture2D whitePicture, System.Numerics.Vector4 border = default)
    {
        lock (Sync)
        {
            int w = whitePicture.Width, h = whitePicture.Height;
            if (!atlas.Allocate(w, h, out var page, out int x, out int y)) return null;
            var coverage = new byte[w * h];
            var src = whitePicture.RawPixels;
            for (int i = 0; i < coverage.Length; i++) coverage[i] = src[i * 4 + 3];
            GlyphAtlas.Blit(page, x, y, coverage, w, h);
            atlas.ApplyChanges();
            return new Sprite(page, new Rect(x, y, w, h), new System.Numerics.Vector2(0.5f, 0.5f), border) { Name = whitePicture.Name };
        }
    }

    /// <summary>
    /// A glyph measured at <paramref name="metricSize"/> (any unit) but rasterised for
    /// <paramref name="rasterSize"/> on-screen pixels, so layout can work in its own units.
    /// </summary>
    public GlyphInfo GetGlyph(int codepoint, float metricSize, float rasterSize, bool bold)
    {
        lock (Sync) return GetGlyphLocked(codepoint, metricSize, rasterSize, bold);
    }

    GlyphInfo GetGlyphLocked(int codepoint, float metricSize, float rasterSize, bool bold)
    {
        if (!(metricSize > 0) || !float.IsFinite(metricSize)) return default;
        var src = Resolve(codepoint, bold);
        switch (src.Kind)
        {
            case Kind.ZeroWidth:
                return default;
            case Kind.Blank:
            {
                var face = faces[src.Face]!;
                float adv = face.Advance(face.GlyphIndex(src.Codepoint)) * metricSize / face.UnitsPerEm;
                return new GlyphInfo(adv, 0, 0, 0, 0, null, default);
            }
            case Kind.Tab:
                return new GlyphInfo(TabSpaces * GetGlyphLocked(' ', metricSize, rasterSize, false).Advance, 0, 0, 0, 0, null, default);
        }

        int bucket = BucketFor(rasterSize);
        var key = new Key(src.Face, src.Codepoint, bucket, src.Faux);
        if (!rasters.TryGetValue(key, out var r))
        {
            if (src.Kind == Kind.Box) r = RasterBox(bucket);
            else
            {
                pending.Clear();
                pending.Add(src.Codepoint);
                RasterBatch(src.Face, bucket, src.Faux, pending);
                r = rasters[key];
            }
        }
        return Place(r, metricSize);
    }

    /// <summary>
    /// Rasterises every code point of <paramref name="text"/> not yet in the atlas at this size in
    /// one call per font, which is much cheaper than one at a time.
    /// </summary>
    public void Prefetch(string text, float rasterSize, bool bold)
    {
        if (string.IsNullOrEmpty(text) || !(rasterSize > 0) || !float.IsFinite(rasterSize)) return;
        lock (Sync) PrefetchLocked(text, rasterSize, bold);
    }

    void PrefetchLocked(string text, float rasterSize, bool bold)
    {
        int bucket = BucketFor(rasterSize);
        // One list per font and synthetic-bold choice, filled in a single pass.
        for (int i = 0; i < batches.Length; i++) batches[i].Clear();
        foreach (var rune in text.EnumerateRunes())
        {
            var src = Resolve(rune.Value, bold);
            if (src.Kind != Kind.Ink || rasters.ContainsKey(new Key(src.Face, src.Codepoint, bucket, src.Faux))) continue;
            var list = batches[src.Face * 2 + (src.Faux ? 1 : 0)];
            if (!list.Contains(src.Codepoint)) list.Add(src.Codepoint);
        }
        for (int i = 0; i < batches.Length; i++)
            if (batches[i].Count > 0) RasterBatch(i / 2, bucket, i % 2 == 1, batches[i]);
    }

    /// <summary>Vertical metrics of the text font at <paramref name="pixelSize"/> pixels per em.</summary>
    public FontMetrics GetMetrics(float pixelSize)
    {
        if (!(pixelSize > 0) || !float.IsFinite(pixelSize)) return default;
        var f = faces[TextFace]!;
        float k = pixelSize / f.UnitsPerEm;
        return new FontMetrics(f.Ascender * k, -f.Descender * k, (f.Ascender - f.Descender + f.LineGap) * k);
    }

    /// <summary>True when some loaded font (not the replacement) draws this code point.</summary>
    public bool HasGlyph(int codepoint)
    {
        lock (Sync)
            return HasGlyphLocked(codepoint);
    }

    bool HasGlyphLocked(int codepoint)
    {
        foreach (var f in faces)
            if (f != null && f.Has(codepoint)) return true;
        return false;
    }

    /// <summary>Which font file draws this code point: the text, bold or symbol font, or none.</summary>
    internal string? FontPathFor(int codepoint, bool bold)
    {
        Source src;
        lock (Sync) src = Resolve(codepoint, bold);
        return src.Kind is Kind.Ink or Kind.Blank && src.Codepoint == codepoint ? faces[src.Face]!.Path : null;
    }

    public void Dispose()
    {
        lock (Sync)
            foreach (var f in faces) f?.Dispose();
    }

    GlyphInfo Place(Raster r, float size)
    {
        var text = faces[TextFace]!;
        float f = size / r.UnitsPerEm / r.Scale; // bucket pixels to output units
        float ascent = text.Ascender * size / text.UnitsPerEm;
        float advance = r.AdvanceUnits * size / r.UnitsPerEm + r.AdvanceExtra * f;
        if (r.Page == null) return new GlyphInfo(advance, 0, 0, 0, 0, null, default);
        float n = atlas.PageSize;
        var uv = new Rect(r.X / n, r.Y / n, r.W / n, r.H / n);
        return new GlyphInfo(advance, r.Left * f, ascent + r.Top * f, r.W * f, r.H * f, r.Page, uv);
    }

    static int BucketFor(float pixels)
    {
        for (int i = 0; i < Buckets.Length; i++)
            if (Buckets[i] >= pixels) return i;
        return Buckets.Length - 1;
    }

    Source Resolve(int cp, bool bold)
    {
        if (sources.TryGetValue((cp, bold), out var s)) return s;
        s = ResolveUncached(cp, bold);
        sources[(cp, bold)] = s;
        return s;
    }

    Source ResolveUncached(int cp, bool bold)
    {
        if (cp == '\t') return new Source(Kind.Tab, TextFace, cp, false);
        if (IsZeroWidth(cp)) return new Source(Kind.ZeroWidth, TextFace, cp, false);
        bool valid = Rune.IsValid(cp);
        bool white = valid && Rune.IsWhiteSpace(new Rune(cp));

        Span<(int face, bool faux)> order = stackalloc (int, bool)[3];
        int count = 0;
        if (bold && faces[BoldFace] != null) order[count++] = (BoldFace, false);
        order[count++] = (TextFace, bold);
        order[count++] = (SymbolFace, bold);
        if (valid)
            for (int i = 0; i < count; i++)
            {
                var (face, faux) = order[i];
                if (faces[face]?.Has(cp) != true) continue;
                return new Source(white ? Kind.Blank : Kind.Ink, face, cp, faux);
            }

        if (white) return new Source(Kind.Blank, TextFace, ' ', false);
        const int replacement = 0xFFFD;
        if (faces[SymbolFace]?.Has(replacement) == true) return new Source(Kind.Ink, SymbolFace, replacement, bold);
        if (faces[TextFace]!.Has(replacement)) return new Source(Kind.Ink, TextFace, replacement, bold);
        return new Source(Kind.Box, TextFace, BoxCodepoint, false);
    }

    static bool IsZeroWidth(int cp) =>
        (cp >= 0 && cp < 0x20) || (cp >= 0x7F && cp < 0xA0) || cp == 0xAD
        || (cp >= 0x200B && cp <= 0x200F) || (cp >= 0x2028 && cp <= 0x202E) || (cp >= 0x2060 && cp <= 0x2064)
        || cp == 0xFEFF || (cp >= 0xFE00 && cp <= 0xFE0F) || (cp >= 0xE0100 && cp <= 0xE01EF);

    void RasterBatch(int faceIndex, int bucket, bool faux, List<int> codepoints)
    {
        var face = faces[faceIndex]!;
        int height = face.Ascender - face.Descender;
        // raylib sizes by ascent-to-descent height; we size by the em.
        int request = Math.Max(1, (int)MathF.Round(Buckets[bucket] * height / (float)face.UnitsPerEm));
        float scale = (float)request / height; // what stb_truetype's ScaleForPixelHeight gives
        int ascentPx = (int)(face.Ascender * scale); // raylib adds this, truncated, to every OffsetY
        int thicken = faux ? Math.Max(1, (int)MathF.Round(Buckets[bucket] / 24f)) : 0;

        int n = codepoints.Count;
        var cps = new int[n];
        codepoints.CopyTo(cps);
        Raylib_cs.GlyphInfo* infos = null;
        if (face.Native != null)
            fixed (int* p = cps)
                infos = Raylib.LoadFontData(face.Native, face.Length, request, p, n, FontType.Default);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var r = new Raster
                {
                    Scale = scale,
                    UnitsPerEm = face.UnitsPerEm,
                    AdvanceUnits = face.Advance(face.GlyphIndex(cps[i])),
                    AdvanceExtra = thicken,
                };
                if (infos != null)
                {
                    var g = infos[i];
                    var img = g.Image;
                    if (img.Data != null && img.Width > 0 && img.Height > 0 && img.Format == PixelFormat.UncompressedGrayscale)
                    {
                        int w = img.Width + thicken, h = img.Height;
                        var coverage = Thicken(new ReadOnlySpan<byte>(img.Data, img.Width * img.Height), img.Width, h, thicken);
                        if (atlas.Allocate(w, h, out var page, out int x, out int y))
                        {
                            GlyphAtlas.Blit(page, x, y, coverage, w, h);
                            r.Page = page;
                            r.X = x; r.Y = y; r.W = w; r.H = h;
                            r.Left = g.OffsetX;
                            r.Top = g.OffsetY - ascentPx;
                        }
                    }
                }
                rasters[new Key(faceIndex, cps[i], bucket, faux)] = r;
            }
        }
        finally
        {
            if (infos != null) Raylib.UnloadFontData(infos, n);
        }
        atlas.ApplyChanges();
    }

    /// <summary>Synthetic bold: each pixel takes the strongest of itself and the ones to its left.</summary>
    static byte[] Thicken(ReadOnlySpan<byte> src, int w, int h, int by)
    {
        int ow = w + by;
        var dst = new byte[ow * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < ow; x++)
            {
                byte m = 0;
                for (int k = 0; k <= by; k++)
                {
                    int sx = x - k;
                    if (sx >= 0 && sx < w && src[y * w + sx] > m) m = src[y * w + sx];
                }
                dst[y * ow + x] = m;
            }
        return dst;
    }

    /// <summary>A hollow box for code points no font has, so the text still shows something.</summary>
    Raster RasterBox(int bucket)
    {
        var text = faces[TextFace]!;
        int em = Buckets[bucket];
        int w = Math.Max(3, (int)MathF.Round(em * 0.5f)), h = Math.Max(4, (int)MathF.Round(em * 0.7f));
        int stroke = Math.Max(1, em / 16);
        var coverage = new byte[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (x < stroke || y < stroke || x >= w - stroke || y >= h - stroke) coverage[y * w + x] = 255;
        var r = new Raster
        {
            Scale = (float)em / text.UnitsPerEm,
            UnitsPerEm = text.UnitsPerEm,
            AdvanceUnits = text.UnitsPerEm * 0.6f,
            Left = em * 0.05f,
            Top = -h,
        };
        if (atlas.Allocate(w, h, out var page, out int px, out int py))
        {
            GlyphAtlas.Blit(page, px, py, coverage, w, h);
            r.Page = page;
            r.X = px; r.Y = py; r.W = w; r.H = h;
            atlas.ApplyChanges();
        }
        rasters[new Key(TextFace, BoxCodepoint, bucket, false)] = r;
        return r;
    }

    static FontFile Open(string path, string what, string package, string option)
    {
        if (!File.Exists(path))
            throw new FontMissingException(
                $"The {what} file '{path}' (given with {option}) does not exist. Name an existing .ttf or .otf file with " +
                $"{option}, or leave {option} out to use the installed default from the Debian package {package}.",
                package, option, path);
        try
        {
            return FontFile.Load(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new FontMissingException(
                $"The {what} file '{path}' could not be used: {e.Message}. Name another file with {option}, " +
                $"or install the Debian package {package}.",
                package, option, path, e);
        }
    }

    static FontFile? TryOpen(string path)
    {
        try
        {
            return FontFile.Load(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"font '{path}' skipped: {e.Message}");
            return null;
        }
    }

    static string? FindTextFont() =>
        FcMatch("LXGW WenKai", "LXGW WenKai", bold: false)
        ?? FirstExisting("LXGWWenKai-Regular.ttf", "lxgw-wenkai", "LXGWWenKai");

    static string? FindBoldFont() =>
        FcMatch("LXGW WenKai:style=Bold", "LXGW WenKai", bold: true)
        ?? FirstExisting("LXGWWenKai-Bold.ttf", "lxgw-wenkai", "LXGWWenKai");

    static string? FindSymbolFont() =>
        FcMatch("DejaVu Sans", "DejaVu Sans", bold: false)
        ?? FirstExisting("DejaVuSans.ttf", "dejavu");

    /// <summary>The bold file beside a named regular one ("X-Regular.ttf" → "X-Bold.ttf"), if present.</summary>
    static string? BoldSibling(string path)
    {
        var name = System.IO.Path.GetFileName(path);
        if (!name.Contains("Regular", StringComparison.Ordinal)) return null;
        var candidate = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path) ?? "", name.Replace("Regular", "Bold"));
        return File.Exists(candidate) ? candidate : null;
    }

    static string? FirstExisting(string file, params string[] folders)
    {
        var roots = new List<string> { System.IO.Path.Combine(AppContext.BaseDirectory, "fonts"), AppContext.BaseDirectory };
        foreach (var folder in folders)
        {
            roots.Add("/usr/share/fonts/truetype/" + folder);
            roots.Add("/usr/share/fonts/opentype/" + folder);
            roots.Add("/usr/local/share/fonts/" + folder);
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 0)
        {
            roots.Add(System.IO.Path.Combine(home, ".local/share/fonts"));
            roots.Add(System.IO.Path.Combine(home, ".fonts"));
        }
        var windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (windows.Length > 0) roots.Add(windows);
        foreach (var root in roots)
        {
            var candidate = System.IO.Path.Combine(root, file);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>
    /// Asks fontconfig, which always answers with some font, so the answer counts only when it is
    /// of the family (and, for bold, the weight) we asked for.
    /// </summary>
    static string? FcMatch(string pattern, string family, bool bold)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}\n%{family}\n%{style}\n");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            // Read through the process's own events, so no thread blocks on a task.
            var output = new StringBuilder();
            p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.Append(e.Data).Append('\n'); };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (!p.WaitForExit(5000))
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                return null;
            }
            p.WaitForExit(); // fc-match has ended: this only drains what it wrote
            string text;
            lock (output) text = output.ToString();
            var lines = text.Split('\n');
            if (lines.Length < 3) return null;
            string file = lines[0].Trim(), families = lines[1], styles = lines[2];
            bool familyOk = families.Split(',').Any(f => f.Trim().Equals(family, StringComparison.OrdinalIgnoreCase));
            bool styleOk = !bold || styles.Contains("Bold", StringComparison.OrdinalIgnoreCase);
            return familyOk && styleOk && File.Exists(file) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no fontconfig here: fall back to known paths
        }
    }
}
