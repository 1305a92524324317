using System.Globalization;

namespace GyrodialApp;

/// <summary>
/// The compass screen: keeps the last sensor values, turns the view every frame, writes the
/// facing and sitting texts, follows the compass settings, and owns the play and adjust controls.
/// </summary>
public class PlayerScreen : UniversalScreen
{
    public Text? textDegreeUp;
    public Text? textDegreeDn;
    public Text? textOffset;
    public RectTransform? transformDirection;
    public RectTransform? transformPrefab;
    public Image? imageLock;
    public Image? imageLockBK;
    public SceneObject? objectLine;
    public SceneObject? panelPlay;
    public SceneObject? panelAdjust;
    public SceneObject? panelAdjustBar;
    public SceneObject? panelInfoEx;
    public SceneObject? panelBarEx;
    public Sprite? spriteBeLock;
    public Sprite? spriteUnLock;
    public OneTouchRotateGesture? RotateScript;
    public WebCamUI? webCam;
    public List<CanvasGroup> canvasGroups = new();
    public SceneObject? objectInst;
    public float mHeading;
    public float mYaw;
    public float mPitch;
    public float mRoll;
    public Compass mCompass;
    public Player? mPlayer;
    public string strMoutainSize = "<size=33>";
    /// <summary>The facing degree of the face in the last frame, for the practitioner's readings.</summary>
    public float mFaceDegree;

    /// <summary>Held: the reading, the face and everything the sensor turns stay as they are until released.</summary>
    public bool mHold;
    public Image? imageHold;
    public Text? textHold;
    public Image? imageInfoEx;
    public Text? textInfoNote;

    /// <summary>The key that holds and releases the reading.</summary>
    public const Key HoldKey = Key.H;

    /// <summary>Degrees the arrow keys turn the face in manual mode: plain, with Shift, with Ctrl (one mountain).</summary>
    public const float TurnStep = 1f, FineTurnStep = 0.1f, CoarseTurnStep = 15f;

    /// <summary>A held arrow key repeats after this many seconds, this many times a second.</summary>
    public const float RepeatDelay = 0.4f, RepeatRate = 12f;

    public static readonly Color HeldColor = new(1f, 0.78f, 0.35f);

    ReadingLine? readingUp, readingDn;
    Color colorUp = Color.White, colorDn = Color.White;
    string? lastFormat;
    float shownOffset = float.NaN;
    float arrowHeld, arrowRepeat;

    public PlayerScreen()
    {
        mCompass = Global.GetMember<Compass>()
            ?? throw new InvalidOperationException("the Compass member is not registered (Game has not started)");
    }

    protected override void Start()
    {
        base.Start();
        mPlayer = GetComponent<Player>();
        mPlayer?.Init();
        readingUp = textDegreeUp?.GetComponent<ReadingLine>();
        readingDn = textDegreeDn?.GetComponent<ReadingLine>();
        if (textDegreeUp != null) colorUp = textDegreeUp.Color;
        if (textDegreeDn != null) colorDn = textDegreeDn.Color;
        SetHold(false);
        AddDataListener<bool>(Compass.VAR_OPT_AUTO, OnOptAutoHandler);
        AddDataListener<bool>(Compass.VAR_OPT_LOCK, OnOptLockHandler);
        AddDataListener<float>(Compass.VAR_VAL_OFFSET, OnValOffsetHandler);
        AddDataListener<bool>(Compass.VAR_OPT_OFFSET, OnOptOffsetHandler);
        AddDataListener<int>(Compass.VAR_OPT_ALPHA, OnOptAlphaHandler);
        AddDataListener<int>(Compass.VAR_MOUTAIN_SIZE, OnMoutainSizeHandler);
        AddDataListener<CompassStyle>(Compass.VAR_STYLE, OnStyleHandler);
        if (!mCompass.HideTipsPlay.Get()) UIManager.ShowPanel("HelpPlayPanel");
    }

    protected override void OnDestroy()
    {
        DestroyUI();
        base.OnDestroy();
    }

    /// <summary>Stores one sensor report; what is missing or not a number counts as absent.</summary>
    public void UpdateSensor(string strJson)
    {
        var json = JsonValue.Parse(strJson);
        if (json == null || !json.IsObject) return;
        ReadingOptions.Instance.TakeReport(json);
        static float? Num(JsonValue j, string key) => j[key] is { IsNumber: true } n && float.IsFinite(n.AsFloat) ? n.AsFloat : null;
        var heading = Num(json, "heading");
        var yaw = Num(json, "yaw");
        var pitch = Num(json, "pitch");
        var roll = Num(json, "roll");
        if (heading is float h) mHeading = h;
        if (yaw != null || pitch != null || roll != null)
        {
            mYaw = yaw ?? 0f;
            mPitch = pitch ?? 0f;
            mRoll = roll ?? 0f;
        }
    }

