using Gyrodial.TestSupport;
using GyrodialApp;
using Dial = GyrodialApp.Gyrodial;

namespace Gyrodial.Render.Tests;

/// <summary>"Player3DScene" in this process's window: the disc tilted by pitch and roll, read back from the view's target.</summary>
[Collection(WindowCollection.Name)]
public sealed class Player3DRenderTests(WindowFixture window) : AppWindowTest(window, "render3d")
{

    static Texture2D Read(RenderTexture rt) => Pixels.Read(rt);

    /// <summary>One pose: the view's picture and where points of the disc and the base land in it.</summary>
    sealed record Pose(Texture2D Shot, Func<Vector3, Vector2> DiscToPixel, Func<Vector3, Vector2> TiltToPixel, Vector3 FaceNormal);

    Pose Take(Player3DScreen screen, Player3D player, Dial dial, float pitch, float roll)
    {
        screen.UpdateHeading(45);
        screen.UpdateMotion(0, pitch, roll);
        engine.Step(2);
        var rt = player.Target!;
        var cam = dial.camera3d!;
        float aspect = rt.Width / (float)rt.Height;
        Vector2 Project(Vector3 world)
        {
            var v = cam.WorldToViewportPoint(world, aspect);
            return new Vector2(v.X * rt.Width, (1 - v.Y) * rt.Height);
        }
        // Taken now: the nodes move on with the next pose.
        var disc = dial.tranformCompass!.LocalToWorldMatrix;
        var tilt = dial.tranformParent!.LocalToWorldMatrix;
        return new Pose(Read(rt), p => Project(Vector3.Transform(p, disc)), p => Project(Vector3.Transform(p, tilt)),
            Vector3.Normalize(Vector3.Transform(Vector3.UnitY, dial.tranformCompass.Rotation)));
    }

    public static TheoryData<CompassStyle> Styles => new()
    {
        CompassStyle.Simple, CompassStyle.Default, CompassStyle.Black, CompassStyle.Standard, CompassStyle.Y3S5Classic, CompassStyle.H3S5Classic,
    };

