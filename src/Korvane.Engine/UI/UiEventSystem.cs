using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>
/// The world's UI service: keeps the canvases in order, routes the pointer to controls, builds the draw list and
/// holds the text measurer.
/// <para>
/// Routing runs in PostUpdate, after every system's EarlyUpdate, so it always sees this frame's touches whatever
/// order the systems were added in. Gameplay Update runs before it; to ignore a touch that belongs to the UI,
/// gameplay asks <see cref="IsPointerOverUi"/>, which hit-tests the pointer's current position (and remembers a
/// press that began on the UI). Routing does not depend on the time scale, so menus work while the game is frozen.
/// </para>
/// <para>
/// Events go to the first object, from the topmost raycast target up through its parents, that has a handler of
/// that kind (a click on a button's label reaches the button). A click is a press and a release on the same
/// click handler; a drag that starts on something other than the pressed object cancels the click.
/// </para>
/// </summary>
public sealed class UiEventSystem : EngineSystem
{
    /// <summary>Pointers routed: the mouse (0) and fingers 1..9, as the input system keeps them.</summary>
    public const int MaxPointers = 10;

    readonly List<Canvas> _canvases = new();
    bool _orderDirty;
    int _seq;
    ITextMeasurer _measurer = HeadlessTextMeasurer.Instance;
    int _measurerVersion;
    readonly PointerState[] _pointers = new PointerState[MaxPointers];
    readonly UiDrawList _drawList = new();
    bool _mouseSeen;
    float _dragThreshold = 5f;

    public UiEventSystem()
    {
        for (int i = 0; i < MaxPointers; i++) _pointers[i] = new PointerState();
    }

    /// <summary>The world's UI system (added on first use).</summary>
    public static UiEventSystem Of(World world) => world.GetOrAddSystem<UiEventSystem>();

    public static UiEventSystem Current => Of(World.Current);

