namespace GyrodialApp;

/// <summary>The plain face: 24 mountains and a degree ring, cardinal mountains in cinnabar.</summary>
public static class SimpleFace
{
    public const float Size = FaceBuilder.Size;

    /// <summary>Radius of the heaven pool in face pixels: the 3D needle is made to lie in it.</summary>
    public const float PoolRadius = 70;

    public static SceneObject Build()
    {
        var face = RectTransform.Create("Simple");
        face.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Size, Size));
        var o = face.SceneObject;
        const float R = Size / 2;

        FaceKit.Disc(o, "Rim", R, FaceKit.Lacquer);
        FaceKit.Disc(o, "Paper", R - 14, FaceKit.Paper);
        FaceKit.Circle(o, "RimGold", R - 8, 2f, FaceKit.Gold);

        // Degree ring: ticks inward from the paper's edge, numbers every 10°.
        FaceKit.Ticks(o, R - 18, 14, 22, 32, FaceKit.Ink);
        var numbers = FaceKit.Ring<NumberCircle>(o, "Degrees", 28, FaceKit.Ink);
        numbers.Angle = 10;
        numbers.Radius = R - 18 - 32 - 20;
        FaceKit.Circle(o, "DegreeEdge", R - 92, 2.5f, FaceKit.Ink);

        // Mountains.
        const float outer = R - 92, inner = R - 250;
        FaceKit.Spokes(o, "MountainLines", inner, outer, 24, 7.5f, 2.2f, FaceKit.Ink);
        var mountains = FaceKit.Ring<CompassCircle>(o, "Mountains", 96, FaceKit.Ink, box: 120);
        mountains.ItemText = Resources.Load<TextAsset>("Items/Rings/Mountains24");
        mountains.Radius = (outer + inner) / 2;
        mountains.IsFocus = true;
        mountains.ColorFocus = FaceKit.Cinnabar;
        FaceKit.Circle(o, "MountainEdge", inner, 2.5f, FaceKit.Ink);

        // Centre: a quiet field with the heaven pool.
        FaceKit.Disc(o, "Field", inner - 6, FaceKit.PaperDeep);
        FaceKit.Circle(o, "FieldGold", inner - 14, 1.6f, FaceKit.Gold);
        FaceKit.Circle(o, "Pool", PoolRadius, 2f, FaceKit.Cinnabar);
        return o;
    }
}
