/*
 * Counts the quads the headless device receives to check hiding, camera masks and static batches.
 * Each test builds a canvas of small images, changes one thing at a time and compares the next
 * frame's count. An image that is drawn adds one quad, so the count equals the number of visible
 * images.
 */
namespace Gyrodial.Toolkit.Tests.UI;

public sealed class DrawTests
{
    readonly Engine engine = Engine.CreateHeadless(640, 960);

    static Image Box(SceneObject parent, string name)
    {
        var rt = RectTransform.Create(name, parent);
        rt.SizeDelta = new Vector2(10, 10);
        return rt.SceneObject.AddComponent<Image>();
    }

    /// <summary>
    /// The counter is cleared first, so the result covers just the one frame that Step runs. Every
    /// call therefore also advances the engine by a frame.
    /// </summary>
    int QuadsDrawn()
    {
        engine.Headless!.Headless.ResetCounts();
        engine.Step();
        return engine.Headless!.Headless.QuadCount;
    }

    [Fact]
    public void WhatIsHiddenIsNotDrawn()
    {
        var root = new SceneObject("canvas");
        root.AddComponent<Canvas>();
        var a = Box(root, "a");
        var b = Box(root, "b");
        var c = Box(b.SceneObject, "c");
        Assert.Equal(3, QuadsDrawn());

        // c is a child of b and goes with it, which leaves only a.
        b.SceneObject.SetActive(false);
        Assert.Equal(1, QuadsDrawn());
        b.SceneObject.SetActive(true);

        var group = b.SceneObject.AddComponent<CanvasGroup>();
        // A group alpha of zero drops b and c although both stay active; at 0.5 below they count
        // again.
        group.Alpha = 0;
        Assert.Equal(1, QuadsDrawn());
        group.Alpha = 0.5f;
        // c is now transparent by its own colour while its group is visible, so a and b remain.
        c.Color = Color.White.WithAlpha(0);
        Assert.Equal(2, QuadsDrawn());

        a.Enabled = false;
        Assert.Equal(1, QuadsDrawn());
    }

    [Fact]
    public void CameraMaskKeepsOnlyItsLayers()
    {
        LayerMask.Define(8, "Capture");
        var root = new SceneObject("canvas");
        var canvas = root.AddComponent<Canvas>();
        var cam = new SceneObject("camera").AddComponent<UICamera>();
        canvas.WorldCamera = cam;
        Box(root, "plain");
        var model = Box(root, "model");
        // The layer was named by Define above, since it is looked up by name here. "plain" keeps
        // its own layer, and both images are drawn until the mask is narrowed.
        LayerMask.SetLayerRecursively(model.SceneObject, LayerMask.NameToLayer("Capture"));
        Assert.Equal(2, QuadsDrawn());

        cam.CullingMask = LayerMask.GetMask("Capture");
        Assert.Equal(1, QuadsDrawn());

        // Rendering into a target draws once, on request, and the window keeps its last frame.
        cam.TargetTexture = new RenderTexture(64, 64);
        var device = engine.Headless!.Headless;
        // The count is taken around Render alone, because QuadsDrawn would run a whole frame. With
        // a target set, such a frame draws nothing, as the check after it shows.
        device.ResetCounts();
        cam.Render();
        Assert.Equal(1, device.QuadCount);
        Assert.Equal(0, QuadsDrawn());
        cam.TargetTexture = null;
        cam.CullingMask = LayerMask.Everything;
        Assert.Equal(2, QuadsDrawn());
    }

    [Fact]
    public void StaticBatchReplaysUntilMovedOrInvalidated()
    {
        var root = new SceneObject("canvas");
        root.AddComponent<Canvas>();
        var ring = RectTransform.Create("ring", root);
        for (int i = 0; i < 5; i++) Box(ring.SceneObject, "item" + i);
        var batch = StaticBatch.Combine(ring.SceneObject);
        Assert.Equal(5, QuadsDrawn());
        Assert.True(batch.Valid);

        // A change inside is not seen until the batch is invalidated.
        Box(ring.SceneObject, "late");
        // The batch replays its five recorded quads, so the sixth image shows up only after
        // Invalidate.
        Assert.Equal(5, QuadsDrawn());
        batch.Invalidate();
        Assert.Equal(6, QuadsDrawn());

        // Moving the ring records it again at its new place.
        ring.RotationZ = 30;
        Assert.Equal(6, QuadsDrawn());
        Assert.True(batch.Valid);
    }
}
