namespace GyrodialApp;

/// <summary>
/// The San Yuan plate: Earlier Heaven trigrams, 24 mountains, the 64 hexagrams of the Fu Xi circle
/// (names and symbols, 5.625° cells from north) and degrees.
/// </summary>
public static class Y3S5ClassicFace
{
    public const float Size = FaceBuilder.Size;

    /// <summary>Radius of the heaven pool in face pixels: the 3D needle is made to lie in it.</summary>
    public const float PoolRadius = 78;
    const float HexagramCell = 360f / 64;

    public static SceneObject Build()
    {
        var p = FacePalette.RicePaper;
        var f = new FaceBuilder("Y3S5Classic", p);
        const float R = FaceBuilder.R;

        f.Band(R - 14, p.Band);
        f.Degrees(R - 18, 536, 10, 16, 24, 553, 22, 10);

        // Hexagram symbols, bottom line toward the centre as on the Fu Xi circle, names inside them.
        f.Band(536, p.BandDeep);
        f.Cells(400, 536, 64, 0, 1.4f);
        f.Even("Hexagrams64Symbols", 508, 50, angle: HexagramCell / 2, color: p.Symbol, flip: true);
        f.Even("Hexagrams64", 441, 30, angle: HexagramCell / 2, lineSpacing: 0.95f);

        // 24 mountains.
        f.Band(400, p.Band);
        f.Cells(310, 400, 24, 7.5f);
        f.Even("Mountains24", 355, 68, focus: true);

        // Earlier Heaven trigrams.
        f.Band(310, p.BandDeep);
        f.Cells(110, 310, 8, 22.5f);
        f.Even("TrigramsEarlierSymbols", 175, 80, color: p.Accent, flip: true);
        f.Even("TrigramsEarlier", 260, 52);

        f.Band(110, p.Band);
        f.Pool(PoolRadius);
        return f.Finish();
    }
}
