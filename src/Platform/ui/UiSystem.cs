namespace HazardRide.Platform.Ui;

using HazardRide.Platform.Core;
using HazardRide.Platform.Input;
using HazardRide.Platform.Mathematics;

/// <summary>
/// The UI of one engine: the enabled canvases, their layout, the draw list, pointer events and
/// the selected object.
/// <para>Each frame, in the input phase (after the input state has been read), the canvases are
/// laid out when a pointer, the wheel or a bound key is active, and pointer events are delivered:
/// a pointer going down hits the top-most raycast-target graphic under it (canvases by sort
/// order, then hierarchy order); each event goes to the components of the nearest object, from
/// the one hit up to its canvas, that handle that event. Up goes to the object that took the
/// down, even when it was hidden or disabled since, so that nothing stays pressed; a click needs
/// the pointer to lift over the same object without having dragged. A
/// pointer that hits UI is claimed, so it does not turn the pointer axes.</para>
/// <para>In the draw phase (or when the renderer asks) the canvases are laid out again and
/// <see cref="DrawItems"/> lists what to draw, in order. A steady frame allocates nothing.</para>
/// </summary>
public sealed class UiSystem
{
    private readonly Engine engine;
    private readonly InputState input;
    private readonly List<Canvas> canvases = new();
    private Canvas[] sorted = new Canvas[8];
    private UiDrawItem[] items = new UiDrawItem[256];
    private int itemCount;
    private long drawnFrame = long.MinValue;
    private readonly Dictionary<int, PointerTracker> touches = new();
    private readonly Stack<PointerTracker> spare = new();
    private readonly List<int> finished = new();
    private readonly List<KeyBinding> bindings = new();
    private readonly PointerEvent scrollEvent = new();
    private SceneObject? selected;
    private float dragThreshold = 10f;
    private int nextBindingId = -1;
    private double pressesIgnoredUntil = double.NegativeInfinity;

    /// <summary>Real seconds after a close in which <see cref="IgnoreStrayPresses"/> keeps presses from reaching anything.</summary>
    public const float StrayPressSeconds = 0.4f;

    public UiSystem(Engine engine)
    {
        this.engine = engine;
        input = InputState.For(engine);   // made first, so its hook reads the devices before ours runs
        engine.AddHook(FramePhase.Input, _ => ProcessInput());
        engine.AddHook(FramePhase.Draw, _ => Refresh());
    }

    /// <summary>The UI of the current engine.</summary>
    public static UiSystem Current => For(Engine.Current);

    /// <summary>The UI of an engine, made on first use.</summary>
    public static UiSystem For(Engine engine) => engine.Service(static e => new UiSystem(e));

    /// <summary>The object last pressed that carries an interactable control; pressing anything else clears it.</summary>
    public SceneObject? Selected
    {
        get => IsAlive(selected) ? selected : null;
        set => selected = value;
    }

    /// <summary>
    /// Pointer presses that begin in the next <see cref="StrayPressSeconds"/> of real time reach
    /// nothing (and turn no pointer axes): called as something over the game closes, so the second
    /// click of a double click on its close button does not press what it covered. Keys are not
    /// affected.
    /// </summary>
    public void IgnoreStrayPresses() => pressesIgnoredUntil = engine.Time.RealTimeExact + StrayPressSeconds;