    public void UpdateHeading(float heading) => mHeading = heading;

    public void UpdateMotion(float yaw, float pitch, float roll)
    {
        mYaw = yaw;
        mPitch = pitch;
        mRoll = roll;
    }

    protected override void Update()
    {
        float offset = mCompass.OptOffset.Get() ? mCompass.ValOffset.Get() : 0f;
        // With true north on, the whole face reads magnetic + D.
        float north = (float)ReadingOptions.Instance.North(DateTimeOffset.Now).Correction;
        float rotation = Compass.CalcAngle(mHeading + offset + north);
        // Formatted only when the offset changes: a steady frame allocates nothing.
        if (textOffset != null && (offset != shownOffset || textOffset.Value.Length == 0))
        {
            shownOffset = offset;
            textOffset.Value = string.Format(CultureInfo.InvariantCulture, "{0:N1}°", offset);
        }
        HandleKeys();
        if (mHold) return;
        if (transformDirection != null) transformDirection.RotationZ = rotation;
        if (mPlayer == null) return;
        mPlayer.UpdateCompass(rotation, mRoll, mPitch);
        float d = mPlayer.GetCompassDegree();
        float up = Compass.CalcAngle(d), dn = Compass.CalcAngle(d + 180f);
        mFaceDegree = up;
        var mu = mCompass.GetMoutain(up);
        var md = mCompass.GetMoutain(dn);
        if (mu == null || md == null) return;
        // The mountain keeps its character in every language; the words around it are translated.
        WriteReading(textDegreeUp, readingUp, Global.Lang("向{0} {1:N1}° {2}{3}</size>"), mu, up);
        WriteReading(textDegreeDn, readingDn, Global.Lang("坐{0} {1:N1}° {2}{3}</size>"), md, dn);
    }

    void WriteReading(Text? text, ReadingLine? line, string format, CompassMoutain m, float degrees)
    {
        if (text == null) return;
        float shown = ShownDegrees(degrees);
        if (line == null)
        {
            text.Value = string.Format(CultureInfo.InvariantCulture, format, m.moutain, shown, strMoutainSize, Direction(m));
            return;
        }
        if (!ReferenceEquals(format, lastFormat) && line == readingUp)
        {
            // A language change brings other direction words: the slots are sized for them anew.
            lastFormat = format;
            var words = mCompass.listMoutains.Select(x => x.moutain ?? "").ToList();
            var directions = mCompass.listMoutains.Select(Direction).ToList();
            foreach (var l in new[] { readingUp, readingDn })
                if (l != null) (l.Moutains, l.Directions) = (words, directions);
        }
        line.Show(format, m.moutain ?? "", shown, strMoutainSize, Direction(m));
    }

    /// <summary>
    /// The degrees as the line shows them, to one decimal: a face just short of a full turn reads 0.0,
    /// as the degree ring has no 360 (and never −0.0).
    /// </summary>
    public static float ShownDegrees(float degrees)
    {
        double r = Math.Round((double)degrees, 1, MidpointRounding.AwayFromZero);
        return r >= 360 || r == 0 ? 0f : (float)r;
    }

    static string Direction(CompassMoutain m) => string.IsNullOrEmpty(m.direction) ? "" : Global.Lang(m.direction);

