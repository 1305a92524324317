namespace GyrodialApp;

/// <summary>
/// The San He plate, centre outward: 地盘正针, the 72 dragons, 人盘中针 (7.5° counter-clockwise),
/// the 60 dragons, 天盘缝针 (7.5° clockwise) and degrees.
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

        // 天盘缝针: 子 spans 0–15.
        f.Band(536, p.BandDeep);
        f.Cells(486, 536, 24, 0);
        f.Even("Mountains24", 511, 42, angle: 7.5f, focus: true, name: "HeavenPlate");

        // 60 dragons, 6° cells from 337.5.
        f.Band(486, p.Band);
        f.Cells(426, 486, 60, 337.5f, 1.4f);
        f.Even("Dragons60", 456, 26, angle: 340.5f, lineSpacing: 0.85f);

        // 人盘中针: 子 spans 345–360.
        f.Band(426, p.BandDeep);
        f.Cells(374, 426, 24, 0);
        f.Even("Mountains24", 400, 42, angle: -7.5f, focus: true, name: "ManPlate");

        // 72 dragons, 5° cells from 337.5 (30 px wide here).
        f.Band(374, p.Band);
        f.Cells(314, 374, 72, 337.5f, 1.4f);
        f.Even("Dragons72", 344, 24, angle: 340, focus: true, lineSpacing: 0.85f);

        // 地盘正针: 子 centred on north, the plate the others are read against.
        f.Band(314, p.BandDeep);
        f.Cells(250, 314, 24, 7.5f);
        f.Even("Mountains24", 282, 50, focus: true, name: "EarthPlate");

        f.Band(250, p.Band);
        f.Edge(240, 1.6f, p.RimLine);
        f.Pool(PoolRadius);
        return f.Finish();
    }
}
