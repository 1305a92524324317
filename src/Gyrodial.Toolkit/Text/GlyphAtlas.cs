namespace Gyrodial.Toolkit;

/// <summary>
/// Pages of glyph images, shelf-packed. Places are never reused or moved, so a glyph's page and
/// UV stay valid for the atlas's lifetime; a full page simply gets a successor.
/// </summary>
internal sealed class GlyphAtlas
{
    sealed class Shelf
    {
        public int Y, Height, X;
    }

    sealed class Page
    {
        public required Texture2D Texture;
        public readonly List<Shelf> Shelves = new();
        public int NextShelfY;
        public bool Dirty;
        // Rows written since the last upload.
        public int DirtyFrom = int.MaxValue, DirtyTo;
    }

    readonly List<Page> pages = new();
    readonly List<Texture2D> textures = new();

    public GlyphAtlas(int pageSize = 1024, int padding = 2)
    {
        PageSize = pageSize;
        Padding = padding;
    }

    public int PageSize { get; }
    public int Padding { get; }
    public IReadOnlyList<Texture2D> Pages => textures;

    /// <summary>Finds room for a w×h image; false when it could never fit a page.</summary>
    public bool Allocate(int w, int h, out Texture2D texture, out int x, out int y)
    {
        texture = null!;
        x = y = 0;
        if (w <= 0 || h <= 0 || w + 2 * Padding > PageSize || h + 2 * Padding > PageSize) return false;

        foreach (var page in pages)
            if (TryPlace(page, w, h, out x, out y)) { texture = page.Texture; return true; }

        var fresh = NewPage();
        TryPlace(fresh, w, h, out x, out y);
        texture = fresh.Texture;
        return true;
    }

    bool TryPlace(Page page, int w, int h, out int x, out int y)
    {
        x = y = 0;
        // A shelf not much taller than the glyph keeps small glyphs off the tall shelves.
        Shelf? best = null;
        foreach (var s in page.Shelves)
        {
            if (s.Height < h || s.Height > h + h / 3 + 4) continue;
            if (s.X + w + Padding > PageSize) continue;
            if (best == null || s.Height < best.Height) best = s;
        }
        if (best == null)
        {
            int shelfH = h;
            if (page.NextShelfY + shelfH + Padding > PageSize) return false;
            best = new Shelf { Y = page.NextShelfY, Height = shelfH, X = Padding };
            page.NextShelfY += shelfH + Padding;
            page.Shelves.Add(best);
        }
        x = best.X;
        y = best.Y;
        best.X += w + Padding;
        page.Dirty = true;
        page.DirtyFrom = Math.Min(page.DirtyFrom, y);
        page.DirtyTo = Math.Max(page.DirtyTo, y + h);
        return true;
    }

    /// <summary>Makes the first page now when there is none: where the first glyph goes does not change.</summary>
    public void FirstPage()
    {
        if (pages.Count == 0) NewPage();
    }

    Page NewPage()
    {
        // No mipmaps: glyphs are drawn near their raster size, and levels would bleed between neighbours.
        var tex = new Texture2D(PageSize, PageSize) { Name = "glyph atlas " + (pages.Count + 1), Mipmaps = false };
        // White everywhere so bilinear sampling at glyph edges blends toward white, not black.
        tex.Fill(new Color32(255, 255, 255, 0));
        tex.Apply();
        var page = new Page { Texture = tex, NextShelfY = Padding };
        pages.Add(page);
        textures.Add(tex);
        return page;
    }

    /// <summary>Writes 8-bit coverage into a page's alpha at (x, y).</summary>
    public static void Blit(Texture2D page, int x, int y, ReadOnlySpan<byte> coverage, int w, int h)
    {
        var px = page.RawPixels;
        int stride = page.Width * 4;
        for (int row = 0; row < h; row++)
        {
            int dst = (y + row) * stride + x * 4 + 3;
            int src = row * w;
            for (int col = 0; col < w; col++, dst += 4)
                px[dst] = coverage[src + col];
        }
    }

    /// <summary>Writes a whole RGBA image into a page at (x, y).</summary>
    public static void BlitColour(Texture2D page, int x, int y, ReadOnlySpan<byte> rgba, int w, int h)
    {
        var px = page.RawPixels;
        int stride = page.Width * 4;
        for (int row = 0; row < h; row++)
            rgba.Slice(row * w * 4, w * 4).CopyTo(px.AsSpan((y + row) * stride + x * 4, w * 4));
    }

    /// <summary>Tells the GPU side about every page changed since the last call.</summary>
    public void ApplyChanges()
    {
        foreach (var page in pages)
        {
            if (!page.Dirty) continue;
            page.Dirty = false;
            page.Texture.ApplyRows(page.DirtyFrom, page.DirtyTo);
            page.DirtyFrom = int.MaxValue;
            page.DirtyTo = 0;
        }
    }
}
