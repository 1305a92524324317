/*
 * Shows the compass face as a canvas image and lets gestures turn, move and scale it. Loading a
 * picture goes through ShowFace, which also restores the stored position and scale from mCompass;
 * UpdateCompass moves the cursor and level, and turns the face only in unlocked automatic mode.
 * Gestures record starting values at Began and apply changes during Executing; at Ended, scale and
 * position are stored, the face's angle is not. A rotation may instead turn the plan, and a pan
 * the facing line; that choice is made at Began and held until the gesture ends.
 */
namespace GyrodialApp;

/// <summary>The flat view: the face picture on the canvas, turned, moved and scaled, with cursor, level and crosshair.</summary>
public class Player2D : Player
{
    public const float MinScale = 0.2f, MaxScale = 5f;

    public RectTransform? transformParent;
    public RectTransform? transformCompass;
    public RectTransform? transformCursor;
    public RectTransform? transformMotion;
    public RectTransform? transformCross;
    public RectTransform? transformInst;
    public Image? imageCompass;
    /// <summary>
    /// Running scale of the pinch: taken from the face at Began, multiplied by each step, stored at
    /// Ended.
    /// </summary>
    public float CompassStartScale = 1f;
    public float CompassStartDegree;
    public float OffsetDegree;
    public Vector2 CompassStartPos = Vector2.Zero;
    /// <summary>
    /// Held in canvas units, since ToCanvas converts the press before it is kept.
    /// </summary>
    public Vector2 ScreenStartPos = Vector2.Zero;

    /// <summary>How near the facing line's end a press must be to turn the line, in screen pixels.</summary>
    public const float LineGrip = 44f;

    /// <summary>
    /// Latched at Began and cleared at Ended or Cancelled, so one gesture keeps its target even
    /// when the finger leaves the plan or the line's end.
    /// </summary>
    bool turningPlan, turningLine;

    /// <summary>
    /// Null when any link of the chain is missing; a rotation then turns the face.
    /// </summary>
    PlanWorkbench? Workbench => GetComponent<PlayerScreen>()?.webCam?.GetComponent<PlanWorkbench>();

    /// <summary>The facing line of manual mode, while it is shown.</summary>
    RectTransform? FacingLine => GetComponent<PlayerScreen>()?.objectLine is { ActiveInHierarchy: true } line ? line.RectTransform : null;

    public override void Init() => transformParent?.SceneObject.SetActive(true);

    public override Vector2 ResetCenter()
    {
        base.ResetCenter();
        if (transformParent != null) transformParent.AnchoredPosition = Vector2.Zero;
        return Vector2.Zero;
    }

    public override void LoadImage(ref byte[] data) => ShowFace(UIManager.CreateSprite(data));

    /// <summary>
    /// The sprite keeps using this texture, so it must stay alive until ReleaseImage destroys it.
    /// </summary>
    public override void LoadPicture(Texture2D picture) => ShowFace(Sprite.Create(picture));

    void ShowFace(Sprite? sprite)
    {
        // Without a sprite the current picture stays, but the position and scale below are still
        // restored.
        if (imageCompass != null && sprite != null)
        {
            imageCompass.Sprite = sprite;
            imageCompass.SetNativeSize();
            imageCompass.Enabled = true;
        }
        if (transformCross != null && transformInst != null) transformCross.SizeDelta = transformInst.Rect.Size * 1.5f;
        if (transformParent != null)
        {
            transformParent.AnchoredPosition = new Vector2(mCompass.XPos.Get(), mCompass.YPos.Get());
            float s = mCompass.Scale.Get();
            transformParent.LocalScale = new Vector3(s, s, 1);
        }
    }

    public override void ReleaseImage()
    {
        if (imageCompass == null) return;
        // The texture is reached through the sprite, so it has to be destroyed before the
        // reference is dropped.
        imageCompass.Sprite?.Texture.Destroy();
        imageCompass.Sprite = null;
        imageCompass.Enabled = false;
    }

    public override void UpdateCompass(float rotation, float roll, float pitch)
    {
        if (transformCursor != null) transformCursor.RotationZ = rotation;
        if (transformMotion != null) transformMotion.AnchoredPosition = new Vector2(roll, pitch);
        // The cursor always follows the sensor, but a locked or manual face keeps its angle, which
        // is what GetCompassDegree reads.
        if (!mCompass.OptLock.Get() && mCompass.OptAuto.Get() && transformCompass != null) transformCompass.RotationZ = rotation;
    }

    public override void TurnCompass(float degrees)
    {
        if (transformCompass != null) transformCompass.RotationZ = Compass.CalcAngle(transformCompass.LocalEulerAngles.Z + degrees);
    }

    /// <summary>The face degree the reading is of: where the facing line points, straight up when it is not shown.</summary>
    public override float GetCompassDegree() =>
        PlanGeometry.FacingDegree(transformCompass?.LocalEulerAngles.Z ?? 0f, FacingLine?.RotationZ ?? 0f);

