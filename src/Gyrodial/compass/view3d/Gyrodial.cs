namespace GyrodialApp;

/// <summary>
/// The 3D compass: a disc under a tilt node, with its heading cursor, needles and the red
/// facing needle of manual mode. Angles go in negated, so that seen from above the disc turns
/// the same way as the flat face for a rising angle.
/// </summary>
public class Gyrodial : Component
{
    /// <summary>The face width the needles are modelled for, and their scale at that width.</summary>
    public const float NeedleReferenceWidth = 609f, NeedleReferenceScale = 0.38f;

    /// <summary>Width of the empty picture a face that does not decode leaves behind.</summary>
    public const int EmptyFaceWidth = (int)FaceBuilder.Size;

    /// <summary>The most the disc tilts either way: a hand-held instrument, never turned past its edge.</summary>
    public const float MaxTilt = 60f;

    /// <summary>The tilt at which the level's bubble reaches the edge of its vial.</summary>
    public const float BubbleFullTilt = 30f;

    public Camera3D? camera3d;
    public Transform3D? tranformParent;
    public Transform3D? tranformCompass;
    public Transform3D? tranformCursor;
    public MeshRenderer? meshRenderCompass;
    public Transform3D[] transformNeedles = [];
    public SceneObject? objectRedNeedle;

    /// <summary>The heaven pool on the disc (floor and 海底线), modelled for a pool of radius 1 at the disc's top.</summary>
    public Transform3D? transformPool;
    /// <summary>The pool's glass, fixed to the tilt node over the needle, modelled for radius 1.</summary>
    public Transform3D? transformGlass;
    /// <summary>The needle's own model inside the node <see cref="transformNeedles"/> scales, modelled for a pool of radius 1.</summary>
    public Transform3D? transformNeedleBody;
    /// <summary>Height of the disc's face above the tilt node's origin.</summary>
    public float faceTop;
    /// <summary>The level's bubble, and how far from the vial's centre it may go.</summary>
    public Transform3D? transformBubble;
    public Vector3 bubbleCentre;
    public float bubbleTravel;

    Texture2D? face;

    public float cursor
    {
        set
        {
            if (tranformCursor != null) tranformCursor.LocalEulerAngles = new Vector3(0, -value, 0);
        }
    }

    /// <summary>Reads back in −360 to 0 (the turn is stored in 0 to 360 and negated).</summary>
    public float degree
    {
        // 0 − y rather than −y: no turn reads 0, not −0, which the texts would print as "-0.0".
        get => tranformCompass == null ? 0f : 0f - tranformCompass.LocalEulerAngles.Y;
        set
        {
            if (tranformCompass != null) tranformCompass.LocalEulerAngles = new Vector3(0, -value, 0);
        }
    }

    public float scale
    {
        get => tranformParent == null ? 0.5f : tranformParent.LocalScale.X * 0.5f;
        set
        {
            if (tranformParent != null) tranformParent.LocalScale = new Vector3(2 * value, 2 * value, 2 * value);
        }
    }

    public Vector2 position
    {
        get
        {
            var p = Node.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            var t = Node;
            t.LocalPosition = new Vector3(value.X, value.Y, t.LocalPosition.Z);
        }
    }

    /// <summary>The face picture on the disc, or none before the first load.</summary>
    public Texture2D? FaceTexture => face;

    Transform3D Node => GetComponent<Transform3D>() ?? SceneObject.AddComponent<Transform3D>();

    public void SetAuto(bool isAuto) => objectRedNeedle?.SetActive(!isAuto);

    public void LoadImage(ref byte[] data)
    {
        var picture = Texture2D.Decode(data, out var error);
        if (picture == null)
        {
            GDebug.LogFormat("Gyrodial.LoadImage: the face does not decode ({0})", error);
            Log.Warning("face picture does not decode: " + error);
            picture = new Texture2D(EmptyFaceWidth, 1);
        }
        LoadPicture(picture);
    }

    /// <summary>Lays a face picture on the disc; the disc owns it from here.</summary>
    public void LoadPicture(Texture2D picture)
    {
        picture.Name = "Face";
        // Seen at a slant: mipmaps with the sharpest filtering there is.
        picture.Mipmaps = true;
        picture.Anisotropy = 16;
        float k = NeedleReferenceWidth / picture.Width * NeedleReferenceScale;
        foreach (var needle in transformNeedles)
            if (needle != null) needle.LocalScale = new Vector3(k, k, k);
        if (meshRenderCompass != null) meshRenderCompass.Material.MainTexture = picture;
        // The previous face is ours alone; free its pixels and its upload.
        if (face != null && !ReferenceEquals(face, picture)) face.Destroy();
        face = picture;
    }

