namespace GyrodialApp;

/// <summary>The colours of one face: the rim, the ring bands, lines, characters and accents.</summary>
public sealed record FacePalette(
    Color Rim,
    Color RimLine,
    Color Band,
    Color BandDeep,
    Color Line,
    Color Text,
    Color Accent,
    Color Symbol,
    Color Pool)
{
    /// <summary>Ink and cinnabar on rice paper in a lacquer rim.</summary>
    public static readonly FacePalette RicePaper = new(
        Rim: FaceKit.Lacquer, RimLine: FaceKit.Gold, Band: FaceKit.Paper, BandDeep: FaceKit.PaperDeep,
        Line: FaceKit.Ink, Text: FaceKit.Ink, Accent: FaceKit.Cinnabar, Symbol: FaceKit.Ink, Pool: FaceKit.Cinnabar);

    /// <summary>Gold lines and characters on black lacquer, cardinals in a bright cinnabar.</summary>
    public static readonly FacePalette BlackLacquer = new(
        Rim: new Color(0.20f, 0.15f, 0.09f), RimLine: new Color(0.93f, 0.78f, 0.42f),
        Band: FaceKit.Lacquer, BandDeep: new Color(0.125f, 0.105f, 0.090f),
        Line: FaceKit.Gold, Text: new Color(0.87f, 0.72f, 0.40f), Accent: new Color(0.90f, 0.29f, 0.18f),
        Symbol: new Color(0.93f, 0.78f, 0.42f), Pool: new Color(0.90f, 0.29f, 0.18f));
}
