namespace GyrodialApp;

/// <summary>
/// The San He plate, centre outward: 地盘正针, the 72 dragons, 人盘中针 (7.5° counter-clockwise),
/// the 60 dragons, 天盘缝针 (7.5° clockwise), the 120 分金 of 正针, 中针 and 缝针, and degrees.
/// </summary>
public static class H3S5ClassicFace
{
    public const float Size = FaceBuilder.Size;

    /// <summary>Radius of the heaven pool in face pixels: the 3D needle is made to lie in it.</summary>
    public const float PoolRadius = 78;

    public static SceneObject Build()
    {
        var p = FacePalette.RicePaper;
        var f = new FaceBuilder("H3S5Classic", p);
        const float R = FaceBuilder.R;

        f.Band(R - 14, p.Band);
        f.Degrees(R - 18, 536, 10, 16, 24, 553, 22, 10);

        // The three 120 分金 rings, each at its plate's own offset, outermost where 3° cells are widest:
        // 缝针 (first cell from 0), 中针 (from 345), 正针 (from 352.5). The 2nd and 4th cells are named.
        FenJin(f, 494, 536, 0f, 20, "HeavenFenJin", p.BandDeep);
        FenJin(f, 450, 494, 345f, 19, "ManFenJin", p.Band);
        FenJin(f, 406, 450, 352.5f, 18, "EarthFenJin", p.BandDeep);

        // 天盘缝针: 子 spans 0–15.
        f.Band(406, p.Band);
        f.Cells(362, 406, 24, 0);
        f.Even("Mountains24", 384, 36, angle: 7.5f, focus: true, name: "HeavenPlate");

        // 60 dragons, 6° cells from 337.5.
        f.Band(362, p.BandDeep);
        f.Cells(314, 362, 60, 337.5f, 1.4f);
        f.Even("Dragons60", 338, 21, angle: 340.5f, lineSpacing: 0.85f);

        // 人盘中针: 子 spans 345–360.
        f.Band(314, p.Band);
        f.Cells(270, 314, 24, 0);
        f.Even("Mountains24", 292, 34, angle: -7.5f, focus: true, name: "ManPlate");

        // 72 dragons, 5° cells from 337.5.
        f.Band(270, p.BandDeep);
        f.Cells(216, 270, 72, 337.5f, 1.4f);
        f.Even("Dragons72", 243, 18, angle: 340, focus: true, lineSpacing: 0.85f);

        // 地盘正针: 子 centred on north, the plate the others are read against.
        f.Band(216, p.Band);
        f.Cells(150, 216, 24, 7.5f);
        f.Even("Mountains24", 183, 44, focus: true, name: "EarthPlate");

        f.Band(150, p.BandDeep);
        f.Edge(140, 1.6f, p.RimLine);
        f.Pool(PoolRadius);
        return f.Finish();
    }

    /// <summary>A 120 分金 ring whose first cell starts at <paramref name="start"/>, with the mountains' edges drawn heavier.</summary>
    static void FenJin(FaceBuilder f, float r0, float r1, float start, float font, string name, Color band)
    {
        f.Band(r1, band);
        f.Cells(r0, r1, 120, start, 1.0f);
        f.Cells(r0, r1, 24, start, 1.8f);
        f.Even("FenJin120", (r0 + r1) / 2, font, angle: start + 1.5f, lineSpacing: 0.85f, name: name);
    }
}
