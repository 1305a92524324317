/*
 * Guards the frame loop against memory allocation. The test builds one world that uses layout,
 * text, images, clipping, a 3D camera, a gesture and a coroutine, then warms it up. It measures
 * the bytes allocated on this thread over 60 further frames. Two more checks show that the routine
 * and the camera really ran, since an idle world would pass without proving anything.
 */
using System.Collections;

namespace Gyrodial.Toolkit.Tests.Scene;

/// <summary>Frames of a world where nothing changes allocate nothing on the loop thread.</summary>
public sealed class SteadyFrameTests
{
    sealed class Ticker : Component
    {
        public int Frames;
        protected override void Start() => StartCoroutine(Tick());

        /// <summary>
        /// The iterator object is created once, in Start. Yielding null allocates nothing, so the
        /// routine itself adds no bytes to the measurement.
        /// </summary>
        IEnumerator Tick()
        {
            while (true)
            {
                Frames++;
                yield return null;
            }
        }

        /// <summary>
        /// Empty overrides give the loop Update and LateUpdate hooks to call without adding work of
        /// their own.
        /// </summary>
        protected override void Update() { }
        protected override void LateUpdate() { }
    }

    static RectTransform Box(SceneObject parent, string name, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.SizeDelta = size;
        return rt;
    }

    [Fact]
    public void ASteadyFrameOfUIText3DLayoutRoutinesAndGesturesAllocatesNothing()
    {
        var engine = Engine.CreateHeadless(640, 960);
        var root = new SceneObject("canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        var bg = RectTransform.Create("bg", root);
        bg.Stretch();
        bg.SceneObject.AddComponent<Image>().Color = new Color(0.2f, 0.2f, 0.2f);

        var column = Box(root, "column", new Vector2(300, 10));
        column.SceneObject.AddComponent<VerticalLayoutGroup>();
        // The column starts 10 high and is resized to fit its children, so layout has a real
        // result to settle during warm-up.
        column.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        column.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.8f;
        var label = Box(column.SceneObject, "label", new Vector2(300, 40)).SceneObject.AddComponent<Toolkit.Text>();
        label.Value = "向子 0.0° <size=20>正北</size>";
        label.OutlineColor = Color.Black;
        label.OutlineWidth = 2;
        var button = Box(column.SceneObject, "button", new Vector2(120, 40));
        button.SceneObject.AddComponent<Image>();
        button.SceneObject.AddComponent<Button>();
        var clip = Box(root, "clip", new Vector2(100, 100));
        clip.SceneObject.AddComponent<RectMask>();
        Box(clip.SceneObject, "inside", new Vector2(200, 200)).SceneObject.AddComponent<Image>();

        var target = new RenderTexture(128, 128);
        var disc = new SceneObject("disc");
        disc.AddComponent<Transform3D>().LocalEulerAngles = new Vector3(-60, 0, 0);
        var mesh = disc.AddComponent<MeshRenderer>();
        mesh.Mesh = MeshBuilder.Disc();
        mesh.Materials = [new Material(Color.White), new Material(Color.Gray)];
        var camera = new SceneObject("camera").AddComponent<Camera3D>();
        camera.Transform.LocalPosition = new Vector3(0, 0, -2.5f);
        camera.TargetTexture = target;
        // Shows the camera's target in the UI, which joins the 3D and UI drawing in the same
        // frame.
        Box(root, "view", new Vector2(128, 128)).SceneObject.AddComponent<RawImage>().Texture = target;

        root.AddComponent<PanGesture>();
        var ticker = new SceneObject("ticker").AddComponent<Ticker>();

        engine.Step(10); // the first frames lay out, measure text and grow the lists they keep
        int ticks = ticker.Frames;
        // The counter covers the current thread only, so work on other threads does not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        engine.Step(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The routine resumes once a frame, so exactly 60 more ticks prove that it kept running.
        Assert.Equal(ticks + 60, ticker.Frames);
        Assert.True(engine.Headless!.Headless.MeshBatchCount > 0, "the camera rendered");
        // The message is built after the measurement, so its own allocation is not counted.
        Assert.True(allocated == 0, $"60 steady frames allocated {allocated} bytes");
    }
}
