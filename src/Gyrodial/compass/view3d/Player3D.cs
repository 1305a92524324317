/*
 * Drives the 3D disc from the same calls the Player base class defines for loading faces, turning,
 * tilting and gestures. Init must run before anything is visible: it creates the render texture,
 * shows it in the raw image and places the camera so that one scene unit matches one canvas unit
 * at the disc. Loading a face goes through Gyrodial and then PlaceDisc, which brings back the
 * saved position and scale. Gestures move the disc directly while they run, and pan and pinch
 * store their result in the compass settings when they end.
 */
namespace GyrodialApp;

/// <summary>
/// The 3D view: renders the disc scene into a picture the size of the UI, shown by a raw image on
/// the canvas, and maps the screen's turn, tilt, gestures and 3D settings onto <see cref="Gyrodial"/>.
/// The 3D scene's units are canvas units on the plane of the disc's centre, so a pan moves the disc
/// with the finger.
/// </summary>
public class Player3D : Player
{
    public const float MinScale = 0.2f, MaxScale = 5f;

    public Gyrodial? mGyrodial;
    public RawImage? rawImage3D;
    /// <summary>
    /// The running scale of a pinch, not just its start: it is multiplied and clamped at every
    /// step, and is the value saved at the end.
    /// </summary>
    public float CompassStartScale = 1f;
    public float CompassStartDegree;
    public float OffsetDegree;
    public Vector2 CompassStartPos = Vector2.Zero;
    public Vector3 ScreenStartPos = Vector3.Zero;

    /// <summary>
    /// Owned here: replaced when Init runs again and destroyed in OnDestroy.
    /// </summary>
    RenderTexture? target;

    /// <summary>The picture the 3D camera renders into, once <see cref="Init"/> has run.</summary>
    public RenderTexture? Target => target;

    public override void Init()
    {
        if (rawImage3D == null) return;
        rawImage3D.SceneObject.SetActive(true);
        // The size falls back to the app's screen size if the scene is not a BaseScene, and is
        // held to at least 1 by 1 for the texture.
        var ui = (UISystem.instance.GetScene() as BaseScene)?.GetUISize() ?? new Vector2(GApp.SCR_W, GApp.SCR_H);
        int w = Math.Max(1, (int)ui.X), h = Math.Max(1, (int)ui.Y);
        target?.Destroy();
        target = new RenderTexture(w, h, 24);
        var rt = rawImage3D.RectTransform;
        if (rt != null)
        {
            // With both anchors on one point, SizeDelta is the image's actual size rather than an
            // offset from its parent's.
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = new Vector2(w, h);
        }
        rawImage3D.Texture = target;
        var camera = mGyrodial?.camera3d;
        if (camera == null) return;
        camera.TargetTexture = target;
        FitCamera(camera, h);
    }

    /// <summary>Backs the camera off along its view axis until the disc's plane shows <paramref name="height"/> units top to bottom.</summary>
    static void FitCamera(Camera3D camera, float height)
    {
        var t = camera.Transform;
        // Half the height over the tangent of half the field of view; PI / 360 halves the angle
        // and turns it into radians at once. A height of 1000 with a 60 degree view gives 500 /
        // 0.577, about 866. The clip planes follow the distance, here about 217 and 3464, so the
        // disc stays between them at any UI size.
        float distance = height / 2f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        t.LocalPosition = -t.Forward * distance;
        camera.NearClipPlane = distance / 4f;
        camera.FarClipPlane = distance * 4f;
    }

    public override void SetAuto(bool isAuto) => mGyrodial?.SetAuto(isAuto);

    /// <summary>The heaven pool's radius of a style's face, in face pixels.</summary>
    public static float PoolRadiusOf(CompassStyle style) => style switch
    {
        CompassStyle.Simple => SimpleFace.PoolRadius,
        CompassStyle.Default => DefaultFace.PoolRadius,
        CompassStyle.Black => BlackFace.PoolRadius,
        CompassStyle.Standard => StandardFace.PoolRadius,
        CompassStyle.Y3S5Classic => Y3S5ClassicFace.PoolRadius,
        CompassStyle.H3S5Classic => H3S5ClassicFace.PoolRadius,
        _ => DefaultFace.PoolRadius,
    };

    public override Vector2 ResetCenter()
    {
        mCompass.XPos3D.Write(0f);
        mCompass.YPos3D.Write(0f, true);
        if (mGyrodial != null) mGyrodial.position = Vector2.Zero;
        return Vector2.Zero;
    }

    public override void LoadImage(ref byte[] data)
    {
        if (mGyrodial == null) return;
        mGyrodial.LoadImage(ref data);
        // Has to follow the load: loading rescales the needles to the picture's width, and SetPool
        // then sizes the needle body from that scale.
        PlaceDisc();
    }

    public override void LoadPicture(Texture2D picture)
    {
        if (mGyrodial == null)
        {
            // The caller has handed the picture over, and there is no disc to take it, so it is
            // freed here.
            picture.Destroy();
            return;
        }
        mGyrodial.LoadPicture(picture);
        PlaceDisc();
    }

    void PlaceDisc()
    {
        if (mGyrodial == null) return;
        // The pool radius is in face units, so it is divided by the face's nominal size, not by
        // the loaded picture's width; the fraction holds at any picture resolution.
        mGyrodial.SetPool(PoolRadiusOf(mCompass.Style.Get()) / FaceBuilder.Size);
        mGyrodial.position = new Vector2(mCompass.XPos3D.Get(), mCompass.YPos3D.Get());
        mGyrodial.scale = mCompass.Scale3D.Get();
    }

