namespace GyrodialApp;

/// <summary>The compass view the screen drives: the flat face or the 3D disc.</summary>
public class Player : Component
{
    Compass? _compass;

    protected Compass mCompass => _compass ??= Global.GetMember<Compass>()
        ?? throw new InvalidOperationException("the Compass member is not registered (Game has not started)");

    public virtual void Init() { }

    public virtual void SetAuto(bool auto) { }

    /// <summary>Back to the centre: the stored position becomes (0, 0).</summary>
    public virtual Vector2 ResetCenter()
    {
        mCompass.XPos.Write(0f);
        mCompass.YPos.Write(0f, true);
        return Vector2.Zero;
    }

    public virtual void LoadImage(ref byte[] data) { }

    /// <summary>
    /// Takes a rendered face picture and owns it from here. A view that reads pictures only as
    /// bytes gets them PNG-encoded through <see cref="LoadImage"/>; the flat and 3D views take the
    /// picture as it is and skip the encoding and decoding.
    /// </summary>
    public virtual void LoadPicture(Texture2D picture)
    {
        var png = picture.EncodeToPng();
        picture.Destroy();
        LoadImage(ref png);
    }

    public virtual void ReleaseImage() { }

    public virtual float GetCompassDegree() => 0f;

    public virtual void UpdateCompass(float rotation, float roll, float pitch) { }

    /// <summary>Turns the face by hand by <paramref name="degrees"/> (the keyboard's way of the rotate gesture).</summary>
    public virtual void TurnCompass(float degrees) { }

    public virtual void ScaleGestureExecuted(ScaleGesture gesture) { }

    public virtual void RotateGestureExecuted(OneTouchRotateGesture gesture) { }

    public virtual void PanGestureExecuted(PanGesture gesture) { }
}
