namespace GyrodialApp;

/// <summary>
/// The full working plate, centre outward: Earlier and Later Heaven trigrams, the eight killings on
/// the Later Heaven sectors, 24 mountains, 24 solar terms, 72 and 60 dragons, 28 mansions, degrees.
/// </summary>
public static class StandardFace
{
    public const float Size = FaceBuilder.Size;

    /// <summary>Radius of the heaven pool in face pixels: the 3D needle is made to lie in it.</summary>
    public const float PoolRadius = 54;

    public static SceneObject Build()
    {
        var p = FacePalette.RicePaper;
        var f = new FaceBuilder("Standard", p);
        const float R = FaceBuilder.R;

        f.Band(R - 14, p.Band);
        f.Degrees(R - 18, 536, 10, 16, 24, 553, 22, 10);

        // 28 mansions at their own spans (this tradition's degrees), names on each span's centre.
        f.Band(536, p.BandDeep);
        // 觜 (0.6°) and 鬼 (1.8°) are narrower than a character: their dividers are edge marks.
        f.Cells(492, 536, FaceBuilder.Spans("Mansions28"), 4f, 1.4f);
        f.Spec("Mansions28", 514, 30);

        // 60 dragons, 6° cells from 337.5; 戊 dragons straddle the seams of mountain pairs.
        f.Band(492, p.Band);
        f.Cells(432, 492, 60, 337.5f, 1.4f);
        f.Even("Dragons60", 462, 27, angle: 340.5f, lineSpacing: 0.85f);

        // 72 dragons, 5° cells from 337.5, the stem and trigram mountains' middle cells marked 正.
        f.Band(432, p.BandDeep);
        f.Cells(372, 432, 72, 337.5f, 1.4f);
        f.Even("Dragons72", 402, 26, angle: 340, focus: true, lineSpacing: 0.85f);

        // Solar terms, one per mountain.
        f.Band(372, p.Band);
        f.Cells(330, 372, 24, 7.5f, 1.4f);
        f.Even("SolarTerms24", 351, 30, focus: true);

        // 24 mountains.
        f.Band(330, p.BandDeep);
        f.Cells(264, 330, 24, 7.5f);
        f.Even("Mountains24", 297, 54, focus: true);

        // The eight killings of each Later Heaven sector.
        f.Band(264, p.Band);
        f.Cells(232, 264, 8, 22.5f, 1.4f);
        f.Even("EightSha", 248, 28, color: p.Accent);

        // Later Heaven trigrams.
        f.Band(232, p.BandDeep);
        f.Cells(152, 232, 8, 22.5f);
        f.Even("TrigramsLaterSymbols", 175, 52, color: p.Symbol, flip: true);
        f.Even("TrigramsLater", 210, 34, focus: true);

        // Earlier Heaven trigrams.
        f.Band(152, p.Band);
        f.Cells(70, 152, 8, 22.5f);
        f.Even("TrigramsEarlierSymbols", 96, 46, color: p.Accent, flip: true);
        f.Even("TrigramsEarlier", 133, 30);

        f.Band(70, p.BandDeep);
        f.Pool(PoolRadius);
        return f.Finish();
    }
}