    public void LoadResImage(CompassConfig config)
    {
        var data = Resources.LoadBytes(FaceScript.Picture(config.res));
        if (data == null)
        {
            GDebug.LogFormat("Gyrodial.LoadResImage: face picture Items/{0} is missing", config.res);
            data = [];
        }
        else
        {
            Code.v(data);
        }
        LoadImage(ref data);
    }

    /// <summary>
    /// Tilts the disc, each angle held to ±<see cref="MaxTilt"/>, and lets the bubble find the high side.
    /// Seen from the camera's height, a full tilt away from the viewer would stand the face on its
    /// edge; there the tilt stops short, keeping the face at least <see cref="MinFaceView"/> from edge-on.
    /// </summary>
    public void SetRollAndPitch(float roll, float pitch)
    {
        if (tranformParent == null) return;
        pitch = Math.Clamp(float.IsFinite(pitch) ? pitch : 0, -MaxTilt, MaxTilt);
        roll = Math.Clamp(float.IsFinite(roll) ? roll : 0, -MaxTilt, MaxTilt);
        tranformParent.LocalEulerAngles = new Vector3(pitch, 0, -roll);
        if (!FaceSeen())
        {
            // The largest share of the tilt that still shows the face; the way it leans is kept.
            float lo = 0, hi = 1;
            for (int i = 0; i < 12; i++)
            {
                float mid = (lo + hi) / 2;
                tranformParent.LocalEulerAngles = new Vector3(pitch * mid, 0, -roll * mid);
                if (FaceSeen()) lo = mid;
                else hi = mid;
            }
            tranformParent.LocalEulerAngles = new Vector3(pitch * lo, 0, -roll * lo);
        }
        if (transformBubble == null) return;
        // Gravity as the tilted plate feels it; the bubble rises against its pull along the plate.
        var down = Vector3.Transform(-Vector3.UnitY, Quaternion.Inverse(tranformParent.LocalRotation));
        var along = new Vector2(-down.X, -down.Z);
        float lean = along.Length();
        var offset = lean > 1e-6f ? along / lean * (bubbleTravel * MathF.Min(1, lean / MathF.Sin(BubbleFullTilt * MathF.PI / 180))) : Vector2.Zero;
        transformBubble.LocalPosition = bubbleCentre + new Vector3(offset.X, 0, offset.Y);
    }

    /// <summary>How close to edge-on (degrees) the camera may see the face.</summary>
    public const float MinFaceView = 20f;

    bool FaceSeen()
    {
        if (camera3d == null || tranformParent == null) return true;
        var normal = Vector3.Transform(Vector3.UnitY, tranformParent.Rotation);
        var toCamera = camera3d.Transform.Position - tranformParent.Position;
        if (toCamera.LengthSquared() < 1e-9f) return true;
        return Vector3.Dot(normal, Vector3.Normalize(toCamera)) >= MathF.Sin(MinFaceView * MathF.PI / 180);
    }

    /// <summary>Radius of the heaven pool in the tilt node's units, as last set.</summary>
    public float PoolRadius { get; private set; }

    /// <summary>
    /// Sizes the pool, its glass and the needle to the face's heaven pool, given as a fraction of
    /// the face's width, so the needle lies in the pool whatever rings the face has around it.
    /// </summary>
    public void SetPool(float fractionOfFace)
    {
        if (tranformCompass == null || !(fractionOfFace > 0)) return;
        float disc = tranformCompass.LocalScale.X;
        float r = fractionOfFace * disc;
        PoolRadius = r;
        if (transformPool != null)
        {
            // The disc node is scaled to the disc's width: its children measure in widths.
            transformPool.LocalScale = new Vector3(r / disc, r / disc, r / disc);
            transformPool.LocalPosition = new Vector3(0, faceTop / disc, 0);
        }
        if (transformGlass != null)
        {
            transformGlass.LocalScale = new Vector3(r, r, r);
            transformGlass.LocalPosition = new Vector3(0, faceTop, 0);
        }
        foreach (var needle in transformNeedles)
            if (needle != null) needle.LocalPosition = new Vector3(0, faceTop + NeedleHeight * r, 0);
        if (transformNeedleBody != null && transformNeedles.Length > 0 && transformNeedles[0] is { } n && n.LocalScale.X > 0)
        {
            float s = r / n.LocalScale.X;
            transformNeedleBody.LocalScale = new Vector3(s, s, s);
        }
    }

    /// <summary>The needle floats this far (in pool radii) above the face, over the pool's floor and under its glass.</summary>
    public const float NeedleHeight = 0.2f;

    protected override void OnDestroy()
    {
        face?.Destroy();
        face = null;
        base.OnDestroy();
    }
}
