using Raylib_cs;

namespace Gyrodial.Toolkit;

/// <summary>
/// The fonts of a <see cref="FontSet"/> (text, bold, symbol fallbacks), loaded once, and the
/// glyph atlas they share. Glyphs are rasterised on the CPU when first asked for (or ahead, from a
/// start's record: <see cref="MakeAhead"/>), at the smallest size bucket not below the on-screen size,
/// and packed into atlas pages, in the order asked, that only ever grow.
/// Meant for the main thread (atlas pages change under the GPU upload); calls are locked only so
/// parallel headless tests cannot corrupt it.
/// </summary>
public sealed unsafe partial class FontLibrary : IDisposable
{
    /// <summary>Raster sizes in pixels per em; a larger request uses the top one, scaled.</summary>
    static readonly int[] Buckets = [8, 12, 16, 24, 32, 48, 64, 96, 128, 192];

    const int TextFace = GlyphSource.TextFace, BoldFace = GlyphSource.BoldFace;
    const int BoxCodepoint = GlyphSource.BoxCodepoint;
    const int TabSpaces = 4;

    readonly record struct Key(int Face, int Codepoint, int Bucket, bool Faux);

    /// <summary>A glyph with its outline baked in: the width in quarter bucket pixels, the outline's opacity in 32nds.</summary>
    readonly record struct OutlineKey(Key Glyph, int Quarters, int Alpha);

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
    static FontSet? configured;
    static FontLibrary? shared;
    static FontMissingException? sharedError;

    // Text, bold (may be absent), then the symbol faces in order.
    readonly FontFile?[] faces;
    readonly GlyphAtlas atlas = new();
    readonly Dictionary<Key, Raster> rasters = new();
    readonly Dictionary<OutlineKey, Raster> outlined = new();
    readonly Dictionary<(int, bool), GlyphSource> sources = new();
    readonly List<int> pending = new();
    readonly List<int>[] batches;

    internal object Sync { get; } = new();

    FontLibrary(FontFile?[] faces)
    {
        this.faces = faces;
        batches = new List<int>[faces.Length * 2];
        for (int i = 0; i < batches.Length; i++) batches[i] = new List<int>();
    }

    /// <summary>
    /// The library for the whole application: the one given to <see cref="Install"/>, else loaded
    /// on first use from the set given to <see cref="Configure"/>. Throws
    /// <see cref="FontMissingException"/> when neither was given or a file is unusable.
    /// </summary>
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
                    if (configured == null)
                        throw new FontMissingException("No font files were given to draw text with.", FontRole.Regular);
                    return shared = Load(configured);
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
    /// Names the font files <see cref="Shared"/> loads on its next use (null forgets them).
    /// Call it before the first text is drawn.
    /// </summary>
    public static void Configure(FontSet? fonts)
    {
        lock (ConfigLock)
        {
            configured = fonts;
            shared = null;
            sharedError = null;
        }
        TextLayout.ClearCache();
    }

    /// <summary>Makes an already loaded library the shared one; the caller keeps ownership.</summary>
    public static void Install(FontLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        lock (ConfigLock)
        {
            configured = null;
            shared = library;
            sharedError = null;
        }
        TextLayout.ClearCache();
    }

