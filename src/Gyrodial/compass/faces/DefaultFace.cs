namespace GyrodialApp;

/// <summary>
/// The everyday face: Later Heaven trigrams with their symbols, the twelve branches, the 24 mountains
/// and a degree ring, ink and cinnabar on rice paper.
/// </summary>
public static class DefaultFace
{
    public const float Size = FaceBuilder.Size;

    /// <summary>Radius of the heaven pool in face pixels: the 3D needle is made to lie in it.</summary>
    public const float PoolRadius = 78;

    public static SceneObject Build() => Compose("Default", FacePalette.RicePaper);

    /// <summary>The Default rings in any palette (the Black face is the same plate on lacquer).</summary>
    internal static SceneObject Compose(string name, FacePalette p)
    {
        var f = new FaceBuilder(name, p);
        const float R = FaceBuilder.R;

        f.Band(R - 14, p.Band);
        f.Degrees(R - 18, 517, 14, 22, 32, 539, 28, 10);

        // 24 mountains, 子 centred on north.
        f.Cells(390, 517, 24, 7.5f);
        f.Even("Mountains24", 453.5f, 84, focus: true);

        // 12 branches, 子 spanning 345–15.
        f.Band(390, p.BandDeep);
        f.Cells(300, 390, 12, 15);
        f.Even("Branches12", 345, 66, focus: true);

        // Later Heaven trigrams: the symbol's bottom line faces the centre, the name outside it.
        f.Band(300, p.Band);
        f.Cells(110, 300, 8, 22.5f);
        f.Even("TrigramsLaterSymbols", 172, 88, color: p.Symbol, flip: true);
        f.Even("TrigramsLater", 252, 64, focus: true);

        f.Band(110, p.BandDeep);
        f.Pool(PoolRadius);
        return f.Finish();
    }
}
