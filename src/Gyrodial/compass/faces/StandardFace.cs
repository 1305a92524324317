namespace GyrodialApp;

/// <summary>
/// The full working plate, centre outward: Earlier and Later Heaven trigrams, the eight killings on
/// the Later Heaven sectors, 24 mountains, 24 solar terms, 72 and 60 dragons, 120 分金, 28 mansions, degrees.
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

        // 120 分金, 3° cells from 352.5: the usable 2nd and 4th cells named, the others left as cells.
        f.Band(492, p.Band);
        f.Cells(448, 492, 120, 352.5f, 1.0f);
        f.Cells(448, 492, 24, 7.5f, 1.8f);
        f.Even("FenJin120", 470, 19, angle: 354f, lineSpacing: 0.85f, name: "FenJin120");

        // 60 dragons, 6° cells from 337.5; 戊 dragons straddle the seams of mountain pairs.
        f.Band(448, p.BandDeep);
        f.Cells(398, 448, 60, 337.5f, 1.4f);
        f.Even("Dragons60", 423, 23, angle: 340.5f, lineSpacing: 0.85f);

        // 72 dragons, 5° cells from 337.5, the stem and trigram mountains' middle cells marked 正.
        f.Band(398, p.Band);
        f.Cells(342, 398, 72, 337.5f, 1.4f);
        f.Even("Dragons72", 370, 24, angle: 340, focus: true, lineSpacing: 0.85f);

        // Solar terms, one per mountain.
        f.Band(342, p.BandDeep);
        f.Cells(302, 342, 24, 7.5f, 1.4f);
        f.Even("SolarTerms24", 322, 28, focus: true);

        // 24 mountains.
        f.Band(302, p.Band);
        f.Cells(242, 302, 24, 7.5f);
        f.Even("Mountains24", 272, 50, focus: true);

        // The eight killings of each Later Heaven sector.
        f.Band(242, p.BandDeep);
        f.Cells(212, 242, 8, 22.5f, 1.4f);
        f.Even("EightSha", 227, 26, color: p.Accent);

        // Later Heaven trigrams.
        f.Band(212, p.Band);
        f.Cells(140, 212, 8, 22.5f);
        f.Even("TrigramsLaterSymbols", 160, 46, color: p.Symbol, flip: true);
        f.Even("TrigramsLater", 192, 30, focus: true);

        // Earlier Heaven trigrams.
        f.Band(140, p.BandDeep);
        f.Cells(66, 140, 8, 22.5f);
        f.Even("TrigramsEarlierSymbols", 88, 40, color: p.Accent, flip: true);
        f.Even("TrigramsEarlier", 121, 27);

        f.Band(66, p.Band);
        f.Pool(PoolRadius);
        return f.Finish();
    }
}
