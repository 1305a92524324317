using System.Globalization;

namespace GyrodialApp;

/// <summary>
/// The camera background behind the compass face: asks for the camera, picks the device (asking
/// the user when there are several), and every frame fits, turns and mirrors the image so it shows
/// upright, undistorted and letterboxed inside this element's rectangle.
/// </summary>
public class WebCamUI : BaseUI
{
    public const string CameraPermission = "android.permission.CAMERA";
    public const string PermissionText = "摄像头权限使用说明：\n用于拍摄实景显示功能。";
    public const string NoCameraTip = "请检查是否授权摄像头权限后再重试";
    public const string NoDeviceText = "没有找到摄像头。\n可以用图片（如平面图）作背景：\n点【打开图片】选择，\n或把图片拖到窗口上。";

    public RawImage? rawImage;
    public SceneObject? objectCam;
    public Image? imageCam;
    public Sprite?[] spriteCams = new Sprite?[2];
    public Text? textDebug;
    public WebCamTexture? camTexture;

    /// <summary>A turn of the shown image by hand in degrees, counter-clockwise (a floor plan turned to north up).</summary>
    public float PictureTurn;

    protected override void Start()
    {
        base.Start();
        ShowPreview(false);
    }

    protected override void OnDestroy()
    {
        Stop();
        base.OnDestroy();
    }

    public bool IsPlaying() => camTexture != null && camTexture.IsPlaying;

    /// <summary>
    /// Asks for the camera permission; the device sequence continues once it is granted. With no
    /// device at all there is nothing to ask for: the user hears so, and how to use a picture instead.
    /// A permission the host already grants opens no panel, so none flashes for a frame.
    /// </summary>
    public void Play()
    {
        if (WebCamTexture.Devices.Length == 0)
        {
            NoDevice();
            return;
        }
        if (PlatformUtils.CommC2PInt("check_permission", 0, CameraPermission) == 1)
        {
            SelectDevice();
            return;
        }
        var panel = UIManager.ShowPanel<PermissionPanel>();
        if (panel == null)
        {
            Log.Warning("WebCamUI: no scene to ask for the camera permission in");
            return;
        }
        panel.SetText(Global.Lang(PermissionText));
        panel.SetItem(CameraPermission, SelectDevice);
    }

    /// <summary>No camera: offers the picture chooser instead.</summary>
    public void NoDevice()
    {
        var panel = UIManager.ShowPanel<ConfirmPanel>();
        if (panel == null) return;
        panel.SetText(Global.Lang(NoDeviceText));
        panel.SetOK(Global.Lang("打开图片"), () => PlanChooser.Open(GetComponent<PictureBackground>()));
    }

    public void Stop()
    {
        camTexture?.Stop();
        ShowPreview(false);
    }

    public void ShowPreview(bool show)
    {
        if (rawImage != null) rawImage.Enabled = show;
        if (imageCam != null && spriteCams.Length > 1) imageCam.Sprite = show ? spriteCams[1] : spriteCams[0];
    }

    public void SelectDevice()
    {
        var devices = WebCamTexture.Devices;
        if (devices.Length == 0)
        {
            UIManager.ShowFloat(NoCameraTip, "FloatTips");
            return;
        }
        if (devices.Length == 1)
        {
            StartDevice(devices[0].Name);
            return;
        }
        UIManager.ShowPanel<SelectCamPanel>()?.SetItem(StartDevice);
    }

    public void StartDevice(string deviceName)
    {
        var size = RectTransform?.Rect.Size ?? Vector2.Zero;
        // A camera already running gives way to the new one.
        camTexture?.Stop();
        camTexture = new WebCamTexture(deviceName, (int)size.X, (int)size.Y);
        GDebug.LogFormat("Screen:{0}", string.Format(CultureInfo.InvariantCulture, "({0}, {1})", size.X, size.Y));
        if (rawImage != null) rawImage.Texture = camTexture.Texture;
        camTexture.Play();
        if (!camTexture.IsPlaying)
        {
            // An unknown or failing device: say so instead of showing an empty picture.
            UIManager.ShowFloat(NoCameraTip, "FloatTips");
            ShowPreview(false);
            return;
        }
        UpdateCam();
        ShowPreview(true);
    }

    protected override void Update()
    {
        if (camTexture != null && camTexture.IsPlaying) UpdateCam();
    }

    /// <summary>Fits the delivered image inside the requested rectangle, then turns and mirrors it upright.</summary>
    public void UpdateCam()
    {
        if (camTexture == null || rawImage?.RectTransform == null) return;
        int a = camTexture.VideoRotationAngle;
        float rw = camTexture.RequestedWidth, rh = camTexture.RequestedHeight;
        float tw = camTexture.Width, th = camTexture.Height;
        if (rw <= 0 || rh <= 0 || tw <= 0 || th <= 0) return;
        bool upright = (-a / 90) % 2 == 0;
        float d = upright ? tw / th : th / tw;
        float width, height;
        if (rw / rh >= d)
        {
            width = d * rh;
            height = rh;
        }
        else
        {
            width = rw;
            height = rw / d;
        }
        var rt = rawImage.RectTransform;
        rt.SizeDelta = upright ? new Vector2(width, height) : new Vector2(height, width);
        rt.RotationZ = -a + PictureTurn;
        rt.LocalScale = camTexture.VideoVerticallyMirrored ? new Vector3(1, -1, 1) : Vector3.One;
        ShowAtScreenSize(rt);
        if (textDebug != null && textDebug.SceneObject.ActiveInHierarchy)
            textDebug.Value = string.Format(CultureInfo.InvariantCulture, "{0} {1}×{2} ∠{3}", camTexture.DeviceName, tw, th, a);
    }

    /// <summary>
    /// Shows the camera's own copy at the on-screen size when the picture is shown smaller than its
    /// frames and upright: the copy is made where each frame arrives, so this thread neither shrinks
    /// nor uploads the pixels the screen cannot show. The whole frame stays in the camera texture.
    /// </summary>
    void ShowAtScreenSize(RectTransform rt)
    {
        if (camTexture == null || rawImage == null) return;
        var m = rt.WorldMatrix;
        var r = rt.Rect;
        // Turned by anything but a half turn, pixels do not map to pixels.
        bool upright = MathF.Abs(m.M12) < 1e-4f && MathF.Abs(m.M21) < 1e-4f;
        float w = MathF.Abs(r.Width * m.M11), h = MathF.Abs(r.Height * m.M22);
        int sw = (int)MathF.Round(w), sh = (int)MathF.Round(h);
        bool smaller = upright && sw > 0 && sh > 0 && sw <= camTexture.Width && sh <= camTexture.Height
            && (sw < camTexture.Width || sh < camTexture.Height);
        camTexture.ShowAt(smaller ? sw : 0, smaller ? sh : 0);
        var shown = camTexture.ShownTexture;
        bool useShown = smaller && camTexture.ShownIsCurrent && shown.Width == sw && shown.Height == sh;
        if (useShown)
        {
            // Each texel on one whole pixel: nearest sampling draws what bilinear would, on the rasteriser's faster path.
            var at = rt.WorldBounds;
            shown.Smooth = !(Whole(w) && Whole(h) && Whole(at.X) && Whole(at.Y));
        }
        var texture = useShown ? shown : camTexture.Texture;
        if (rawImage.Texture != texture) rawImage.Texture = texture;
    }

    static bool Whole(float v) => MathF.Abs(v - MathF.Round(v)) < 0.01f;
}
