/*
 * Runs the root of the UI: Start sets window options, fits the canvas scale to the window and then
 * picks a screen, while Update rescales after a resize and routes the back key. Panels, floats and
 * masks come from templates that are cloned, checked for the expected component and then given
 * their layer through Init. Panels enter the static BasePanel.stackPanels in their own Start, and
 * OnBackKey reads its first entry. The scale pass writes sizeUI and fScale, which the getters hand
 * out.
 */
namespace GyrodialApp;

/// <summary>
/// The root of a scene's UI: a screen layer, a panel layer and a float layer in drawing order;
/// the broadcast root, the host's entry point and the back key's owner.
/// </summary>
public class BaseScene : UIScene
{
    public SceneObject? screenLayer;
    public SceneObject? panelLayer;
    public SceneObject? floatLayer;
    public SceneObject? screenPrefab;
    public BaseScreen[]? extraScreens;
    public bool isNeverSleep;
    public float fScale = 1f;
    public Vector2 sizeUI = new(640, 960);
    public BaseScreen? screenInst;
    public AssetManager assetManager = new();
    public int newStatusBarValue;

    Vector2 lastScreen;

    protected override IEnumerable<BaseUI> GetExtraReceivers() => extraScreens ?? [];

    protected override void Start()
    {
        Application.KeepScreenOn = isNeverSleep;
        if (GApp.PLATFORM == "Android") setStatusBarValue(GApp.FULL_SCREEN ? 1024 : 2048);
        PreloadAssets();
        FixPortraitScreenScale();
        CreateScreen();
    }

    protected override void Update()
    {
        // The window can be resized at any time; the scale follows it.
        var d = Graphics.Device;
        // The first pass already ran in Start, so this only fires when the window size differs
        // from the recorded one.
        if (lastScreen != new Vector2(d.ScreenWidth, d.ScreenHeight)) FixPortraitScreenScale();
        if (Input.GetKeyDown(Key.Escape)) OnBackKey();
    }

    protected override void OnDestroy()
    {
        assetManager.Clear();
        base.OnDestroy();
    }

    /// <summary>
    /// Called from Start before the scale is set and the screen is created, so an override cannot
    /// rely on sizeUI, fScale or screenInst.
    /// </summary>
    public virtual void PreloadAssets() { }

    /// <summary>One press reaches one receiver: the newest panel, else the screen.</summary>
    void OnBackKey()
    {
        // A mask blocks everything under it: the key reaches nothing, or cancels where the mask offers that.
        if (ShownMask() is { } mask)
        {
            // Cancelling only sets the mask's isCancel flag; the mask stays up until its time-out
            // or until it is removed.
            if (mask.buttonCancel != null && mask.buttonCancel.SceneObject.ActiveInHierarchy) mask.OnButtonCancel();
            return;
        }
        if (BasePanel.stackPanels.Count > 0)
        {
            var head = BasePanel.stackPanels[0];
            // The key counts as used even when the head panel is already destroyed, so it does not
            // fall through to the screen.
            if (head != null && !head.IsDestroyed) head.OnKeyBack();
            return;
        }
        screenInst?.OnKeyBack();
    }

    /// <summary>Stores the window flag and lets the host apply it on its own UI thread.</summary>
    public void setStatusBarValue(int value)
    {
        newStatusBarValue = value;
        // The callback takes no argument, so the value travels in the field; if it is set twice
        // before the callback runs, the later value is applied.
        PlatformUtils.RunOnHostUiThread(setStatusBarValueInThread);
    }

    void setStatusBarValueInThread() => PlatformUtils.SetWindowFlags(newStatusBarValue, newStatusBarValue);

    /// <summary>Design size 640 × 960 portrait: match height when at least as wide as 2:3, else width.</summary>
    public void FixPortraitScreenScale()
    {
        var d = Graphics.Device;
        // Recorded before the early return, so without a scaler Update does not retry each frame
        // but waits for the next size change.
        lastScreen = new Vector2(d.ScreenWidth, d.ScreenHeight);
        var scaler = GetComponentInParent<CanvasScaler>();
        if (scaler == null || d.ScreenHeight <= 0) return;
        float r = (float)d.ScreenWidth / d.ScreenHeight;
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(GApp.SCR_W, GApp.SCR_H);
        // With a 640 × 960 design, a 1200 × 1200 window has r = 1, giving sizeUI 960 × 960 and
        // fScale 1.25; the height stays fixed and the width grows.
        if (r >= 0.6666667f)
        {
            scaler.MatchWidthOrHeight = 1f;
            sizeUI = new Vector2(r * GApp.SCR_H, GApp.SCR_H);
            fScale = d.ScreenHeight / (float)GApp.SCR_H;
        }
        else
        {
            // For example, 1080 × 1920 has r = 0.5625, giving sizeUI 640 × about 1138 and fScale
            // 1.6875.
            scaler.MatchWidthOrHeight = 0f;
            sizeUI = new Vector2(GApp.SCR_W, GApp.SCR_W / r);
            fScale = d.ScreenWidth / (float)GApp.SCR_W;
        }
    }