    /// <summary>
    /// Opens every file of the set. Throws <see cref="FontMissingException"/>, naming the file
    /// and what is wrong with it, when any of them is not a usable font.
    /// </summary>
    public static FontLibrary Load(FontSet fonts)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        var opened = new FontFile?[GlyphSource.FirstSymbolFace + fonts.Symbols.Count];
        try
        {
            opened[TextFace] = Open(fonts.Regular, FontRole.Regular);
            if (fonts.Bold != null) opened[BoldFace] = Open(fonts.Bold, FontRole.Bold);
            for (int i = 0; i < fonts.Symbols.Count; i++)
                opened[GlyphSource.FirstSymbolFace + i] = Open(fonts.Symbols[i], FontRole.Symbol);
        }
        catch
        {
            foreach (var f in opened) f?.Dispose();
            throw;
        }
        return new FontLibrary(opened);
    }

    static FontFile Open(string path, FontRole role)
    {
        string what = role switch { FontRole.Bold => "bold font", FontRole.Symbol => "symbol font", _ => "font" };
        try
        {
            return FontFile.Load(path);
        }
        catch (FileNotFoundException e)
        {
            throw new FontMissingException($"The {what} file '{path}' does not exist.", role, path, e);
        }
        catch (DirectoryNotFoundException e)
        {
            throw new FontMissingException($"The {what} file '{path}' does not exist.", role, path, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // The file checks already say "'PATH': what it is": keep their words, not the path twice.
            string quoted = "'" + path + "': ";
            string reason = e.Message.StartsWith(quoted, StringComparison.Ordinal)
                ? e.Message[quoted.Length..]
                : "could not be used: " + e.Message.TrimEnd('.');
            throw new FontMissingException($"The {what} file '{path}': {reason}.", role, path, e);
        }
    }

    public string TextFontPath => faces[TextFace]!.Path;
    internal FontFile TextFile => faces[TextFace]!;
    public string? BoldFontPath => faces[BoldFace]?.Path;
    /// <summary>The first symbol face, if any.</summary>
    public string? SymbolFontPath => faces.Length > GlyphSource.FirstSymbolFace ? faces[GlyphSource.FirstSymbolFace]?.Path : null;

    /// <summary>The atlas pages so far; more are added as glyphs arrive, none is ever removed.</summary>
    public IReadOnlyList<Texture2D> Pages => atlas.Pages;

    internal int RasterCount => rasters.Count;

    bool? digitsEven, boldDigitsEven;

    /// <summary>
    /// True when the digits 0–9 come from one font and advance alike (tabular figures), so a text
    /// that changes only in its digits keeps its width, its lines and its height.
    /// </summary>
    internal bool DigitsShareAdvance(bool bold)
    {
        lock (Sync)
        {
            ref var known = ref bold ? ref boldDigitsEven : ref digitsEven;
            return known ??= EvenDigits(bold);
        }
    }

    bool EvenDigits(bool bold)
    {
        var first = Resolve('0', bold);
        if (first.Kind != GlyphKind.Ink || faces[first.Face] is not { } face) return false;
        float advance = face.Advance(face.GlyphIndex(first.Codepoint));
        for (int c = '1'; c <= '9'; c++)
        {
            var src = Resolve(c, bold);
            if (src.Kind != GlyphKind.Ink || src.Face != first.Face || src.Faux != first.Faux
                || face.Advance(face.GlyphIndex(src.Codepoint)) != advance) return false;
        }
        return true;
    }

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
            case GlyphKind.ZeroWidth:
                return default;
            case GlyphKind.Blank:
            {
                var face = faces[src.Face]!;
                float adv = face.Advance(face.GlyphIndex(src.Codepoint)) * metricSize / face.UnitsPerEm;
                return new GlyphInfo(adv, 0, 0, 0, 0, null, default);
            }
            case GlyphKind.Tab:
                return new GlyphInfo(TabSpaces * GetGlyphLocked(' ', metricSize, rasterSize, false).Advance, 0, 0, 0, 0, null, default);
        }

        int bucket = BucketFor(rasterSize);
        var key = new Key(src.Face, src.Codepoint, bucket, src.Faux);
        if (!rasters.TryGetValue(key, out var r))
        {
            if (src.Kind == GlyphKind.Box) r = RasterBox(bucket);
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
    /// The glyph with a black outline baked around it, so an outlined label draws one quad a glyph:
    /// the image's alpha is the fill over the outline, its grey the fill's share (white fill, black
    /// outline), so a tint colours the fill and leaves the outline black. The outline is the one four
    /// diagonal copies shifted by <paramref name="outline"/> (label units) at
    /// <paramref name="outlineAlpha"/> opacity would draw. Blank glyphs come back as they are. A new
    /// image reaches the GPU at the next <see cref="ApplyChanges"/>.
    /// </summary>
    internal GlyphInfo GetOutlinedGlyph(int codepoint, float metricSize, float rasterSize, bool bold, float outline, float outlineAlpha)
    {
        lock (Sync)
        {
            var plain = GetGlyphLocked(codepoint, metricSize, rasterSize, bold);
            if (!plain.HasImage || !(outline > 0) || !float.IsFinite(outline) || !(outlineAlpha > 0)) return plain;
            var src = Resolve(codepoint, bold);
            var key = new Key(src.Face, src.Codepoint, BucketFor(rasterSize), src.Faux);
            if (!rasters.TryGetValue(key, out var r) || r.Page == null) return plain;
            // Label units to bucket pixels, in quarters: close widths share one image.
            float bucketPixels = outline * r.UnitsPerEm * r.Scale / metricSize;
            int quarters = Math.Clamp((int)MathF.Round(bucketPixels * 4), 1, 64);
            int alpha = Math.Clamp((int)MathF.Round(MathF.Min(outlineAlpha, 1f) * 32), 1, 32);
            var okey = new OutlineKey(key, quarters, alpha);
            if (!outlined.TryGetValue(okey, out var baked))
            {
                baked = BakeOutline(r, quarters / 4f, alpha / 32f) ?? r;
                outlined[okey] = baked;
            }
            return Place(baked, metricSize);
        }
    }

    /// <summary>Uploads the atlas pages changed since the last upload (after baked outlines).</summary>
    internal void ApplyChanges()
    {
        lock (Sync) atlas.ApplyChanges();
    }

    /// <summary>
    /// Composes the glyph over its four diagonal copies, shifted by <paramref name="d"/> bucket pixels
    /// and sampled between pixels as the GPU would, into a new atlas image; none when it cannot fit.
    /// </summary>
    Raster? BakeOutline(Raster r, float d, float alpha)
    {
        int m = (int)MathF.Ceiling(d) + 1;
        int w = r.W + 2 * m, h = r.H + 2 * m;
        if (!atlas.Allocate(w, h, out var page, out int px, out int py)) return null;
        var pixels = r.Page!.RawPixels;
        int stride = r.Page.Width * 4;
        float Coverage(int x, int y) =>
            x < 0 || y < 0 || x >= r.W || y >= r.H ? 0f : pixels[(r.Y + y) * stride + (r.X + x) * 4 + 3] / 255f;
        float Sample(float x, float y)
        {
            int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
            float fx = x - x0, fy = y - y0;
            return (Coverage(x0, y0) * (1 - fx) + Coverage(x0 + 1, y0) * fx) * (1 - fy)
                + (Coverage(x0, y0 + 1) * (1 - fx) + Coverage(x0 + 1, y0 + 1) * fx) * fy;
        }
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int ox = x - m, oy = y - m;
                float fill = Coverage(ox, oy);
                float clear = (1 - alpha * Sample(ox - d, oy - d)) * (1 - alpha * Sample(ox + d, oy - d))
                    * (1 - alpha * Sample(ox - d, oy + d)) * (1 - alpha * Sample(ox + d, oy + d));
                float a = fill + (1 - clear) * (1 - fill);
                // Where nothing shows the colour is black too, so filtering at the rim stays black.
                byte grey = a > 0 ? (byte)MathF.Round(255 * fill / a) : (byte)0;
                int i = (y * w + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = grey;
                rgba[i + 3] = (byte)MathF.Round(255 * a);
            }
        // Uploaded with the layout's other changes (ApplyChanges), not a whole page for every glyph.
        GlyphAtlas.BlitColour(page, px, py, rgba, w, h);
        return new Raster
        {
            Page = page,
            X = px, Y = py, W = w, H = h,
            Left = r.Left - m,
            Top = r.Top - m,
            Scale = r.Scale,
            AdvanceUnits = r.AdvanceUnits,
            AdvanceExtra = r.AdvanceExtra,
            UnitsPerEm = r.UnitsPerEm,
        };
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
            if (src.Kind != GlyphKind.Ink || rasters.ContainsKey(new Key(src.Face, src.Codepoint, bucket, src.Faux))) continue;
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
        GlyphSource src;
        lock (Sync) src = Resolve(codepoint, bold);
        return src.Kind is GlyphKind.Ink or GlyphKind.Blank && src.Codepoint == codepoint ? faces[src.Face]!.Path : null;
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

    GlyphSource Resolve(int cp, bool bold)
    {
        if (sources.TryGetValue((cp, bold), out var s)) return s;
        s = GlyphSource.Resolve(faces, cp, bold);
        sources[(cp, bold)] = s;
        return s;
    }

    void RasterBatch(int faceIndex, int bucket, bool faux, List<int> codepoints)
    {
        var face = faces[faceIndex]!;
        var (_, scale, thicken) = RasterScale(face, bucket, faux);
        // Glyphs made ahead need no raster call; the rest are made in one.
        fresh.Clear();
        foreach (int cp in codepoints)
            if (!staged.ContainsKey(new Key(faceIndex, cp, bucket, faux))) fresh.Add(cp);
        var made = fresh.Count > 0 ? Rasterise(faceIndex, bucket, faux, fresh) : [];
        int next = 0;
        // Placed in the order asked, made ahead or not, so the atlas is laid out as it always was.
        foreach (int cp in codepoints)
        {
            var key = new Key(faceIndex, cp, bucket, faux);
            var image = staged.Remove(key, out var ahead) ? ahead : made[next++];
            var r = new Raster
            {
                Scale = scale,
                UnitsPerEm = face.UnitsPerEm,
                AdvanceUnits = face.Advance(face.GlyphIndex(cp)),
                AdvanceExtra = thicken,
            };
            if (image is { W: > 0 } && atlas.Allocate(image.W, image.H, out var page, out int x, out int y))
            {
                GlyphAtlas.Blit(page, x, y, image.Coverage, image.W, image.H);
                r.Page = page;
                r.X = x; r.Y = y; r.W = image.W; r.H = image.H;
                r.Left = image.Left;
                r.Top = image.Top;
            }
            rasters[key] = r;
        }
        atlas.ApplyChanges();
    }

    /// <summary>A glyph's coverage as rasterised, before it has a place in the atlas; no pixels (W 0) for none.</summary>
    sealed record GlyphImage(byte[] Coverage, int W, int H, float Left, float Top);

    // Images made ahead (MakeAhead), each until first asked for; the code points a batch still has to rasterise.
    readonly Dictionary<Key, GlyphImage?> staged = new();
    readonly List<int> fresh = new();

    /// <summary>Code points handed to the rasteriser so far.</summary>
    internal int Rasterised { get; private set; }

    /// <summary>The size asked of the rasteriser, bucket pixels per font unit, and the pixels synthetic bold adds.</summary>
    static (int Request, float Scale, int Thicken) RasterScale(FontFile face, int bucket, bool faux)
    {
        int height = face.Ascender - face.Descender;
        // raylib sizes by ascent-to-descent height; we size by the em.
        int request = Math.Max(1, (int)MathF.Round(Buckets[bucket] * height / (float)face.UnitsPerEm));
        float scale = (float)request / height; // what stb_truetype's ScaleForPixelHeight gives
        return (request, scale, faux ? SyntheticBold.Widening(Buckets[bucket]) : 0);
    }

    /// <summary>The code points' images at this size, in one call to the rasteriser; none for a glyph without one.</summary>
    GlyphImage?[] Rasterise(int faceIndex, int bucket, bool faux, List<int> codepoints)
    {
        var face = faces[faceIndex]!;
        var (request, scale, thicken) = RasterScale(face, bucket, faux);
        int ascentPx = (int)(face.Ascender * scale); // raylib adds this, truncated, to every OffsetY
        int n = codepoints.Count;
        var cps = new int[n];
        codepoints.CopyTo(cps);
        var images = new GlyphImage?[n];
        Rasterised += n;
        Raylib_cs.GlyphInfo* infos = null;
        if (face.Native != null)
            fixed (int* p = cps)
                infos = Raylib.LoadFontData(face.Native, face.Length, request, p, n, FontType.Default);
        try
        {
            if (infos == null) return images;
            for (int i = 0; i < n; i++)
            {
                var g = infos[i];
                var img = g.Image;
                if (img.Data == null || img.Width <= 0 || img.Height <= 0 || img.Format != PixelFormat.UncompressedGrayscale) continue;
                int w = img.Width + thicken, h = img.Height;
                var coverage = SyntheticBold.Thicken(new ReadOnlySpan<byte>(img.Data, img.Width * img.Height), img.Width, h, thicken);
                images[i] = new GlyphImage(coverage, w, h, g.OffsetX, g.OffsetY - ascentPx);
            }
            return images;
        }
        finally
        {
            if (infos != null) Raylib.UnloadFontData(infos, n);
            face.ReleasePages();
        }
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
}