    [Theory]
    [MemberData(nameof(Styles))]
    public void TiltedDiscShowsTheFaceWhereItLiesAndTheBackgroundElsewhere(CompassStyle style)
    {
        var (screen, player, dial) = Open3D(style);
        var face = dial.FaceTexture!;
        Assert.Equal((1218, 1218), (face.Width, face.Height));
        var light = dial.camera3d!.BuildBatch();

        var flat = Take(screen, player, dial, 0, 0);
        var tilted = Take(screen, player, dial, 10, 20);
        Assert.Equal(new Vector3(10, 0, 340), dial.tranformParent!.LocalEulerAngles, new Near3(0.01f));
        float top = Player3DSceneTemplate.DiscHeight / (2 * 2 * Player3DSceneTemplate.DiscRadius); // in the unit disc's own scale

        // Points of the face between the heaven pool and the rim, clear of the red threads.
        var rnd = new Random(3);
        var samples = new List<Vector3>();
        while (samples.Count < 800)
        {
            float r = 0.13f + (float)rnd.NextDouble() * 0.34f, a = (float)(rnd.NextDouble() * Math.Tau);
            var p = new Vector3(r * MathF.Sin(a), top, r * MathF.Cos(a));
            samples.Add(p);
        }

        // A pixel covers two to three texels of the face (filtered), so it may show any colour near its spot, or their mean.
        bool FaceLike(Vector3 p, Vector3 normal, Color32 seen, bool meanOnly = false)
        {
            // The disc's uvs: picture right along +x, picture top along +z.
            int cx = (int)((0.5f + p.X) * face.Width), cy = (int)((0.5f - p.Z) * face.Height);
            float r = 0, g = 0, b = 0;
            int n = 0;
            bool any = false;
            for (int dy = -3; dy <= 3; dy++)
                for (int dx = -3; dx <= 3; dx++)
                {
                    var c = face.GetPixel(Math.Clamp(cx + dx, 0, face.Width - 1), Math.Clamp(cy + dy, 0, face.Height - 1));
                    r += c.R; g += c.G; b += c.B; n++;
                    any |= Pixels.Near(Shade(c.R, c.G, c.B), seen, 40);
                }
            return (any && !meanOnly) || Pixels.Near(Shade(r / n, g / n, b / n), seen, 40);

            Color32 Shade(float cr, float cg, float cb)
            {
                var s = light.Shade(new Color(cr / 255f, cg / 255f, cb / 255f, 1), normal, true);
                return new Color32((byte)(s.R * 255), (byte)(s.G * 255), (byte)(s.B * 255), 255);
            }
        }
        bool OnThread(Pose pose, Vector2 px)
        {
            // The threads are fixed to the base; stay a few pixels off them.
            float y = Player3DSceneTemplate.DiscHeight / 2 + 1.2f;
            var centre = pose.TiltToPixel(new Vector3(0, y, 0));
            var alongX = Vector2.Normalize(pose.TiltToPixel(new Vector3(100, y, 0)) - centre);
            var alongZ = Vector2.Normalize(pose.TiltToPixel(new Vector3(0, y, 100)) - centre);
            var d = px - centre;
            return MathF.Abs(d.X * alongX.Y - d.Y * alongX.X) < 5 || MathF.Abs(d.X * alongZ.Y - d.Y * alongZ.X) < 5;
        }

        foreach (var pose in new[] { flat, tilted })
        {
            int matched = 0, total = 0;
            foreach (var p in samples)
            {
                var px = pose.DiscToPixel(p);
                if (OnThread(pose, px)) continue;
                total++;
                if (FaceLike(p, pose.FaceNormal, pose.Shot.GetPixel((int)px.X, (int)px.Y))) matched++;
            }
            Assert.True(matched > total * 0.9, $"{style}: only {matched} of {total} face points show the face's colour");
        }

        // The tilted picture is where the tilted geometry puts the face, not where the flat one did.
        int here = 0, there = 0, counted = 0;
        foreach (var p in samples)
        {
            var pt = tilted.DiscToPixel(p);
            var pf = flat.DiscToPixel(p);
            if (Vector2.Distance(pt, pf) < 6 || OnThread(tilted, pt) || OnThread(tilted, pf)) continue;
            counted++;
            if (FaceLike(p, tilted.FaceNormal, tilted.Shot.GetPixel((int)pt.X, (int)pt.Y), meanOnly: true)) here++;
            if (FaceLike(p, tilted.FaceNormal, tilted.Shot.GetPixel((int)pf.X, (int)pf.Y), meanOnly: true)) there++;
        }
        Assert.True(counted > samples.Count / 2, $"{style}: the tilt moved only {counted} face points by 6 px or more");
        Assert.True(there < here * 0.8, $"{style}: {there} points match where the flat disc had them, against {here} where the tilted one has them");

        // The outline moved: pixels that are background in one picture and compass in the other.
        int changed = 0;
        for (int y = 0; y < flat.Shot.Height; y += 2)
            for (int x = 0; x < flat.Shot.Width; x += 2)
                if ((flat.Shot.GetPixel(x, y).A == 0) != (tilted.Shot.GetPixel(x, y).A == 0)) changed++;
        Assert.True(changed > 4000, $"{style}: only {changed} of the sampled pixels changed between background and compass");

        // Outside the base (with the pointer and threads above it) the view is transparent, so the background shows.
        foreach (var pose in new[] { flat, tilted })
        {
            float h = Player3DSceneTemplate.DiscHeight / 2, half = Player3DSceneTemplate.DiscRadius * 1.05f + 2;
            var corners = new List<Vector2>();
            foreach (var y in new[] { -h - 11, h + 6 })
                foreach (var x in new[] { -half, half })
                    foreach (var z in new[] { -half, half })
                        corners.Add(pose.TiltToPixel(new Vector3(x, y, z)));
            var hull = Hull(corners);
            int outside = 0, clear = 0;
            for (int y = 2; y < pose.Shot.Height; y += 7)
                for (int x = 2; x < pose.Shot.Width; x += 7)
                {
                    if (Inside(hull, new Vector2(x, y), 3)) continue;
                    outside++;
                    if (pose.Shot.GetPixel(x, y).A == 0) clear++;
                }
            Assert.True(outside > 1000, $"{style}: only {outside} sample points lie outside the base");
            Assert.True(clear == outside, $"{style}: {outside - clear} of {outside} points outside the base are not transparent");
        }
    }

    /// <summary>Whether a point lies in a polygon (given in order) or within <paramref name="margin"/> pixels of its edge.</summary>
    static bool Inside(Vector2[] poly, Vector2 p, float margin)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        float nearest = float.MaxValue;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++) nearest = MathF.Min(nearest, DistanceToSegment(p, poly[j], poly[i]));
        return inside || nearest <= margin;
    }

    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Convex hull, counter-clockwise (monotone chain).</summary>
    static Vector2[] Hull(List<Vector2> points)
    {
        var pts = points.OrderBy(p => p.X).ThenBy(p => p.Y).ToList();
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        var hull = new List<Vector2>();
        foreach (var pass in new[] { pts, Enumerable.Reverse(pts).ToList() })
        {
            int start = hull.Count;
            foreach (var p in pass)
            {
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], p) <= 0) hull.RemoveAt(hull.Count - 1);
                hull.Add(p);
            }
            hull.RemoveAt(hull.Count - 1);
        }
        return hull.ToArray();
    }

    sealed class Near3(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
