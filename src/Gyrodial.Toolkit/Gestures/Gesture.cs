using System.Numerics;

namespace Gyrodial.Toolkit;

/// <summary>
/// A touch gesture recognised on a UI element. It watches input that starts over the element's rectangle
/// (or anywhere, with <see cref="AnywhereOnScreen"/>) and reports through <see cref="StateUpdated"/>.
/// Positions are screen pixels, origin bottom-left, y up (as <see cref="Input.MousePosition"/>).
/// When the platform reports fingers they are used; otherwise each kind has a mouse form.
/// <para>
/// On the update a gesture begins it raises <see cref="GestureState.Began"/> at the point where the press was, with
/// neutral deltas, and at once an <see cref="GestureState.Executing"/> update carrying the movement since the press;
/// so the Executing deltas of one gesture add up to the whole movement from press to release.
/// </para>
/// </summary>
public abstract class Gesture : Component
{
    /// <summary>Set by the event system: true when a screen point lies over a control that takes the pointer.
    /// A press there starts no gesture.</summary>
    internal static Func<Vector2, bool>? PointerBlocked = EventSystem.IsControlAt;

    enum Source { None, Touch, Mouse }

    Source source;
    int mouseButton;
    Vector2[] reference = [], last = [];

    private protected Gesture() { }

    public GestureState State { get; private set; }

    /// <summary>The focus point: the finger, the centre of the fingers, or the pointer.</summary>
    public Vector2 ScreenPosition { get; private set; }

    /// <summary>The focus point at the previous update.</summary>
    public Vector2 PreviousScreenPosition { get; private set; }

    /// <summary>Where the press that led to this gesture was.</summary>
    public Vector2 StartScreenPosition { get; private protected set; }

    /// <summary>Movement of the focus point since the previous update, in screen pixels.</summary>
    public Vector2 DeltaPosition { get; private set; }

    /// <summary><see cref="DeltaPosition"/> in the units of the element's parent, ready to add to its anchored position.</summary>
    public Vector2 LocalDeltaPosition { get; private set; }

    /// <summary>Fingers (or 1 for the mouse) taking part in the current update.</summary>
    public int TouchCount { get; private protected set; }

    /// <summary>Listen to presses anywhere on the screen, not only over the element.</summary>
    public bool AnywhereOnScreen { get; set; }

    /// <summary>Pixels of movement before a press becomes a gesture (and beyond which it is no tap).</summary>
    public float Threshold { get; set; } = 8f;

    /// <summary>True between Began and the end of the gesture.</summary>
    public bool IsRunning => State is GestureState.Began or GestureState.Executing;

    /// <summary>Raised on every state change and every Executing update, with the gesture itself.</summary>
    public event Action<Gesture>? StateUpdated;

    internal override void OnAttached() => GestureSystem.Register(this);

    protected override void OnDisable()
    {
        Abort();
        base.OnDisable();
    }

    /// <summary>One frame of recognition, run by the gesture system.</summary>
    internal void Process()
    {
        if (State is GestureState.Ended or GestureState.Cancelled) State = GestureState.Possible;
        ProcessInput();
    }

    private protected virtual void ProcessInput() => ProcessDrag();

    // ---- what a drag-like kind supplies ----

    /// <summary>Whether this frame's mouse press starts this kind, and with which button.</summary>
    private protected virtual bool MouseStarts(out int button)
    {
        button = 0;
        return false;
    }

    private protected virtual void OnMousePress(Vector2 at) { }
    private protected virtual int MinTouches => 1;
    private protected virtual int MaxTouches => int.MaxValue;
    private protected virtual Vector2 Focus(Vector2[] contacts) => Centroid(contacts);
    private protected virtual bool PastThreshold(Vector2[] from, Vector2[] to) => Vector2.Distance(Focus(from), Focus(to)) >= Threshold;

    /// <summary>Sets the kind's own deltas between two sets of contacts; true when any is not neutral.</summary>
    private protected virtual bool Measure(Vector2[] from, Vector2[] to) => false;

    private protected virtual void ResetDeltas() { }
    private protected virtual void OnAbort() { }

    private protected bool UsesMouse => source == Source.Mouse;
    private protected bool Engaged => source != Source.None;

    void ProcessDrag()
    {
        var touches = GestureSystem.Touches;
        if (source == Source.Mouse && touches.Length > 0) Abort();
        if (source == Source.None && !TryEngage(touches)) return;

        if (source == Source.Touch)
        {
            if (touches.Length == 0)
            {
                Finish();
                return;
            }
            Track(touches);
        }
        else
        {
            // The pointer's last position still counts on the frame of the release.
            Track([Input.MousePosition]);
            if (!Input.GetMouseButton(mouseButton)) Finish();
        }
    }

