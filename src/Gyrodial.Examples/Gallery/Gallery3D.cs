namespace Gyrodial.Examples;

/// <summary>
/// The 3D part of the gallery: a lit, textured compass disc that tilts and turns, rendered into a
/// target the size of the UI and shown by a raw image over the page, whose transparent
/// background lets the page show through.
/// </summary>
public static class Gallery3D
{
    public static void Build(SceneObject canvasRoot)
    {
        var canvas = canvasRoot.GetComponent<Canvas>() ?? throw new ArgumentException("the gallery page needs a canvas root");
        float scale = canvas.ScaleFactor > 0 ? canvas.ScaleFactor : 1f;
        var ui = canvas.TargetSize / scale;
        var target = new RenderTexture(Math.Max(1, (int)ui.X), Math.Max(1, (int)ui.Y));

        var view = RectTransform.Create("View3D", canvasRoot);
        view.Stretch();
        var image = view.SceneObject.AddComponent<RawImage>();
        image.Texture = target;
        image.RaycastTarget = false;

        var scene = new SceneObject("Scene3D");
        var cam = new SceneObject("Camera3D", scene).AddComponent<Camera3D>();
        cam.TargetTexture = target;
        cam.FieldOfView = 40;
        cam.Transform.LocalPosition = new Vector3(0, 6, -4.5f);
        cam.Transform.LookAt(new Vector3(0, 0, -0.6f));

        // The tilt node carries pitch and roll; the disc under it turns about its own y axis.
        var tilt = new SceneObject("Tilt", scene).AddComponent<Transform3D>();
        tilt.LocalPosition = new Vector3(0, 0, -2.1f);
        tilt.LocalScale = new Vector3(1.1f, 1.1f, 1.1f);

        var discObj = new SceneObject("Disc", tilt.SceneObject);
        var disc = discObj.AddComponent<Transform3D>();
        var renderer = discObj.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Disc(0.5f, 0.05f);
        renderer.Materials =
        [
            new Material(Color.White, GalleryPictures.Rings(512)),
            new Material(new Color(0.45f, 0.3f, 0.16f)),
        ];

        var cursorObj = new SceneObject("Cursor", tilt.SceneObject);
        cursorObj.AddComponent<Transform3D>().LocalPosition = new Vector3(0, 0.035f, 0);
        var needle = cursorObj.AddComponent<MeshRenderer>();
        needle.Mesh = MeshBuilder.Needle(0.9f, 0.05f, 0.015f);
        needle.Material = new Material(new Color(0.75f, 0.1f, 0.08f));

        var motion = scene.AddComponent<Motion>();
        motion.Tilt = tilt;
        motion.Disc = disc;
    }

    /// <summary>Rocks the tilt node in pitch and roll and turns the disc steadily.</summary>
    sealed class Motion : Component
    {
        public Transform3D? Tilt, Disc;

        protected override void Update()
        {
            if (Tilt == null || Disc == null) return;
            float t = Time.GameTime;
            Tilt.LocalEulerAngles = new Vector3(18f * MathF.Sin(t * 0.7f), 0, -14f * MathF.Sin(t * 0.45f + 1f));
            Disc.LocalEulerAngles = new Vector3(0, -t * 25f, 0);
        }
    }
}