    /// <summary>Pixels a pointer must move before it drags (and stops counting as a click).</summary>
    public float DragThreshold
    {
        get => dragThreshold;
        set => dragThreshold = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(DragThreshold), value, "must be 0 or more");
    }

    /// <summary>Number of enabled canvases.</summary>
    public int CanvasCount => canvases.Count;

    /// <summary>What to draw this frame, bottom first. Laid out once per frame on first use.</summary>
    public ReadOnlySpan<UiDrawItem> DrawItems
    {
        get { Refresh(); return items.AsSpan(0, itemCount); }
    }

    /// <summary>Lays out every enabled canvas now and rebuilds the draw list.</summary>
    public void Layout()
    {
        itemCount = 0;
        var device = engine.Device;
        if (device.ScreenWidth <= 0 || device.ScreenHeight <= 0) return;   // a minimised window shows and hits nothing
        var screen = new Rect(0, 0, device.ScreenWidth, device.ScreenHeight);
        int n = SortCanvases();
        for (int i = 0; i < n; i++)
        {
            var canvas = sorted[i];
            if (!canvas.IsActiveAndEnabled) continue;
            float f = canvas.ScaleFactorFor(device);
            Visit(canvas.Transform, screen, new Vector2(f, f), screen, false, canvas, true);
        }
        Array.Clear(sorted, 0, n);
    }

    /// <summary>The top-most raycast-target graphic at a screen point, by the last layout (null when none).</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        for (int i = itemCount - 1; i >= 0; i--)
        {
            ref readonly var it = ref items[i];
            var g = it.Graphic;
            if (!g.RaycastTarget || !it.Rect.Contains(screenPoint) || (it.IsClipped && !it.Clip.Contains(screenPoint))) continue;
            if (IsAlive(g)) return g;
        }
        return null;
    }

    /// <summary>
    /// Lets a key press a UI element the way a finger does: the key going down sends pointer down
    /// to the first active object of that name under a canvas, going up sends pointer up (and a
    /// click). The object is looked up at each press, so the binding outlives scene loads. Like a
    /// finger, the key does not reach an element that something else covers (a panel or a dialog
    /// over the button).
    /// </summary>
    public void BindKey(KeyCode key, string objectName)
    {
        ArgumentException.ThrowIfNullOrEmpty(objectName);
        Replace(new KeyBinding(key, objectName, null, nextBindingId--));
    }

    /// <summary>Lets a key press one particular object the way a finger does.</summary>
    public void BindKey(KeyCode key, SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Replace(new KeyBinding(key, null, target, nextBindingId--));
    }

    /// <summary>Removes a key's binding; a press it holds is released first.</summary>
    public void UnbindKey(KeyCode key)
    {
        int i = bindings.FindIndex(b => b.Key == key);
        if (i < 0) return;
        ReleaseBinding(bindings[i]);
        bindings.RemoveAt(i);
    }

    internal void AddCanvas(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    private void Refresh()
    {
        long frame = engine.Time.FrameCount;
        if (drawnFrame == frame) return;
        drawnFrame = frame;
        Layout();
    }

    // Stable insertion sort by sort order; equal orders keep their enabling order.
    private int SortCanvases()
    {
        int n = canvases.Count;
        if (sorted.Length < n) sorted = new Canvas[Math.Max(n, sorted.Length * 2)];
        for (int i = 0; i < n; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && sorted[j].SortOrder > c.SortOrder) { sorted[j + 1] = sorted[j]; j--; }
            sorted[j + 1] = c;
        }
        return n;
    }

    private void Visit(Transform t, Rect parentRect, Vector2 parentScale, Rect clip, bool clipped, Canvas canvas, bool root)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var comps = o.components;
        RectTransform? rt = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is RectTransform r) rt = r;
            else if (!root && c is Canvas cv && cv.Enabled && !cv.IsDestroyed) return;   // a layer of its own
        }
        Rect rect = parentRect;
        Vector2 scale = parentScale;
        if (!root && rt is not null) rt.Place(parentRect, parentScale, out rect, out scale);

        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.Enabled && !g.IsDestroyed) Add(g, rect, clip, clipped, scale, canvas);

        if (rt is not null && rt.ClipsChildren)
        {
            clip = Intersect(clip, rect);
            clipped = true;
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], rect, scale, clip, clipped, canvas, false);
    }

    private void Add(Graphic g, in Rect rect, in Rect clip, bool clipped, Vector2 scale, Canvas canvas)
    {
        if (itemCount == items.Length) Array.Resize(ref items, items.Length * 2);
        var color = g.DrawColor;
        if (g is Text text) text.RunsFor(color);   // parse now, so the renderer's reads cost nothing
        items[itemCount++] = new UiDrawItem
        {
            Kind = g is Text ? UiDrawKind.Text : UiDrawKind.Image,
            Graphic = g,
            Rect = rect,
            Clip = clip,
            IsClipped = clipped,
            Color = color,
            Scale = scale.y,
            SortOrder = canvas.SortOrder,
        };
    }

    private static Rect Intersect(in Rect a, in Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    // ---- pointers ----

    private void ProcessInput()
    {
        var list = input.Touches;
        bool wheel = input.ScrollDelta.x != 0f || input.ScrollDelta.y != 0f;
        bool keys = false;
        for (int i = 0; i < bindings.Count; i++) keys |= input.GetKeyDown(bindings[i].Key) || input.GetKeyUp(bindings[i].Key);
        if (list.Length == 0 && !wheel && !keys && touches.Count == 0) return;
        Layout();

        for (int i = 0; i < list.Length; i++)
        {
            var t = list[i];
            touches.TryGetValue(t.FingerId, out var p);
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    if (p is not null) Release(p, t.Position, null, cancel: true);
                    p ??= spare.Count > 0 ? spare.Pop() : new PointerTracker();
                    touches[t.FingerId] = p;
                    bool stray = engine.Time.RealTimeExact < pressesIgnoredUntil;
                    if (stray) input.ClaimPointer(t.FingerId);
                    Press(p, t.FingerId, t.Position, stray ? null : HitObject(t.Position), fromKey: false);
                    break;
                case TouchPhase.Moved:
                    if (p is not null) Move(p, t.Position, t.DeltaPosition);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    if (p is null) break;
                    Release(p, t.Position, HitObject(t.Position), t.Phase == TouchPhase.Canceled);
                    touches.Remove(t.FingerId);
                    spare.Push(p);
                    break;
            }
        }
        // A pointer that vanished without an end (the back end was swapped) is cancelled.
        if (touches.Count > list.Length) CancelMissing(list);

        if (wheel) Scroll();

        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            if (input.GetKeyDown(b.Key) && !b.Tracker.Pressed)
            {
                var target = b.Resolve(this);
                if (target is not null && Reachable(target, out var at)) Press(b.Tracker, b.PointerId, at, target, fromKey: true);
            }
            else if (input.GetKeyUp(b.Key)) ReleaseBinding(b);
        }
    }

    private void CancelMissing(ReadOnlySpan<Touch> list)
    {
        finished.Clear();
        foreach (var id in touches.Keys)
        {
            bool seen = false;
            foreach (var t in list) seen |= t.FingerId == id;
            if (!seen) finished.Add(id);
        }
        foreach (var id in finished)
        {
            var p = touches[id];
            Release(p, p.Event.Position, null, cancel: true);
            touches.Remove(id);
            spare.Push(p);
        }
    }

    private SceneObject? HitObject(Vector2 point) => Raycast(point) is { } g ? g.SceneObject : null;

    // A key presses only what a finger could: nothing else may lie over the element's middle (a
    // panel, a dialog or an ad opened over it). One drawn invisibly is still reached there.
    private bool Reachable(SceneObject target, out Vector2 centre)
    {
        centre = CentreOf(target);
        var hit = Raycast(centre);
        return hit is null || hit.Transform.IsChildOf(target.Transform);
    }

    private static Vector2 CentreOf(SceneObject o)
    {
        RectTransform.Resolve(o, out var r, out _);
        return r.center;
    }

    private void Press(PointerTracker p, int id, Vector2 pos, SceneObject? hit, bool fromKey)
    {
        p.Reset();
        p.Pressed = true;
        var e = p.Event;
        e.PointerId = id;
        e.Position = e.PressPosition = pos;
        e.FromKey = fromKey;
        if (hit is null) { selected = null; return; }
        if (!fromKey) input.ClaimPointer(id);

        p.Down = FindHandler<IPointerDownHandler>(hit);
        p.Up = FindHandler<IPointerUpHandler>(hit);
        p.Click = FindHandler<IPointerClickHandler>(hit);
        p.Drag = fromKey ? null : FindHandler<IDragHandler>(hit);
        p.ClickEligible = true;
        var control = FindSelectable(hit);
        selected = control is not null && control.Interactable ? control.SceneObject : null;
        e.PressTarget = p.Down ?? p.Click;
        Send<IPointerDownHandler>(p.Down, e, static (h, ev) => h.OnPointerDown(ev), "OnPointerDown");
    }

    private void Move(PointerTracker p, Vector2 pos, Vector2 delta)
    {
        var e = p.Event;
        e.Position = pos;
        e.Delta = delta;
        if (!IsAlive(p.Drag)) return;
        if (!p.Dragging)
        {
            bool start = DragsAtOnce(p.Drag!) || Vector2.Distance(pos, e.PressPosition) >= dragThreshold;
            if (!start) return;
            p.Dragging = e.Dragging = true;
            p.ClickEligible = false;
            // The drag takes the pointer over: whatever else took the down is told it lifted.
            if (IsAlive(p.Up) && p.Up != p.Drag)
            {
                Send<IPointerUpHandler>(p.Up, e, static (h, ev) => h.OnPointerUp(ev), "OnPointerUp", closing: true);
                p.Up = null;
            }
            Send<IDragHandler>(p.Drag, e, static (h, ev) => h.OnBeginDrag(ev), "OnBeginDrag");
        }
        Send<IDragHandler>(p.Drag, e, static (h, ev) => h.OnDrag(ev), "OnDrag");
    }

    private void Release(PointerTracker p, Vector2 pos, SceneObject? hitNow, bool cancel)
    {
        var e = p.Event;
        e.Position = pos;
        e.Delta = Vector2.zero;
        Send<IPointerUpHandler>(p.Up, e, static (h, ev) => h.OnPointerUp(ev), "OnPointerUp", closing: true);
        if (!cancel && p.ClickEligible && IsAlive(p.Click) && hitNow is not null && FindHandler<IPointerClickHandler>(hitNow) == p.Click)
            Send<IPointerClickHandler>(p.Click, e, static (h, ev) => h.OnPointerClick(ev), "OnPointerClick");
        if (p.Dragging) Send<IDragHandler>(p.Drag, e, static (h, ev) => h.OnEndDrag(ev), "OnEndDrag", closing: true);
        p.Reset();
    }

    private void ReleaseBinding(KeyBinding b)
    {
        if (!b.Tracker.Pressed) return;
        var target = b.Tracker.Down ?? b.Tracker.Up ?? b.Tracker.Click;
        bool stillThere = IsAlive(target) && target!.ActiveInHierarchy;
        Release(b.Tracker, stillThere ? CentreOf(target!) : b.Tracker.Event.Position, stillThere ? target : null, cancel: false);
    }

    private void Scroll()
    {
        var hit = HitObject(input.MousePosition);
        if (hit is null) return;
        var target = FindHandler<IScrollHandler>(hit);
        scrollEvent.Position = input.MousePosition;
        scrollEvent.ScrollDelta = input.ScrollDelta;
        Send<IScrollHandler>(target, scrollEvent, static (h, ev) => h.OnScroll(ev), "OnScroll");
    }

    // The nearest object, from the one hit up to its canvas, with a live component handling T.
    private static SceneObject? FindHandler<T>(SceneObject hit) where T : class
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            bool isCanvas = false;
            foreach (var c in o.components)
            {
                if (c is T && Live(c)) return o;
                if (c is Canvas) isCanvas = true;
            }
            if (isCanvas) break;
        }
        return null;
    }

    private static Selectable? FindSelectable(SceneObject hit)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            bool isCanvas = false;
            foreach (var c in o.components)
            {
                if (c is Selectable s && Live(c)) return s;
                if (c is Canvas) isCanvas = true;
            }
            if (isCanvas) break;
        }
        return null;
    }

    private static bool DragsAtOnce(SceneObject o)
    {
        foreach (var c in o.components)
            if (c is IDragHandler d && Live(c) && d.DragsAtOnce) return true;
        return false;
    }

    private static bool Live(Component c) => !c.IsDestroyed && c.IsActiveAndEnabled;

    // Closing events (up, end of drag) also reach handlers hidden since the press began.
    private void Send<T>(SceneObject? target, PointerEvent e, Action<T, PointerEvent> call, string step, bool closing = false) where T : class
    {
        if (!IsAlive(target)) return;
        var comps = target!.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T h || c.IsDestroyed || (!closing && !Live(c))) continue;
            try { call(h, e); }
            catch (Exception ex) { engine.Log.Exception(c, step, ex); }
        }
    }

    private void Replace(KeyBinding b)
    {
        UnbindKey(b.Key);
        bindings.Add(b);
    }

    private static bool IsAlive(EngineObject? o) => EngineObject.IsAlive(o);

    private sealed class KeyBinding(KeyCode key, string? name, SceneObject? target, int pointerId)
    {
        public KeyCode Key { get; } = key;
        public int PointerId { get; } = pointerId;
        public PointerTracker Tracker { get; } = new();

        public SceneObject? Resolve(UiSystem ui)
        {
            if (target is not null) return IsAlive(target) && target.ActiveInHierarchy ? target : null;
            foreach (var c in ui.canvases)
            {
                if (!c.IsActiveAndEnabled) continue;
                var found = FindActive(c.Transform, name!);
                if (found is not null) return found;
            }
            return null;
        }

        private static SceneObject? FindActive(Transform t, string name)
        {
            var o = t.SceneObject;
            if (!o.ActiveSelf) return null;
            if (o.Name == name) return o;
            foreach (var c in t.children)
            {
                var r = FindActive(c, name);
                if (r is not null) return r;
            }
            return null;
        }
    }
}