    /// <summary>Measures text for wrapping and alignment. The host sets its font's; null restores the headless one.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _measurer;
        set
        {
            _measurer = value ?? HeadlessTextMeasurer.Instance;
            _measurerVersion++;
        }
    }

    internal int MeasurerVersion => _measurerVersion;

    /// <summary>Tell texts to measure again (the host's font changed without a new measurer).</summary>
    public void InvalidateTextLayout() => _measurerVersion++;

    /// <summary>Window pixels a press must travel before a drag starts (controls like sliders skip it).</summary>
    public float DragThreshold
    {
        get => _dragThreshold;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Warn($"Drag threshold {value} refused; kept {_dragThreshold}.");
                return;
            }
            _dragThreshold = value;
        }
    }

    /// <summary>Window pixels per reference pixel for a default canvas (1280 x 720, match 0.5) at the current window size.</summary>
    public float LayoutScale => UiScaler.CurrentScale;

    /// <summary>Enabled canvases, lowest sort order (drawn first) to highest.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            EnsureOrder();
            return _canvases;
        }
    }

    // ---- canvases ----

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c._registrationSeq = ++_seq;
        _canvases.Add(c);
        _orderDirty = true;
    }

    internal void Unregister(Canvas c)
    {
        if (_canvases.Remove(c)) _orderDirty = true;
    }

    internal void MarkCanvasOrderDirty() => _orderDirty = true;

    void EnsureOrder()
    {
        if (!_orderDirty) return;
        _orderDirty = false;
        // insertion sort: few canvases, stable, no allocation
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j])) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    static bool Before(Canvas a, Canvas b) => a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a._registrationSeq < b._registrationSeq);

    static bool Visible(Canvas c)
    {
        if (!c.IsActiveAndEnabled) return false;
        // a disabled canvas hides the canvases inside it too
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
        {
            var outer = t.GameObject.GetComponent<Canvas>();
            if (outer is not null && !outer.Enabled) return false;
        }
        return true;
    }

    static UiRectMask? Inspect(GameObject go, out bool hasCanvas)
    {
        UiRectMask? mask = null;
        hasCanvas = false;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            if (c is Canvas) hasCanvas = true;
            else if (c is UiRectMask m && m.Enabled) mask ??= m;
        }
        return mask;
    }

    // ---- drawing ----

    /// <summary>Fills the system's reusable list with this frame's draw commands and returns it.</summary>
    public UiDrawList BuildDrawList()
    {
        BuildDrawList(_drawList);
        return _drawList;
    }

    /// <summary>Walks the visible canvases in sort order, each depth first (parents under children, later siblings
    /// over earlier ones), and appends what to draw.</summary>
    public void BuildDrawList(UiDrawList list)
    {
        list.Clear();
        EnsureOrder();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (Visible(c)) EmitNode(c.GameObject, list, default);
        }
    }

    void EmitNode(GameObject go, UiDrawList list, UiClip clip)
    {
        var mask = Inspect(go, out _);
        if (mask is not null) clip = clip.Narrow(mask.RectTransform.ScreenRect);
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.Enabled && !g._destroyed) g.Emit(list, clip, this);
        var ch = go.Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var child = ch[i].GameObject;
            if (!child.ActiveInHierarchy) continue;
            Inspect(child, out bool nested);
            if (nested) continue; // drawn in its own turn
            EmitNode(child, list, clip);
        }
    }

    // ---- hit testing ----

    /// <summary>The topmost raycast target under a window point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        if (!float.IsFinite(screenPoint.X) || !float.IsFinite(screenPoint.Y)) return null;
        EnsureOrder();
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            if (!Visible(c)) continue;
            var g = RaycastNode(c.GameObject, screenPoint, default);
            if (g is not null) return g;
        }
        return null;
    }

    static Graphic? RaycastNode(GameObject go, Vector2 p, UiClip clip)
    {
        var mask = Inspect(go, out _);
        if (mask is not null)
        {
            clip = clip.Narrow(mask.RectTransform.ScreenRect);
            if (clip.Excludes(p)) return null;
        }
        // reverse drawing order: last child first, own graphics last
        var ch = go.Transform.Children;
        for (int i = ch.Count - 1; i >= 0; i--)
        {
            var child = ch[i].GameObject;
            if (!child.ActiveInHierarchy) continue;
            Inspect(child, out bool nested);
            if (nested) continue;
            var g = RaycastNode(child, p, clip);
            if (g is not null) return g;
        }
        var comps = go._components;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is Graphic g && g.Enabled && !g._destroyed && g.RaycastTarget && !clip.Excludes(p) && g.HitTest(p)) return g;
        return null;
    }

    /// <summary>
    /// True when the pointer is over a raycast target, or is held after a press that began on one. Finger 0 is the
    /// mouse (hovering counts); other fingers count only while touching.
    /// </summary>
    public bool IsPointerOverUi(int fingerId = 0)
    {
        if ((uint)fingerId >= MaxPointers) return false;
        var st = _pointers[fingerId];
        if (st.Down && st.PressedOnUi) return true;
        var input = World.GetSystem<InputSystem>();
        if (input is null) return false;
        bool present = fingerId == 0;
        var pos = input.PointerPosition(fingerId);
        for (int i = 0; i < input.UiTouchCount; i++)
        {
            var t = input.GetUiTouch(i);
            if (t.FingerId != fingerId) continue;
            present = true;
            pos = t.Position;
        }
        return present && Raycast(pos) is not null;
    }

    // ---- routing ----

    protected internal override void PostUpdate()
    {
        var input = World.GetSystem<InputSystem>();
        if (input is null) return;
        Span<bool> seen = stackalloc bool[MaxPointers];
        for (int i = 0; i < input.UiTouchCount; i++)
        {
            var t = input.GetUiTouch(i);
            if ((uint)t.FingerId >= MaxPointers) continue;
            seen[t.FingerId] = true;
            if (t.FingerId == 0) _mouseSeen = true;
            Process(t.FingerId, t.Position, t.Phase != TouchPhase.Ended && t.Phase != TouchPhase.Canceled);
        }
        for (int id = 0; id < MaxPointers; id++)
        {
            if (seen[id]) continue;
            var st = _pointers[id];
            if (id == 0)
            {
                // the mouse hovers without a button down; a pointer nobody ever moved is not hovering anything
                var pos = input.PointerPosition(0);
                if (pos != Vector2.Zero) _mouseSeen = true;
                if (_mouseSeen) Process(0, pos, false);
            }
            else if (st.Down || st.Hovered is not null) Process(id, st.LastPosition, false);
        }
    }

    protected internal override void OnComponentDestroyed(Component c)
    {
        if (c is RectTransform || c is Canvas) RectTransform.StructureVersion++;
    }

    void Process(int id, Vector2 pos, bool down)
    {
        var st = _pointers[id];
        var d = st.Data;
        d.PointerId = id;
        d.Delta = st.HasPosition ? pos - st.LastPosition : Vector2.Zero;
        d.Position = pos;
        st.LastPosition = pos;
        st.HasPosition = true;

        if (id != 0 && !down && !st.Down)
        {
            // a lifted finger hovers nothing
            SetHovered(st, null);
            return;
        }

        var hit = Raycast(pos)?.GameObject;
        SetHovered(st, hit);
        if (down && !st.Down) Press(st, hit);
        else if (down) Move(st);
        else if (st.Down) Release(st, hit);
        if (!down && id != 0) SetHovered(st, null);
    }

    void SetHovered(PointerState st, GameObject? hit)
    {
        var old = st.Hovered;
        if (old == hit)
        {
            st.Hovered = hit; // forget a destroyed one
            return;
        }
        st.Hovered = hit;
        st.Data.Hovered = hit;
        // leave what is no longer under the pointer, then enter what newly is
        if (old is not null && !old._destroyed)
            for (var t = old.Transform; t is not null; t = t.Parent)
            {
                if (hit is not null && hit.Transform.IsChildOf(t)) break;
                Send(t.GameObject, PointerEvent.Exit, st.Data);
            }
        if (hit is not null)
            for (var t = hit.Transform; t is not null; t = t.Parent)
            {
                if (old is not null && !old._destroyed && old.Transform.IsChildOf(t)) break;
                Send(t.GameObject, PointerEvent.Enter, st.Data);
            }
    }

    void Press(PointerState st, GameObject? hit)
    {
        var d = st.Data;
        st.Down = true;
        st.PressedOnUi = hit is not null;
        st.Dragging = false;
        st.Eligible = true;
        d.PressPosition = d.Position;
        d.IsDragging = false;
        d.UseDragThreshold = true;

        var press = FindHandler(hit, PointerEvent.Down);
        var click = FindHandler(hit, PointerEvent.Click);
        st.Press = press ?? click;
        st.ClickTarget = click;
        d.PressTarget = st.Press;
        st.DragTarget = FindHandler(hit, PointerEvent.Drag);
        if (press is not null) Send(press, PointerEvent.Down, d);
        if (st.DragTarget is not null) Send(st.DragTarget, PointerEvent.InitializeDrag, d);
    }

    void Move(PointerState st)
    {
        var d = st.Data;
        if (st.DragTarget is null || st.DragTarget._destroyed || d.Delta == Vector2.Zero) return;
        if (!st.Dragging)
        {
            float thr = _dragThreshold;
            if (d.UseDragThreshold && (d.Position - d.PressPosition).LengthSquared() < thr * thr) return;
            st.Dragging = true;
            d.IsDragging = true;
            Send(st.DragTarget, PointerEvent.BeginDrag, d);
            if (!ReferenceEquals(st.Press, st.DragTarget))
            {
                // dragging something else (a list under a button) takes the press away from the button
                if (st.Press is not null) Send(st.Press, PointerEvent.Up, d);
                st.Press = null;
                d.PressTarget = null;
                st.Eligible = false;
            }
        }
        Send(st.DragTarget, PointerEvent.Drag, d);
    }

    void Release(PointerState st, GameObject? hit)
    {
        var d = st.Data;
        if (st.Press is not null) Send(st.Press, PointerEvent.Up, d);
        if (st.Eligible && st.ClickTarget is not null && !st.ClickTarget._destroyed
            && ReferenceEquals(FindHandler(hit, PointerEvent.Click), st.ClickTarget))
            Send(st.ClickTarget, PointerEvent.Click, d);
        if (st.Dragging && st.DragTarget is not null) Send(st.DragTarget, PointerEvent.EndDrag, d);
        st.Down = false;
        st.Dragging = false;
        st.PressedOnUi = false;
        st.Press = st.ClickTarget = st.DragTarget = null;
        d.IsDragging = false;
        d.PressTarget = null;
    }

    enum PointerEvent { Enter, Exit, Down, Up, Click, InitializeDrag, BeginDrag, Drag, EndDrag }

    static bool Handles(Component c, PointerEvent e) => e switch
    {
        PointerEvent.Enter => c is IPointerEnterHandler,
        PointerEvent.Exit => c is IPointerExitHandler,
        PointerEvent.Down => c is IPointerDownHandler,
        PointerEvent.Up => c is IPointerUpHandler,
        PointerEvent.Click => c is IPointerClickHandler,
        PointerEvent.InitializeDrag => c is IInitializePotentialDragHandler,
        PointerEvent.BeginDrag => c is IBeginDragHandler,
        PointerEvent.Drag => c is IDragHandler,
        _ => c is IEndDragHandler,
    };

    /// <summary>The first object from <paramref name="start"/> up that has an active handler of that kind.</summary>
    static GameObject? FindHandler(GameObject? start, PointerEvent e)
    {
        if (start is null || start._destroyed) return null;
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject._components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (Handles(c, e) && c.IsActiveAndEnabled) return t.GameObject;
            }
        }
        return null;
    }

    static void Send(GameObject go, PointerEvent e, PointerEventData d)
    {
        if (go._destroyed) return;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (e)
                {
                    case PointerEvent.Enter: (c as IPointerEnterHandler)?.OnPointerEnter(d); break;
                    case PointerEvent.Exit: (c as IPointerExitHandler)?.OnPointerExit(d); break;
                    case PointerEvent.Down: (c as IPointerDownHandler)?.OnPointerDown(d); break;
                    case PointerEvent.Up: (c as IPointerUpHandler)?.OnPointerUp(d); break;
                    case PointerEvent.Click: (c as IPointerClickHandler)?.OnPointerClick(d); break;
                    case PointerEvent.InitializeDrag: (c as IInitializePotentialDragHandler)?.OnInitializePotentialDrag(d); break;
                    case PointerEvent.BeginDrag: (c as IBeginDragHandler)?.OnBeginDrag(d); break;
                    case PointerEvent.Drag: (c as IDragHandler)?.OnDrag(d); break;
                    case PointerEvent.EndDrag: (c as IEndDragHandler)?.OnEndDrag(d); break;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"{c.GetType().Name} on '{go.Name}' failed on pointer {e}: {ex}");
            }
        }
    }

    // ---- acting as a player (tests, the autoplay bot) ----

    /// <summary>
    /// Presses and releases a pointer at a window point through the same route as real input, at once (works
    /// inside or outside a frame, and at time scale 0). The input system's pointer is left there, released, so
    /// hover carries on from it. Returns the object under the pointer at the press, or null.
    /// </summary>
    public GameObject? ClickAt(Vector2 screenPoint, int pointerId = 0)
    {
        if ((uint)pointerId >= MaxPointers || !float.IsFinite(screenPoint.X) || !float.IsFinite(screenPoint.Y))
        {
            Log.Warn($"ClickAt refused pointer {pointerId} at {screenPoint}.");
            return null;
        }
        InputSystem.Of(World).SetPointer(pointerId, screenPoint, false);
        if (pointerId == 0) _mouseSeen = true;
        var st = _pointers[pointerId];
        if (st.Down) Process(pointerId, st.LastPosition, false); // let go of a press in progress first
        Process(pointerId, screenPoint, true);
        var hit = st.Hovered;
        Process(pointerId, screenPoint, false);
        return hit;
    }

    /// <summary>
    /// Clicks the centre of an object's rectangle, as a player would: if something lies on top, that gets the
    /// click instead. True when the press landed on the object or something inside it.
    /// </summary>
    public bool Click(GameObject? target)
    {
        if (target is null || target._destroyed)
        {
            Log.Warn("Click on a missing object.");
            return false;
        }
        if (!target.ActiveInHierarchy)
        {
            Log.Warn($"Click on '{target.Name}', which is not active.");
            return false;
        }
        var rt = target.GetComponent<RectTransform>();
        if (rt is null)
        {
            Log.Warn($"Click on '{target.Name}', which has no RectTransform.");
            return false;
        }
        var r = rt.ScreenRect;
        if (r.IsEmpty)
        {
            Log.Warn($"Click on '{target.Name}', whose rectangle is empty ({r}).");
            return false;
        }
        var hit = ClickAt(r.Center);
        bool ok = hit is not null && hit.Transform.IsChildOf(target.Transform);
        if (!ok) Log.Warn($"Click on '{target.Name}' landed on '{hit?.Name ?? "nothing"}'.");
        return ok;
    }

    sealed class PointerState
    {
        public readonly PointerEventData Data = new();
        public bool Down, Dragging, Eligible, PressedOnUi, HasPosition;
        public Vector2 LastPosition;
        public GameObject? Hovered, Press, ClickTarget, DragTarget;
    }
}