    bool TryEngage(Vector2[] touches)
    {
        if (touches.Length > 0)
        {
            if (!GestureSystem.TouchStarted || !Hits(touches[0])) return false;
            source = Source.Touch;
            StartScreenPosition = touches[0];
            reference = last = touches;
            return true;
        }
        var at = Input.MousePosition;
        if (!MouseStarts(out int button) || !Hits(at)) return false;
        source = Source.Mouse;
        mouseButton = button;
        StartScreenPosition = at;
        OnMousePress(at);
        reference = last = [at];
        return true;
    }

    void Track(Vector2[] contacts)
    {
        int n = contacts.Length;
        bool inRange = source == Source.Mouse || (n >= MinTouches && n <= MaxTouches);
        if (n != reference.Length)
        {
            // A finger landed or lifted: start measuring afresh, so the jump of the centre is no movement.
            if (IsRunning && !inRange) End();
            reference = last = contacts;
            return;
        }
        if (!inRange) return;
        TouchCount = n;
        if (!IsRunning)
        {
            if (!PastThreshold(reference, contacts)) return;
            BeginAt(Focus(reference));
            if (State != GestureState.Began) return; // a handler stopped it
            Step(reference, contacts);
        }
        else
        {
            Step(last, contacts);
        }
    }

    void Step(Vector2[] from, Vector2[] to)
    {
        MoveFocus(Focus(from), Focus(to));
        bool changed = Measure(from, to) | DeltaPosition != Vector2.Zero;
        last = to;
        if (changed) Raise(GestureState.Executing);
    }

    void Finish()
    {
        End();
        source = Source.None;
        reference = last = [];
    }

    /// <summary>Stops at once: a running gesture reports Cancelled.</summary>
    void Abort()
    {
        bool running = IsRunning;
        source = Source.None;
        reference = last = [];
        OnAbort();
        if (!running) return;
        Neutral();
        Raise(GestureState.Cancelled);
    }

    // ---- reporting, shared with the kinds that recognise on their own ----

    private protected void BeginAt(Vector2 focus)
    {
        ScreenPosition = PreviousScreenPosition = focus;
        Neutral();
        Raise(GestureState.Began);
    }

    /// <summary>Moves the focus point; the caller raises the update.</summary>
    private protected void MoveFocus(Vector2 from, Vector2 to)
    {
        PreviousScreenPosition = from;
        ScreenPosition = to;
        DeltaPosition = to - from;
        LocalDeltaPosition = ToParentLocal(DeltaPosition);
    }

    private protected void RaiseExecuting() => Raise(GestureState.Executing);

    private protected void End()
    {
        if (!IsRunning) return;
        Neutral();
        Raise(GestureState.Ended);
    }

    /// <summary>A gesture recognised in one go (a tap): straight to Ended at <paramref name="at"/>.</summary>
    private protected void Recognised(Vector2 at, int touches)
    {
        ScreenPosition = at;
        TouchCount = touches;
        Neutral();
        Raise(GestureState.Ended);
    }

    void Neutral()
    {
        PreviousScreenPosition = ScreenPosition;
        DeltaPosition = LocalDeltaPosition = Vector2.Zero;
        ResetDeltas();
    }

    void Raise(GestureState state)
    {
        State = state;
        if (StateUpdated == null) return;
        foreach (var d in StateUpdated.GetInvocationList())
        {
            try
            {
                ((Action<Gesture>)d)(this);
            }
            catch (Exception e)
            {
                Log.Error($"{GetType().Name} handler on '{Name}': {e}");
            }
        }
    }

    // ---- geometry ----

    private protected bool Hits(Vector2 screen)
    {
        if (PointerBlocked?.Invoke(screen) == true) return false;
        return AnywhereOnScreen || RectTransform is not { } rt || rt.ContainsScreenPoint(screen);
    }

    /// <summary>The centre of the element's rectangle on screen, or <paramref name="fallback"/> without one.</summary>
    private protected Vector2 ElementCentre(Vector2 fallback) =>
        RectTransform is { } rt ? rt.LocalToScreen(rt.Rect.Center) : fallback;

    Vector2 ToParentLocal(Vector2 delta)
    {
        var parent = RectTransform?.ParentRect;
        if (parent != null && Matrix3x2.Invert(parent.WorldMatrix, out var inverse))
            return Vector2.TransformNormal(delta, inverse);
        return delta;
    }

    private protected static Vector2 Centroid(Vector2[] points)
    {
        if (points.Length == 0) return Vector2.Zero;
        var sum = Vector2.Zero;
        foreach (var p in points) sum += p;
        return sum / points.Length;
    }

    /// <summary>Angle in degrees from <paramref name="a"/> to <paramref name="b"/>, counter-clockwise positive on a
    /// y-up screen, in (-180, 180]; zero when either is too short to have a direction.</summary>
    private protected static float SignedAngle(Vector2 a, Vector2 b)
    {
        const float tiny = 1e-6f;
        if (a.LengthSquared() < tiny || b.LengthSquared() < tiny) return 0f;
        float cross = a.X * b.Y - a.Y * b.X;
        float dot = Vector2.Dot(a, b);
        return MathF.Atan2(cross, dot) * (180f / MathF.PI);
    }
}