    public override void ScaleGestureExecuted(ScaleGesture gesture)
    {
        if (transformParent == null) return;
        switch (gesture.State)
        {
            case GestureState.Began:
                CompassStartScale = transformParent.LocalScale.X;
                break;
            case GestureState.Executing:
                // Clamping the running value itself means overshoot is not remembered: 4 × 1.5
                // stops at 5, and a following step of 0.5 gives 2.5 at once.
                CompassStartScale = Math.Clamp(CompassStartScale * gesture.DeltaScale, MinScale, MaxScale);
                transformParent.LocalScale = new Vector3(CompassStartScale, CompassStartScale, 1);
                break;
            case GestureState.Ended:
                mCompass.Scale.Write(CompassStartScale, true);
                break;
        }
    }

    public override void RotateGestureExecuted(OneTouchRotateGesture gesture)
    {
        if (transformCompass == null) return;
        if (gesture.State == GestureState.Began)
        {
            var planCentre = Vector2.Zero;
            // The workbench decides from the press point whether the plan is taken, and gives the
            // centre to turn it about.
            turningPlan = Workbench?.BeginPlanTurn(gesture.StartScreenPosition, out planCentre) == true;
            if (turningPlan)
            {
                gesture.Anchor = planCentre;
                return;
            }
        }
        if (turningPlan)
        {
            if (gesture.State == GestureState.Executing) Workbench?.TurnPlan(gesture.DeltaRotation);
            else if (gesture.State is GestureState.Ended or GestureState.Cancelled) turningPlan = false;
            // Leaving here keeps a plan turn from also turning the face.
            return;
        }
        switch (gesture.State)
        {
            case GestureState.Began:
                gesture.Anchor = transformCompass.Position;
                CompassStartDegree = transformCompass.LocalEulerAngles.Z;
                OffsetDegree = 0;
                break;
            case GestureState.Executing:
                // Steps are summed and added to the starting angle: from 30°, steps of 5 and 3
                // give 38°.
                OffsetDegree += gesture.DeltaRotation;
                transformCompass.RotationZ = CompassStartDegree + OffsetDegree;
                break;
        }
    }

    public override void PanGestureExecuted(PanGesture gesture)
    {
        if (transformParent == null) return;
        // Tested only at the press, so a pan that starts elsewhere and crosses the line's end
        // still moves the face.
        if (gesture.State == GestureState.Began) turningLine = GripsLineEnd(gesture.StartScreenPosition);
        if (turningLine)
        {
            // Dragging the facing line's end turns the line toward the door; the face stays.
            var line = FacingLine;
            if (line != null && gesture.State is GestureState.Began or GestureState.Executing)
                line.RotationZ = PlanGeometry.TurnTowards(line.Position, gesture.ScreenPosition);
            if (gesture.State is GestureState.Ended or GestureState.Cancelled) turningLine = false;
            // Also skips the Ended case below, so turning the line stores no position.
            return;
        }
        switch (gesture.State)
        {
            case GestureState.Began:
                CompassStartPos = transformParent.AnchoredPosition;
                ScreenStartPos = ToCanvas(gesture.ScreenPosition);
                break;
            case GestureState.Executing:
                // Both points are in canvas units, so the face keeps pace with the finger whatever
                // the canvas scale.
                transformParent.AnchoredPosition = CompassStartPos + (ToCanvas(gesture.ScreenPosition) - ScreenStartPos);
                break;
            case GestureState.Ended:
                var p = transformParent.AnchoredPosition;
                float x = p.X, y = p.Y;
                // Snaps the face to the middle sideways only: at a screen width of 1080, x = 100
                // becomes 0 while 108 stays, and y is kept as dropped.
                if (MathF.Abs(x) < Graphics.Device.ScreenWidth / 10f)
                {
                    x = 0;
                    transformParent.AnchoredPosition = new Vector2(0, y);
                }
                mCompass.XPos.Write(x);
                mCompass.YPos.Write(y, true);
                break;
        }
    }

    /// <summary>Whether a press at <paramref name="screen"/> takes the facing line by its end (the pointer).</summary>
    bool GripsLineEnd(Vector2 screen)
    {
        var line = FacingLine;
        if (line == null) return false;
        // The point lies 40 local units beyond the line's top edge and turns with the line; it is
        // converted to the screen because LineGrip is in pixels.
        var end = line.LocalToScreen(new Vector2(0, line.Rect.YMax + 40));
        return Vector2.Distance(end, screen) <= LineGrip;
    }

    /// <summary>A screen point in the root canvas's local units.</summary>
    static Vector2 ToCanvas(Vector2 screen)
    {
        var root = UISystem.instance.GetCanvas()?.RectTransform;
        // With no canvas, or when the conversion fails, the screen point is returned unchanged and
        // drags are measured in pixels.
        return root != null && root.ScreenToLocal(screen, out var local) ? local : screen;
    }
}
