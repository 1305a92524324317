namespace GyrodialApp;

/// <summary>
/// Builds the common frame of every scene: a root canvas with its scaler and UI camera, and the
/// scene component with its screen, panel and float layers in drawing order.
/// </summary>
public static class SceneBuilder
{
    /// <summary>The layer of off-screen models (style capture); the window's camera leaves it out.</summary>
    public const int CaptureLayer = 8;

    public static T Create<T>(string name) where T : BaseScene, new()
    {
        var root = new SceneObject(name);
        root.Layer = 5;
        var canvas = root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(GApp.SCR_W, GApp.SCR_H);
        var camera = new SceneObject("UICamera", root).AddComponent<UICamera>();
        camera.CullingMask = LayerMask.Everything & ~(1 << CaptureLayer);
        canvas.WorldCamera = camera;

        // The scene component goes on a full-screen child so the layers hang under it.
        var holder = RectTransform.Create("Scene", root);
        holder.Stretch();
        var screenLayer = RectTransform.Create("ScreenLayer", holder.SceneObject);
        screenLayer.Stretch();
        var panelLayer = RectTransform.Create("PanelLayer", holder.SceneObject);
        panelLayer.Stretch();
        var floatLayer = RectTransform.Create("FloatLayer", holder.SceneObject);
        floatLayer.Stretch();
        var scene = holder.SceneObject.AddComponent<T>();
        scene.screenLayer = screenLayer.SceneObject;
        scene.panelLayer = panelLayer.SceneObject;
        scene.floatLayer = floatLayer.SceneObject;
        return scene;
    }
}
