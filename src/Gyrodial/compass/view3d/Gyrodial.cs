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

    public Camera3D? camera3d;
    public Transform3D? tranformParent;
    public Transform3D? tranformCompass;
    public Transform3D? tranformCursor;
    public MeshRenderer? meshRenderCompass;
    public Transform3D[] transformNeedles = [];
    public SceneObject? objectRedNeedle;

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
        picture.Name = "Face";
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

    public void SetRollAndPitch(float roll, float pitch)
    {
        if (tranformParent != null) tranformParent.LocalEulerAngles = new Vector3(pitch, 0, -roll);
    }

    protected override void OnDestroy()
    {
        face?.Destroy();
        face = null;
        base.OnDestroy();
    }
}