    public void CreateScreen()
    {
        if (screenLayer != null)
        {
            // The first child holding a BaseScreen is activated and adopted, even if it was
            // inactive.
            foreach (var child in screenLayer.Children)
            {
                var screen = child.GetComponent<BaseScreen>();
                if (screen == null) continue;
                screenInst = screen;
                child.SetActive(true);
                break;
            }
        }
        // Runs after the search, so a valid prefab's screen takes over screenInst from a child
        // found above.
        if (screenPrefab != null && screenLayer != null)
        {
            var inst = SceneObject.Instantiate(screenPrefab);
            var screen = inst.GetComponent<BaseScreen>();
            if (screen != null)
            {
                screen.Init(screenLayer);
                screenInst = screen;
            }
            else
            {
                SceneObject.DestroyImmediate(inst);
            }
        }
    }

    public T? ShowPanel<T>(string name = "") where T : class
    {
        if (string.IsNullOrEmpty(name)) name = typeof(T).Name;
        var template = UIManager.LoadRes<SceneObject>("Panels", name);
        GDebug.AssertFormat(template != null, "ShowPanel {0} NULL!", name);
        if (template == null || panelLayer == null) return null;
        var inst = SceneObject.Instantiate(template);
        var panel = inst.GetComponent<BasePanel>();
        // The clone has no parent layer yet, so it is destroyed here rather than left behind.
        if (panel == null)
        {
            SceneObject.DestroyImmediate(inst);
            return null;
        }
        panel.Init(panelLayer);
        return panel as T;
    }

    public void ShowFloat(string tips, string name)
    {
        var template = UIManager.LoadRes<SceneObject>("Floats", name);
        if (template == null || floatLayer == null) return;
        var inst = SceneObject.Instantiate(template);
        var f = inst.GetComponent<BaseFloat>();
        if (f == null)
        {
            SceneObject.DestroyImmediate(inst);
            return;
        }
        // Init destroys the layer's other children first, so a new tip replaces an older tip or a
        // mask.
        f.Init(floatLayer);
        f.ShowTips(tips);
    }

    public BaseMask? ShowMask(string tips, float time, string name)
    {
        if (floatLayer == null) return null;
        BaseMask? mask = null;
        // A mask already on the layer is reused, in which case the name is not looked at and no
        // template is loaded.
        foreach (var child in floatLayer.Children)
        {
            mask = child.GetComponent<BaseMask>();
            if (mask != null) break;
        }
        if (mask == null)
        {
            var template = UIManager.LoadRes<SceneObject>("Floats", name);
            if (template == null) return null;
            var inst = SceneObject.Instantiate(template);
            mask = inst.GetComponent<BaseMask>();
            if (mask == null)
            {
                SceneObject.DestroyImmediate(inst);
                return null;
            }
            mask.Init(floatLayer);
        }
        mask.timeOut = time;
        // BaseFloat.Update counts deltaTime up to timeOut, so resetting it gives a reused mask its
        // full new time: 4 seconds into a 5 second wait, a call with 10 makes it last 10 more.
        mask.deltaTime = 0;
        mask.ShowTips(tips);
        return mask;
    }

    BaseMask? ShownMask()
    {
        if (floatLayer == null) return null;
        // Unlike the search in ShowMask, a hidden or destroyed mask does not count here, so it
        // cannot hold back the back key.
        foreach (var child in floatLayer.Children)
            if (child.ActiveInHierarchy && child.GetComponent<BaseMask>() is { IsDestroyed: false } mask) return mask;
        return null;
    }

    public void ClearMask()
    {
        if (floatLayer == null) return;
        // Walks a copy, because destroying a child changes the layer's children during the loop.
        foreach (var child in floatLayer.Children.ToArray())
            if (child.GetComponent<BaseMask>() != null) SceneObject.DestroyImmediate(child);
    }

    public BaseScreen? GetScreen() => screenInst;
    public Vector2 GetUISize() => sizeUI;

    public Vector3 GetScale(bool reversed)
    {
        // At fScale 1.25 this gives 1.25, or 0.8 when reversed.
        float s = reversed ? 1f / fScale : fScale;
        return new Vector3(s, s, s);
    }

    public Vector2 GetOffset()
    {
        var rt = screenInst?.RectTransform;
        if (rt == null) return Vector2.Zero;
        // Negates the mean of the screen's top and bottom offsets: a top of -40 and a bottom of 20
        // give y = 10, cancelling the downward shift of the screen's centre.
        return new Vector2(0, -(rt.OffsetMax.Y + rt.OffsetMin.Y) / 2);
    }

    public AssetBundle? GetScenceAsset(string key) => assetManager.Get(key);
}
