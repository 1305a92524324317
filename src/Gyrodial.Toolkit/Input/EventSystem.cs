using System.Numerics;

namespace Gyrodial.Toolkit;

/// <summary>
/// Turns the pointer and keyboard of each frame into UI events. It finds the topmost raycast
/// target under the pointer (canvases in draw order, later in the tree on top), and sends press,
/// release, click, drag, hover and wheel events to the nearest element up the tree that handles
/// them. It also keeps the keyboard focus (the selected element). Each world owns one, run in the
/// input slot of the frame, so Update already sees this frame's events.
/// </summary>
public sealed class EventSystem
{
    /// <summary>Movement in pixels before a held button starts a drag.</summary>
    public const float DragThreshold = 5f;

    const float DoubleClickTime = 0.3f;

    readonly Engine engine;
    readonly PointerEventData[] pointers;
    readonly BaseEventData baseData;
    readonly SceneObject?[] lastPress = new SceneObject?[3];
    List<SceneObject> hoverChain = new(), nextChain = new();
    // Reused each frame, so a frame without events allocates nothing.
    readonly List<RaycastResult> frameHits = new();
    static readonly List<Canvas> raycastCanvases = new();
    SceneObject? selected;
    bool selecting;
    Vector2 lastPosition;
    bool hasLastPosition;
    int overFrame = -1;
    bool overUI;

    internal EventSystem(Engine engine)
    {
        this.engine = engine;
        pointers = [new PointerEventData(this, 0), new PointerEventData(this, 1), new PointerEventData(this, 2)];
        baseData = new BaseEventData(this);
    }

    /// <summary>The event system of the running world.</summary>
    public static EventSystem Current => Engine.Current.Events;

    /// <summary>True when the pointer is over a raycast target of the UI (so gestures can ignore it).</summary>
    public static bool IsPointerOverUI => Current.PointerOverUI;

    /// <summary>
    /// True when the topmost element under the point takes the pointer itself (a button, toggle,
    /// slider, scroll area…), so a gesture on the element behind it must not start.
    /// </summary>
    public static bool IsControlAt(Vector2 screenPoint)
    {
        var hits = RaycastAll(screenPoint);
        if (hits.Count == 0) return false;
        var o = hits[0].SceneObject;
        return GetEventHandler<IPointerDownHandler>(o) != null || GetEventHandler<IPointerClickHandler>(o) != null
            || GetEventHandler<IBeginDragHandler>(o) != null || GetEventHandler<IScrollHandler>(o) != null;
    }

    /// <summary>True while a press that began on a UI element is held.</summary>
    public static bool IsPointerCapturedByUI => Current.pointers.Any(p => p.IsPressed && (p.PointerPress != null || p.PointerDrag != null));

    /// <summary>The element with the keyboard focus.</summary>
    public SceneObject? Selected
    {
        get
        {
            if (selected != null && (selected.IsDestroyed || !selected.ActiveInHierarchy)) selected = null;
            return selected;
        }
        set => SetSelected(value);
    }

    /// <summary>Data of the left button (position, press, drag).</summary>
    public PointerEventData Pointer => pointers[0];

    bool PointerOverUI
    {
        get
        {
            if (overFrame != Time.FrameCount)
            {
                overFrame = Time.FrameCount;
                overUI = RaycastAll(Input.MousePosition).Count > 0;
            }
            return overUI;
        }
    }

    public void SetSelected(SceneObject? target)
    {
        if (selecting) return;
        var old = Selected;
        if (old == target) return;
        selecting = true;
        try
        {
            selected = target;
            baseData.Reset();
            if (old != null) Execute<IDeselectHandler>(old, h => h.OnDeselect(baseData));
            baseData.Reset();
            if (target != null) Execute<ISelectHandler>(target, h => h.OnSelect(baseData));
        }
        finally
        {
            selecting = false;
        }
    }

    /// <summary>Every raycast target under a screen point (pixels, y up), topmost first.</summary>
    public static List<RaycastResult> RaycastAll(Vector2 screenPoint) => RaycastAll(screenPoint, new List<RaycastResult>());

    /// <summary>The same, into <paramref name="hits"/> (cleared first).</summary>
    internal static List<RaycastResult> RaycastAll(Vector2 screenPoint, List<RaycastResult> hits)
    {
        hits.Clear();
        int depth = 0;
        foreach (var canvas in Engine.Current.Renderer.RootCanvases(null, raycastCanvases))
        {
            var cam = canvas.WorldCamera;
            if (cam != null && (!cam.IsActiveAndEnabled || cam.TargetTexture != null)) continue;
            Walk(canvas.SceneObject, screenPoint, cam?.CullingMask ?? LayerMask.Everything, true, canvas.ScaleFactor, hits, ref depth);
        }
        hits.Reverse();
        return hits;
    }

