using System.Text;

namespace Gyrodial.Toolkit;

/// <summary>How a code point is drawn: from which face, whether synthetically bold, or not at all.</summary>
internal readonly record struct GlyphSource(GlyphKind Kind, int Face, int Codepoint, bool Faux)
{
    public const int TextFace = 0, BoldFace = 1, FirstSymbolFace = 2;
    public const int BoxCodepoint = -1;
    const int Replacement = 0xFFFD;

    /// <summary>
    /// Picks the face for a code point: the bold face when bold is asked and there is one, else
    /// the text face, then each symbol face in order; U+FFFD or a drawn box when none has it.
    /// <paramref name="faces"/> is indexed as the constants above; a null face is absent.
    /// </summary>
    public static GlyphSource Resolve(IReadOnlyList<FontFile?> faces, int cp, bool bold)
    {
        if (cp == '\t') return new GlyphSource(GlyphKind.Tab, TextFace, cp, false);
        if (IsZeroWidth(cp)) return new GlyphSource(GlyphKind.ZeroWidth, TextFace, cp, false);
        bool valid = Rune.IsValid(cp);
        bool white = valid && Rune.IsWhiteSpace(new Rune(cp));

        if (valid)
        {
            if (bold && faces[BoldFace]?.Has(cp) == true) return new GlyphSource(white ? GlyphKind.Blank : GlyphKind.Ink, BoldFace, cp, false);
            for (int face = TextFace; face < faces.Count; face++)
            {
                if (face == BoldFace || faces[face]?.Has(cp) != true) continue;
                return new GlyphSource(white ? GlyphKind.Blank : GlyphKind.Ink, face, cp, bold);
            }
        }

        if (white) return new GlyphSource(GlyphKind.Blank, TextFace, ' ', false);
        for (int face = FirstSymbolFace; face < faces.Count; face++)
            if (faces[face]?.Has(Replacement) == true) return new GlyphSource(GlyphKind.Ink, face, Replacement, bold);
        if (faces[TextFace]!.Has(Replacement)) return new GlyphSource(GlyphKind.Ink, TextFace, Replacement, bold);
        return new GlyphSource(GlyphKind.Box, TextFace, BoxCodepoint, false);
    }

    static bool IsZeroWidth(int cp) =>
        (cp >= 0 && cp < 0x20) || (cp >= 0x7F && cp < 0xA0) || cp == 0xAD
        || (cp >= 0x200B && cp <= 0x200F) || (cp >= 0x2028 && cp <= 0x202E) || (cp >= 0x2060 && cp <= 0x2064)
        || cp == 0xFEFF || (cp >= 0xFE00 && cp <= 0xFE0F) || (cp >= 0xE0100 && cp <= 0xE01EF);
}
