using System.Numerics;

namespace Gyrodial.Toolkit;

/// <summary>
/// The placement of a UI element inside its parent's rectangle: anchors, pivot, anchored position,
/// size delta, a z rotation and a scale. Local coordinates have their origin at the pivot, x right, y up.
/// World coordinates of a root canvas are its target's pixels, origin bottom-left.
/// </summary>
public sealed class RectTransform : Component
{
    static int layoutVersion;

    Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f);
    Vector3 anchoredPosition;
    Vector2 sizeDelta = new(100, 100);
    float rotationZ;
    Vector3 localScale = Vector3.One;

    int cachedVersion = -1;
    Rect cachedRect;
    Matrix3x2 cachedLocal, cachedWorld;

    /// <summary>Set by a root canvas: the rectangle and placement it takes on its target.</summary>
    internal Func<(Vector2 size, Vector2 position, float scale)?>? RootPlacement;

    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; MarkDirty(); } }
    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; MarkDirty(); } }
    public Vector2 Pivot { get => pivot; set { pivot = value; MarkDirty(); } }

    public Vector2 AnchoredPosition
    {
        get => new(anchoredPosition.X, anchoredPosition.Y);
        set { anchoredPosition = new Vector3(value, anchoredPosition.Z); MarkDirty(); }
    }

    public Vector3 AnchoredPosition3D { get => anchoredPosition; set { anchoredPosition = value; MarkDirty(); } }

    public Vector2 SizeDelta { get => sizeDelta; set { sizeDelta = value; MarkDirty(); } }

    /// <summary>Rotation about the z axis in degrees, counter-clockwise on screen (y up).</summary>
    public float RotationZ { get => rotationZ; set { rotationZ = value; MarkDirty(); } }

    /// <summary>The rotation as Euler angles; only z is used by the UI.</summary>
    public Vector3 LocalEulerAngles
    {
        get => new(0, 0, Normalize(rotationZ));
        set => RotationZ = value.Z;
    }

    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    void SetOffsets(Vector2 min, Vector2 max)
    {
        sizeDelta = max - min;
        var ap = min + sizeDelta * pivot;
        anchoredPosition = new Vector3(ap, anchoredPosition.Z);
        MarkDirty();
    }

    /// <summary>Makes the element fill its parent exactly (anchors 0..1, offsets zero).</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector3.Zero;
        MarkDirty();
    }

    /// <summary>Sets anchors and pivot to one point of the parent and gives a size.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotAt = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotAt ?? anchor;
        anchoredPosition = new Vector3(position, 0);
        sizeDelta = size;
        MarkDirty();
    }

    public RectTransform? ParentRect => SceneObject.Parent?.RectTransform;

    /// <summary>The element's rectangle in its own local coordinates (origin at the pivot).</summary>
    public Rect Rect
    {
        get
        {
            Refresh();
            return cachedRect;
        }
    }

    /// <summary>Local to parent-local transform (row vectors: p' = p × M).</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            Refresh();
            return cachedLocal;
        }
    }

    /// <summary>Local to world (target pixel) transform.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            Refresh();
            return cachedWorld;
        }
    }

    /// <summary>World position of the pivot.</summary>
    public Vector2 Position => Vector2.Transform(Vector2.Zero, WorldMatrix);

    /// <summary>The product of the scales down to this element (x, y).</summary>
    public Vector2 LossyScale
    {
        get
        {
            var m = WorldMatrix;
            return new Vector2(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
        }
    }

    /// <summary>The four corners in world coordinates: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector2[] GetWorldCorners()
    {
        var r = Rect;
        var m = WorldMatrix;
        return
        [
            Vector2.Transform(new Vector2(r.XMin, r.YMin), m),
            Vector2.Transform(new Vector2(r.XMin, r.YMax), m),
            Vector2.Transform(new Vector2(r.XMax, r.YMax), m),
            Vector2.Transform(new Vector2(r.XMax, r.YMin), m),
        ];
    }

    /// <summary>The axis-aligned bounds of the element in world (pixel) coordinates.</summary>
    public Rect WorldBounds
    {
        get
        {
            // Read while drawing, clipping and raycasting every frame: no corner array.
            var r = Rect;
            var m = WorldMatrix;
            var a = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
            var b = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
            var c = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
            var d = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return Rect.MinMax(min.X, min.Y, max.X, max.Y);
        }
    }

    /// <summary>Converts a screen point (pixels, y up) into this element's local coordinates; false when the transform cannot be inverted.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(WorldMatrix, out var inv))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    public Vector2 LocalToScreen(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocal(screen, out var l) && Rect.Contains(l);

    /// <summary>Any change of placement anywhere invalidates the cached matrices.</summary>
    internal static void MarkDirty() => layoutVersion++;

    internal static void InvalidateAll() => layoutVersion++;

    /// <summary>Makes a UI element: a scene object with a rectangle, under <paramref name="parent"/>.</summary>
    public static RectTransform Create(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent);
        if (parent != null) o.Layer = parent.Layer;
        return o.AddComponent<RectTransform>();
    }

    void Refresh()
    {
        if (cachedVersion == layoutVersion) return;
        var parentRt = ParentRect;
        var root = RootPlacement?.Invoke();
        if (root != null)
        {
            var (size, position, scale) = root.Value;
            cachedRect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
            cachedLocal = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(position);
            cachedWorld = cachedLocal;
        }
        else
        {
            Rect parentRect = parentRt?.Rect ?? new Rect(0, 0, 0, 0);
            var pMin = new Vector2(parentRect.X, parentRect.Y);
            var pSize = new Vector2(parentRect.Width, parentRect.Height);
            var aMin = pMin + pSize * anchorMin;
            var aMax = pMin + pSize * anchorMax;
            var size = aMax - aMin + sizeDelta;
            var pivotPos = aMin + (aMax - aMin) * pivot + new Vector2(anchoredPosition.X, anchoredPosition.Y);
            cachedRect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
            cachedLocal = Matrix3x2.CreateScale(localScale.X, localScale.Y)
                          * Matrix3x2.CreateRotation(rotationZ * MathF.PI / 180f)
                          * Matrix3x2.CreateTranslation(pivotPos);
            cachedWorld = parentRt != null ? cachedLocal * parentRt.WorldMatrix : cachedLocal;
        }
        cachedVersion = layoutVersion;
    }

    internal readonly record struct WorldPlacement(Vector2 Position, float Rotation, Vector2 Scale);

    internal WorldPlacement? CaptureWorld()
    {
        var m = WorldMatrix;
        var pos = Vector2.Transform(Vector2.Zero, m);
        var rot = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        return new WorldPlacement(pos, rot, LossyScale);
    }

    internal void RestoreWorld(WorldPlacement w)
    {
        // Keep the pivot where it was on screen, with the same turn and scale.
        var parentRt = ParentRect;
        MarkDirty();
        if (parentRt == null) return;
        var pm = parentRt.WorldMatrix;
        var pRot = MathF.Atan2(pm.M12, pm.M11) * 180f / MathF.PI;
        var pScale = parentRt.LossyScale;
        rotationZ = w.Rotation - pRot;
        localScale = new Vector3(pScale.X == 0 ? 1 : w.Scale.X / pScale.X, pScale.Y == 0 ? 1 : w.Scale.Y / pScale.Y, localScale.Z);
        MarkDirty();
        if (!parentRt.ScreenToLocal(w.Position, out var inParent)) return;
        var pr = parentRt.Rect;
        var aMin = pr.Position + pr.Size * anchorMin;
        var aMax = pr.Position + pr.Size * anchorMax;
        var ap = inParent - (aMin + (aMax - aMin) * pivot);
        anchoredPosition = new Vector3(ap, anchoredPosition.Z);
        MarkDirty();
    }

    internal void CopyLayoutFrom(RectTransform o)
    {
        anchorMin = o.anchorMin;
        anchorMax = o.anchorMax;
        pivot = o.pivot;
        anchoredPosition = o.anchoredPosition;
        sizeDelta = o.sizeDelta;
        rotationZ = o.rotationZ;
        localScale = o.localScale;
        MarkDirty();
    }

    static float Normalize(float deg)
    {
        deg %= 360f;
        return deg < 0 ? deg + 360f : deg;
    }
}