    /// <summary>
    /// H holds and releases the reading; in manual mode ← and → turn the face (Shift finer, Ctrl by a
    /// mountain). Keys belong to an open panel or a focused field first.
    /// </summary>
    void HandleKeys()
    {
        if (!KeysAreOurs()) return;
        if (Input.GetKeyDown(HoldKey)) OnButtonHold();
        float dir = (Input.GetKey(Key.Right) ? 1 : 0) - (Input.GetKey(Key.Left) ? 1 : 0);
        bool pressed = Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.Left);
        if (dir == 0 && !pressed)
        {
            arrowHeld = 0;
            return;
        }
        if (mPlayer == null || mHold || mCompass.OptAuto.Get() || mCompass.OptLock.Get()) return;
        // A tap within one frame is seen pressed but not held.
        if (dir == 0) dir = Input.GetKeyDown(Key.Right) ? 1 : -1;
        int steps = 0;
        if (pressed)
        {
            steps = 1;
            arrowHeld = 0;
            arrowRepeat = 0;
        }
        else
        {
            arrowHeld += Time.DeltaTime;
            if (arrowHeld > RepeatDelay)
            {
                arrowRepeat += Time.DeltaTime * RepeatRate;
                steps = (int)arrowRepeat;
                arrowRepeat -= steps;
            }
        }
        if (steps == 0) return;
        float step = Input.Control ? CoarseTurnStep : Input.Shift ? FineTurnStep : TurnStep;
        mPlayer.TurnCompass(dir * step * steps);
    }

    static bool KeysAreOurs()
    {
        var scene = UISystem.instance.GetScene() as BaseScene;
        if (scene?.panelLayer != null)
            foreach (var child in scene.panelLayer.Children)
                if (child.ActiveSelf) return false;
        var selected = EventSystem.Current.Selected;
        return selected == null || (selected.GetComponent<InputField>() == null && selected.GetComponent<Slider>() == null);
    }

    /// <summary>Holds the reading, or lets it go.</summary>
    public void OnButtonHold() => SetHold(!mHold);

    public void SetHold(bool hold)
    {
        mHold = hold;
        if (imageHold != null) imageHold.Color = hold ? Theme.Cinnabar : new Color(0, 0, 0, 0.25f);
        if (textHold != null) textHold.Color = hold ? Theme.White : Theme.Gold;
        if (textDegreeUp != null) textDegreeUp.Color = hold ? HeldColor : colorUp;
        if (textDegreeDn != null) textDegreeDn.Color = hold ? HeldColor : colorDn;
        if (RotateScript != null) RotateScript.Enabled = !mCompass.OptLock.Get() && !hold;
    }

    /// <summary>In manual mode the offset has nothing to act on: the badge says so, greyed.</summary>
    void UpdateInfoEx()
    {
        bool manual = !mCompass.OptAuto.Get();
        if (imageInfoEx != null) imageInfoEx.Color = manual ? new Color(0.42f, 0.42f, 0.42f, 0.85f) : new Color(0.72f, 0.16f, 0.11f, 0.85f);
        textInfoNote?.SceneObject.SetActive(manual);
    }

    public override void OnEvent(UIEvent evt)
    {
        base.OnEvent(evt);
        if (evt.name == UIEventName.ON_ADJUST)
        {
            if (!mCompass.HideTipsAdjust.Get()) UIManager.ShowPanel("HelpAdjustPanel");
            OpenAdjust(true);
        }
    }

    public void OpenAdjust(bool open)
    {
        panelPlay?.SetActive(!open);
        panelAdjust?.SetActive(open);
        panelAdjustBar?.SetActive(open);
    }

    public void UpdateUI(bool first)
    {
        if (!first)
        {
            PlatformUtils.CommC2PInt("load_and_show_interstitial", 0, "");
            UIManager.ShowPanel<WaitingPanel>()?.SetItem("请等待更换样式", "更换完成", null);
        }
        DestroyUI();
        var config = mCompass.FindConfigByStyle(mCompass.Style.Get());
        if (config == null)
        {
            UIManager.ShowFloat("查找不到相关配置！", "FloatTips");
            return;
        }
        switch (config.type)
        {
            case ResType.Prefab:
                LoadResPrefab(config);
                break;
            case ResType.Image:
                var data = Resources.LoadBytes(FaceScript.Picture(config.res));
                if (data == null)
                {
                    GDebug.LogFormat("UpdateUI: face picture Items/{0} is missing", config.res);
                    return;
                }
                Code.v(data);
                mPlayer?.LoadImage(ref data);
                break;
        }
    }

    public void DestroyUI()
    {
        if (objectInst != null)
        {
            SceneObject.Destroy(objectInst);
            objectInst = null;
        }
        mPlayer?.ReleaseImage();
    }

    /// <summary>Instantiates a model-based style off-screen and starts its one-time capture into the face picture.</summary>
    protected virtual void LoadResPrefab(CompassConfig config)
    {
        var template = Resources.Load<SceneObject>("Items/" + config.res);
        if (template == null)
        {
            Log.Error($"LoadResPrefab: no model Items/{config.res}");
            return;
        }
        var inst = SceneObject.Instantiate(template);
        inst.Name = config.res;
        var labels = inst.GetComponentsInChildren<Text>(true);
        GDebug.LogFormat("LoadResPrefab:Start ... {0} -> {1}", config.res, labels.Count);
        foreach (var label in labels)
            if (label.GetComponent<FontLoader>() == null) label.SceneObject.AddComponent<FontLoader>();
        if (transformPrefab != null)
        {
            inst.SetParent(transformPrefab.SceneObject, worldPositionStays: false);
            LayerMask.SetLayerRecursively(inst, transformPrefab.SceneObject.Layer);
        }
        objectInst = inst;
        var rt = inst.RectTransform;
        if (rt != null)
        {
            rt.LocalScale = Vector3.One;
            rt.AnchoredPosition = Vector2.Zero;
            rt.RotationZ = 0;
        }
        // The single render below happens in this frame, before the rings' own start: build them now.
        foreach (var ring in inst.GetComponentsInChildren<TextRing>(true)) ring.Preview();
        StartCoroutine(CaptureProccess(inst));
    }

    /// <summary>Renders the model once through the UI camera into a target of its own size, over two frames.</summary>
    System.Collections.IEnumerator CaptureProccess(SceneObject inst)
    {
        var instRt = inst.RectTransform;
        var camera = UISystem.instance.GetCamera();
        var canvasScaler = UISystem.instance.GetCanvasScaler();
        if (instRt == null || camera == null || canvasScaler == null)
        {
            Log.Error("CaptureProccess: the model or the scene's camera and scaler are missing");
            yield break;
        }
        instRt.AnchoredPosition3D = Vector3.Zero;
        instRt.LocalScale = Vector3.One;
        var prefabCanvas = transformPrefab?.GetComponent<Canvas>();
        if (prefabCanvas != null) prefabCanvas.SortingLayerName = "Capture";
        int lastCameraMask = camera.CullingMask;
        var lastResolution = canvasScaler.ReferenceResolution;
        var active = RenderTexture.Active;
        RenderTexture? rt = null;
        // Whatever ends the capture (a failure, the screen destroyed between the frames), the UI
        // camera and the scaler go back to drawing the screen.
        try
        {
            camera.CullingMask = 1 << LayerMask.NameToLayer("Capture");
            var size = instRt.Rect.Size;
            canvasScaler.ReferenceResolution = size;
            var rect = new Rect(0, 0, size.X, size.Y);
            rt = new RenderTexture((int)size.X, (int)size.Y, 24);
            camera.TargetTexture = rt;
            camera.Render();
            yield return new WaitForEndOfFrame();

            RenderTexture.Active = rt;
            var picture = new Texture2D((int)size.X, (int)size.Y);
            picture.ReadPixels(rect, 0, 0);
            picture.Apply();
            camera.TargetTexture = null;
            RenderTexture.Active = active;
            rt.Destroy();
            // The view takes the picture itself; it is PNG-encoded only for a view that wants bytes.
            if (mPlayer != null) mPlayer.LoadPicture(picture);
            else picture.Destroy();
            SceneObject.Destroy(inst);
            if (objectInst == inst) objectInst = null;
        }
        finally
        {
            if (camera.TargetTexture == rt) camera.TargetTexture = null;
            if (RenderTexture.Active == rt) RenderTexture.Active = active;
            if (rt != null && !rt.IsDestroyed) rt.Destroy();
            camera.CullingMask = lastCameraMask;
            canvasScaler.ReferenceResolution = lastResolution;
        }
    }

    public void OnButtonOffsetAdd() => mCompass.ValOffset.Write(mCompass.ValOffset.Get() + 1f, true);

    public void OnButtonOffsetPlus() => mCompass.ValOffset.Write(mCompass.ValOffset.Get() - 1f, true);

    public void OnButtonAdjustClose() => OpenAdjust(false);

    public void OnButtonAdjustCenter() => mPlayer?.ResetCenter();

    public static void OnButtonOptMoutain() => UIManager.ShowPanel("OptMoutainPanel");

    public void OnButtonLock() => mCompass.OptLock.Write(!mCompass.OptLock.Get(), true);

    public static void OnButtonOption() => UIManager.ShowPanel("OptMenuPanel");

    /// <summary>The reading-detail panel, following this screen's face.</summary>
    public void OnButtonDetail() => UIManager.ShowPanel<ReadingDetailPanel>(ReadingDetailPanel.NAME)?.Follow(this);

    /// <summary>Stores the current reading in the log, after asking for a note.</summary>
    public void OnButtonRecord() => UIManager.ShowPanel<LogNotePanel>(LogNotePanel.NAME)?.Follow(this);

    public virtual void OnButtonCam()
    {
        if (webCam == null) return;
        if (webCam.IsPlaying()) webCam.Stop();
        else webCam.Play();
    }

    /// <summary>From API level 33 saving to the pictures folder needs no storage permission.</summary>
    public virtual void OnButtonShot()
    {
        if (PlatformUtils.CommC2PInt("get_api", 0, "") > 32)
        {
            StartCoroutine(CaptureScreen());
            return;
        }
        var panel = UIManager.ShowPanel<PermissionPanel>();
        if (panel == null) return;
        panel.SetText(Global.Lang(ScreenshotMediaRequests.PermissionText));
        panel.SetItem(ScreenshotMediaRequests.StoragePermission, () => StartCoroutine(CaptureAfterPanel(panel)));
    }

    /// <summary>A granted panel goes at the end of a frame; capturing while it is drawn would keep its shade in the picture.</summary>
    System.Collections.IEnumerator CaptureAfterPanel(BasePanel panel)
    {
        while (!panel.IsDestroyed) yield return null;
        StartCoroutine(CaptureScreen());
    }

    /// <summary>
    /// The bar goes for two frames: the first frame is drawn without it and captured at its end,
    /// the copy to the gallery is asked for at the end of the second, and the bar comes back.
    /// </summary>
    public System.Collections.IEnumerator CaptureScreen()
    {
        panelBarEx?.SetActive(false);
        yield return new WaitForEndOfFrame();

        var picture = ScreenCapture.CaptureScreenshotAsTexture();
        var png = picture.EncodeToPng();
        FileUtils.HintDirectory("temp");
        string path = FileManager.GetTempPath(ScreenshotMediaRequests.TEMP_NAME);
        FileUtils.WriteByteToFile(png, path);
        picture.Destroy();
        yield return new WaitForEndOfFrame();

        SaveMedia(path, "png");
        panelBarEx?.SetActive(true);
    }

    public static int CheckPubDir(string pub, bool mkdir) =>
        PlatformUtils.CommC2PInt("check_pub_dir", 0, ScreenshotMediaRequests.DirRequest(pub, mkdir).ToString());

    public static void SaveMedia(string path, string suffix)
    {
        if (GApp.PLATFORM == "Android" && CheckPubDir(ScreenshotMediaRequests.PUB_DIR, true) == 0)
        {
            UIManager.ShowFloat(Global.Lang(ScreenshotMediaRequests.NoPubDirTip), "FloatTips");
            return;
        }
        int result = PlatformUtils.CommC2PInt("save_media", 0, ScreenshotMediaRequests.MediaRequest(path, suffix, DateTime.Now).ToString());
        var tip = ScreenshotMediaRequests.TipFor(result);
        if (tip != null) UIManager.ShowFloat(tip, "FloatTips");
    }

    public void ScaleGestureExecuted(Gesture gesture)
    {
        if (gesture is ScaleGesture g) mPlayer?.ScaleGestureExecuted(g);
    }

    public void RotateGestureExecuted(Gesture gesture)
    {
        if (gesture is OneTouchRotateGesture g) mPlayer?.RotateGestureExecuted(g);
    }

    public void PanGestureExecuted(Gesture gesture)
    {
        if (gesture is PanGesture g) mPlayer?.PanGestureExecuted(g);
    }

    public void OnOptAutoHandler(object? val_old, object? val_new, bool first)
    {
        bool v = val_new is true;
        mPlayer?.SetAuto(v);
        objectLine?.SetActive(!v);
        UpdateInfoEx();
    }

    public void OnOptLockHandler(object? val_old, object? val_new, bool first)
    {
        bool v = val_new is true;
        if (imageLock != null) imageLock.Sprite = v ? spriteBeLock : spriteUnLock;
        if (imageLockBK != null) imageLockBK.Color = v ? new Color(1, 0, 0, 1) : new Color(0, 1, 0, 1);
        if (RotateScript != null) RotateScript.Enabled = !v && !mHold;
    }

    public static void OnValOffsetHandler(object? val_old, object? val_new, bool first) { }

    public void OnOptOffsetHandler(object? val_old, object? val_new, bool first)
    {
        panelInfoEx?.SetActive(val_new is true);
        UpdateInfoEx();
    }

    public void OnOptAlphaHandler(object? val_old, object? val_new, bool first)
    {
        int v = val_new is int i ? i : 100;
        foreach (var g in canvasGroups) g.Alpha = v / 100f;
    }

    public void OnMoutainSizeHandler(object? val_old, object? val_new, bool first)
    {
        int v = val_new is int i ? i : 45;
        strMoutainSize = string.Format(CultureInfo.InvariantCulture, "<size={0}>", (int)MathF.Floor(v * 0.75f));
        if (textDegreeUp != null) textDegreeUp.FontSize = v;
        if (textDegreeDn != null) textDegreeDn.FontSize = v;
    }

    public void OnStyleHandler(object? val_old, object? val_new, bool first)
    {
        GDebug.LogFormat("OnStyleHandler:{0}", val_new);
        UpdateUI(first);
    }
}