    static void Walk(SceneObject o, Vector2 p, int mask, bool blocks, float scale, List<RaycastResult> hits, ref int depth)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        // One look at each component finds the group and the clip as GetComponent would, and the first
        // raycast target: the walk runs every frame over the whole interface.
        CanvasGroup? group = null;
        RectMask? clip = null;
        Graphic? target = null;
        var components = o.components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup g when group == null && !g.IsDestroyed:
                    group = g;
                    break;
                case RectMask m when clip == null && !m.IsDestroyed:
                    clip = m;
                    break;
                case Graphic { RaycastTarget: true } g when target == null && g.Enabled && !g.IsDestroyed:
                    target = g;
                    break;
            }
        }
        if (group != null && group.Enabled)
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        var rt = o.RectTransform;
        if (blocks && target != null && ((mask >> o.Layer) & 1) != 0 && rt != null && rt.ContainsScreenPoint(p))
            hits.Add(new RaycastResult(target, p, depth++));
        if (clip != null && clip.Enabled && rt != null)
        {
            var b = rt.WorldBounds;
            float pad = clip.Padding * scale;
            b = new Rect(b.X - pad, b.Y - pad, b.Width + 2 * pad, b.Height + 2 * pad);
            if (!b.Contains(p)) return; // nothing below is visible here
        }
        // A raycast runs no application code, so the children stay as they are.
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++) Walk(children[i], p, mask, blocks, scale, hits, ref depth);
    }

    /// <summary>The object itself or its nearest ancestor with an active component of type T.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? o) where T : class, IEventSystemHandler
    {
        for (; o != null; o = o.Parent)
            if (HasHandler<T>(o)) return o;
        return null;
    }

    static bool HasHandler<T>(SceneObject o) where T : class
    {
        foreach (var c in o.Components)
            if (c is T && c.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Runs the handler on every active component of type T on the object; true when there was one.</summary>
    public static bool Execute<T>(SceneObject? o, Action<T> handler) where T : class, IEventSystemHandler
    {
        if (o == null || o.IsDestroyed) return false;
        bool any = false;
        foreach (var c in o.Components.ToArray())
        {
            if (c is not T t || !c.IsActiveAndEnabled) continue;
            any = true;
            try { handler(t); }
            catch (Exception e) { Log.Error($"{typeof(T).Name} on '{o.Name}': {e}"); }
        }
        return any;
    }

    /// <summary>Sends to the nearest handler up the tree; returns the object that handled it.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? o, Action<T> handler) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(o);
        if (target != null) Execute(target, handler);
        return target;
    }

    internal void Process()
    {
        if (engine != Engine.Current) return;
        var pos = Input.MousePosition;
        var delta = hasLastPosition ? pos - lastPosition : Vector2.Zero;
        lastPosition = pos;
        hasLastPosition = true;

        var hits = RaycastAll(pos, frameHits);
        RaycastResult? top = hits.Count > 0 ? hits[0] : null;
        overFrame = Time.FrameCount;
        overUI = top != null;
        var topObject = top?.SceneObject;

        foreach (var d in pointers)
        {
            d.Reset();
            d.Position = pos;
            d.Delta = delta;
            d.CurrentRaycast = top;
            d.PointerEnter = topObject;
            d.ScrollDelta = Vector2.Zero;
        }

        UpdateHover(topObject, pointers[0]);
        for (int b = 0; b < pointers.Length; b++) ProcessButton(pointers[b], top, delta);

        float wheel = Input.MouseScrollDelta;
        if (wheel != 0 && topObject != null)
        {
            var d = pointers[0];
            d.ScrollDelta = new Vector2(0, wheel);
            ExecuteHierarchy<IScrollHandler>(topObject, h => h.OnScroll(d));
        }

        ProcessKeyboard();
        Input.RaiseFilesDropped();
    }

    void UpdateHover(SceneObject? target, PointerEventData d)
    {
        var chain = nextChain;
        chain.Clear();
        for (var o = target; o != null; o = o.Parent) chain.Add(o);
        if (SameChain(chain, hoverChain)) return;
        ChangeHover(chain, d);
    }

    static bool SameChain(List<SceneObject> a, List<SceneObject> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (a[i] != b[i]) return false;
        return true;
    }

    void ChangeHover(List<SceneObject> chain, PointerEventData d)
    {
        foreach (var o in hoverChain)
            if (!chain.Contains(o)) Execute<IPointerExitHandler>(o, h => h.OnPointerExit(d));
        var old = hoverChain;
        hoverChain = chain;
        nextChain = old;
        for (int i = chain.Count - 1; i >= 0; i--)
            if (!old.Contains(chain[i])) Execute<IPointerEnterHandler>(chain[i], h => h.OnPointerEnter(d));
    }

    void ProcessButton(PointerEventData d, RaycastResult? top, Vector2 delta)
    {
        // Most frames nothing happens with a button; the handlers' closures are made only when it does.
        int button = d.Button;
        if (!Input.GetMouseButtonDown(button) && !Input.GetMouseButtonUp(button) && !(d.IsPressed && d.PointerDrag != null)) return;
        HandleButton(d, top, delta);
    }

    void HandleButton(PointerEventData d, RaycastResult? top, Vector2 delta)
    {
        int b = d.Button;
        var topObject = top?.SceneObject;
        if (Input.GetMouseButtonDown(b))
        {
            d.IsPressed = true;
            d.EligibleForClick = true;
            d.Dragging = false;
            d.UseDragThreshold = true;
            d.PressPosition = d.Position;
            d.PressRaycast = top;
            d.RawPointerPress = topObject;

            if (b == 0)
            {
                var focus = GetEventHandler<ISelectHandler>(topObject);
                if (focus != null && focus.GetComponent<Selectable>() is { } s && !s.IsInteractable()) focus = null;
                SetSelected(focus);
            }

            var press = ExecuteHierarchy<IPointerDownHandler>(topObject, h => h.OnPointerDown(d))
                        ?? GetEventHandler<IPointerClickHandler>(topObject);
            d.ClickCount = press != null && press == lastPress[b] && Time.GameTime - d.PressTime < DoubleClickTime ? d.ClickCount + 1 : 1;
            d.PressTime = Time.GameTime;
            d.PointerPress = press;
            lastPress[b] = press;

            d.PointerDrag = GetEventHandler<IDragHandler>(topObject);
            if (d.PointerDrag != null) Execute<IInitializePotentialDragHandler>(d.PointerDrag, h => h.OnInitializePotentialDrag(d));
        }

        if (d.IsPressed && d.PointerDrag != null)
        {
            if (!d.Dragging && (!d.UseDragThreshold || Vector2.DistanceSquared(d.Position, d.PressPosition) >= DragThreshold * DragThreshold))
            {
                d.Dragging = true;
                Execute<IBeginDragHandler>(d.PointerDrag, h => h.OnBeginDrag(d));
                // A drag taken over by another element (a list under a button) cancels the press.
                if (d.PointerPress != null && d.PointerPress != d.PointerDrag)
                {
                    Execute<IPointerUpHandler>(d.PointerPress, h => h.OnPointerUp(d));
                    d.PointerPress = null;
                    d.EligibleForClick = false;
                }
            }
            if (d.Dragging && delta != Vector2.Zero && d.PointerDrag != null)
                Execute<IDragHandler>(d.PointerDrag, h => h.OnDrag(d));
        }

        if (Input.GetMouseButtonUp(b) && d.IsPressed)
        {
            var press = d.PointerPress;
            Execute<IPointerUpHandler>(press, h => h.OnPointerUp(d));
            if (press != null && d.EligibleForClick && GetEventHandler<IPointerClickHandler>(topObject) == press)
                Execute<IPointerClickHandler>(press, h => h.OnPointerClick(d));
            if (d.Dragging && d.PointerDrag != null)
                Execute<IEndDragHandler>(d.PointerDrag, h => h.OnEndDrag(d));
            d.IsPressed = false;
            d.Dragging = false;
            d.EligibleForClick = false;
            d.PointerPress = null;
            d.RawPointerPress = null;
            d.PointerDrag = null;
        }
    }

    void ProcessKeyboard()
    {
        if (Input.GetKeyDown(Key.Tab) && !Input.Control && !Input.Alt)
        {
            MoveFocus(Input.Shift ? -1 : 1);
            return;
        }
        var sel = Selected;
        if (sel != null && (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter) || Input.GetKeyDown(Key.Space)))
        {
            baseData.Reset();
            Execute<ISubmitHandler>(sel, h => h.OnSubmit(baseData));
        }
    }

    /// <summary>Moves the keyboard focus to the next (or previous) interactable control in draw order.</summary>
    public void MoveFocus(int direction)
    {
        var all = new List<Selectable>();
        foreach (var canvas in Engine.Current.Renderer.RootCanvases(null))
            foreach (var s in canvas.SceneObject.GetComponentsInChildren<Selectable>())
                if (s.IsActiveAndEnabled && s.IsInteractable() && s.Navigable) all.Add(s);
        if (all.Count == 0) return;
        int at = Selected == null ? -1 : all.FindIndex(s => s.SceneObject == Selected);
        int next = at < 0 ? (direction > 0 ? 0 : all.Count - 1) : ((at + direction) % all.Count + all.Count) % all.Count;
        SetSelected(all[next].SceneObject);
    }
}