    /// <summary>
    /// Zero or negative, as Gyrodial reads the turn back: a disc set to 90 returns -270, the same
    /// heading. Callers that need an ordinary bearing pass it through Compass.CalcAngle.
    /// </summary>
    public override float GetCompassDegree() => mGyrodial?.degree ?? 0f;

    public override void TurnCompass(float degrees)
    {
        if (mGyrodial != null) mGyrodial.degree = Compass.CalcAngle(Compass.CalcAngle(mGyrodial.degree) + degrees);
    }

    public override void UpdateCompass(float rotation, float roll, float pitch)
    {
        if (mGyrodial == null) return;
        mGyrodial.cursor = rotation;
        mGyrodial.SetRollAndPitch(roll, pitch);
        // The cursor and the tilt follow the sensors in every mode, but the disc itself turns with
        // them only when it is unlocked and in automatic mode.
        if (!mCompass.OptLock.Get() && mCompass.OptAuto.Get()) mGyrodial.degree = rotation;
    }

    public override void ScaleGestureExecuted(ScaleGesture gesture)
    {
        if (mGyrodial == null) return;
        switch (gesture.State)
        {
            case GestureState.Began:
                CompassStartScale = mGyrodial.scale;
                break;
            case GestureState.Executing:
                // DeltaScale is the change since the last step. Clamping the running product lets
                // a pinch respond at once after hitting a limit: 4 * 1.5 is held at 5, and a
                // following 0.9 gives 4.5.
                CompassStartScale = Math.Clamp(CompassStartScale * gesture.DeltaScale, MinScale, MaxScale);
                mGyrodial.scale = CompassStartScale;
                break;
            case GestureState.Ended:
                mCompass.Scale3D.Write(CompassStartScale, true);
                break;
        }
    }

    public override void RotateGestureExecuted(OneTouchRotateGesture gesture)
    {
        if (mGyrodial == null) return;
        switch (gesture.State)
        {
            case GestureState.Began:
                // Turning is measured about the disc's centre on screen; if that can't be found,
                // the gesture keeps the anchor it has.
                if (ScreenPointOfDisc() is Vector2 anchor) gesture.Anchor = anchor;
                CompassStartDegree = mGyrodial.degree;
                OffsetDegree = 0;
                break;
            case GestureState.Executing:
                OffsetDegree += gesture.DeltaRotation;
                // Built from the start angle and the summed turn, not from the angle read back,
                // which wraps within one turn.
                mGyrodial.degree = CompassStartDegree + OffsetDegree;
                break;
        }
    }

    public override void PanGestureExecuted(PanGesture gesture)
    {
        if (mGyrodial == null) return;
        switch (gesture.State)
        {
            case GestureState.Began:
                CompassStartPos = mGyrodial.position;
                ScreenStartPos = ToCanvasPlane(gesture.ScreenPosition);
                break;
            case GestureState.Executing:
                var point = ToCanvasPlane(gesture.ScreenPosition);
                // The offset from the start point is used as it is, because canvas units and scene
                // units match at the disc's plane after FitCamera. A finger 40 units to the right
                // moves the disc 40 units.
                mGyrodial.position = CompassStartPos + new Vector2(point.X - ScreenStartPos.X, point.Y - ScreenStartPos.Y);
                break;
            case GestureState.Ended:
                var p = mGyrodial.position;
                mCompass.XPos3D.Write(p.X);
                mCompass.YPos3D.Write(p.Y, true);
                break;
        }
    }

    /// <summary>Where the centre of the disc is on the screen, in pixels (origin bottom-left).</summary>
    public Vector2? ScreenPointOfDisc()
    {
        var camera = mGyrodial?.camera3d;
        var image = rawImage3D?.RectTransform;
        if (mGyrodial == null || camera == null || image == null || target == null) return null;
        var centre = (mGyrodial.GetComponent<Transform3D>() ?? mGyrodial.SceneObject.AddComponent<Transform3D>()).Position;
        // The viewport runs from 0 to 1 across the picture, so it is stretched over the image's
        // rectangle: 0.5 lands in the middle. The aspect comes from the render texture, which is
        // what the camera draws into.
        var v = camera.WorldToViewportPoint(centre, target.Width / (float)target.Height);
        var r = image.Rect;
        return image.LocalToScreen(new Vector2(r.X + v.X * r.Width, r.Y + v.Y * r.Height));
    }

    /// <summary>A screen point on the plane of the root canvas, in its units (z = 0 on the plane).</summary>
    static Vector3 ToCanvasPlane(Vector2 screen)
    {
        var root = UISystem.instance.GetCanvas()?.RectTransform;
        // Without a root canvas, or if the conversion fails, the raw screen pixels are used.
        var local = root != null && root.ScreenToLocal(screen, out var l) ? l : screen;
        return new Vector3(local, 0);
    }

    protected override void OnDestroy()
    {
        // The camera lets go of the texture before it is destroyed, unless it has since been given
        // another one.
        if (mGyrodial?.camera3d is { } camera && ReferenceEquals(camera.TargetTexture, target)) camera.TargetTexture = null;
        target?.Destroy();
        target = null;
        base.OnDestroy();
    }
}
