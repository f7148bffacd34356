namespace HazardRide.Platform.Ui;

using HazardRide.Platform.Core;
using HazardRide.Platform.Input;
using HazardRide.Platform.Mathematics;

/// <summary>
/// Keyboard and gamepad for a screen, a panel or an overlay. The arrows, WASD, the D-pad or the
/// left stick move a visible selection to the nearest button that way; Enter, Space or the pad's
/// A presses it; Esc, Backspace or the pad's B goes back (closes the layer). Only the buttons of
/// the top-most open layer are reached (a panel over the screen keeps the selection inside it).
/// <para>Several navigators share the keys: in each frame only the one with an open layer on the
/// highest canvas acts (a dialog over an ad over a menu), so one key press does one thing; and
/// while anything of another canvas covers the middle of the screen, a navigator leaves the keys
/// to it. Hovering or pressing with the mouse moves the selection too, so keys and mouse agree.</para>
/// <para>A layer that comes up under the player's hands (a result panel at the finish, a dialog
/// over a ride) takes no key that was already held when it came up, nor one pressed in its first
/// frame or in its quiet time (see <see cref="AddTopLayer"/>), until that key is let go and pressed
/// again: the pedal held across the line or the steer held into a dialog moves no highlight, and
/// a hop pressed as it appears presses nothing. The same holds when a layer gets the keys back
/// from one that closed over it.</para>
/// </summary>
public class MenuNavigator : Behaviour
{
    /// <summary>Seconds a direction is held before the selection starts repeating.</summary>
    public const float RepeatDelay = 0.4f;
    /// <summary>Seconds between repeated moves while a direction stays held.</summary>
    public const float RepeatInterval = 0.14f;

    /// <summary>The highlight drawn around the selected button (moved under it).</summary>
    public RectTransform Frame = null!;
    /// <summary>Reference units the highlight stands out around the button.</summary>
    public float FrameMargin = 8f;

    private static readonly Lazy<Sprite> outline = new(MakeOutline);

    private readonly List<Layer> layers = new();
    private readonly List<Button> candidates = new();
    private Button? current;
    private Canvas? canvas;
    private Vector2 heldDirection, lastMouse;
    private float repeatIn;
    // The layer the keys acted on in the last frame, and since when (real time).
    private Layer? acting;
    private double actingSince;
    // Per axis, the sign of a direction held since the acting layer came up (0: none held), ignored until let go.
    private float staleX, staleY;

    private sealed class Layer(SceneObject panel, Action? back, Button? first, float quietSeconds = 0f)
    {
        public SceneObject Panel { get; } = panel;
        public Action? Back { get; } = back;
        public Button? First { get; } = first;
        public float QuietSeconds { get; } = quietSeconds;
        public Button? Last { get; set; }
        public bool WasOpen { get; set; }
    }

    /// <summary>The selected button, or null while the top layer has none (a loading panel) or another navigator has the keys.</summary>
    public Button? Current => current;

    /// <summary>True while one of this navigator's layers is open.</summary>
    public bool IsOpen => TopLayer() is not null;

    /// <summary>Adds a navigator to a canvas's root, with a rounded highlight frame of <paramref name="frameColor"/>.</summary>
    public static MenuNavigator AddTo(Transform root, Color frameColor)
    {
        var navigator = root.SceneObject.AddComponent<MenuNavigator>();
        var frame = RectTransform.CreateObject("Selection", root);
        frame.StretchToParent();
        var image = frame.SceneObject.AddComponent<Image>();
        image.Sprite = outline.Value;
        image.Mode = ImageMode.Sliced;
        image.Color = frameColor;
        image.RaycastTarget = false;
        frame.SceneObject.SetActive(false);
        navigator.Frame = frame;
        return navigator;
    }

    /// <summary>
    /// Adds a layer. While <paramref name="panel"/> is open and no layer added before it is, the
    /// selection stays among its buttons, starting at <paramref name="first"/>, and going back runs
    /// <paramref name="back"/>. Add the top-most panels first and the screen itself last.
    /// </summary>
    public void AddLayer(SceneObject panel, Action? back = null, Button? first = null) => layers.Add(new Layer(panel, back, first));

    /// <summary>
    /// Adds a layer over all the others (a popup that comes and goes). For its first
    /// <paramref name="quietSeconds"/> of real time it takes no key, and a key pressed then counts as
    /// held from before it came up.
    /// </summary>
    public void AddTopLayer(SceneObject panel, Action? back = null, Button? first = null, float quietSeconds = 0f) =>
        layers.Insert(0, new Layer(panel, back, first, quietSeconds));

    /// <summary>Forgets the layers of <paramref name="panel"/>.</summary>
    public void RemoveLayer(SceneObject panel)
    {
        layers.RemoveAll(l => ReferenceEquals(l.Panel, panel));
        if (current is not null && current.Transform.IsChildOf(panel.Transform)) current = null;
        ShowFrame();
    }

    /// <summary>Moves the selection to <paramref name="button"/> (when it is one of the top layer's buttons by the next frame).</summary>
    public void Select(Button button)
    {
        current = button;
        UiSystem.Current.Selected = button.SceneObject;
        foreach (var l in layers)
            if (EngineObject.IsAlive(l.Panel) && button.Transform.IsChildOf(l.Panel.Transform)) { l.Last = button; break; }
    }

    protected internal override void OnEnabled()
    {
        canvas = GetComponentInParent<Canvas>();
        Navigators.Of(Engine.Current).Add(this);
    }

    protected internal override void OnDisabled()
    {
        Navigators.Of(Engine.Current).Remove(this);
        current = null;
        ShowFrame();
    }

    protected internal override void OnStart() => lastMouse = Input.MousePosition;

    protected internal override void OnFrame()
    {
        var layer = NoteOpenings();
        // Another navigator's layer above, or a dialog of some other canvas over the screen, takes the keys.
        if (layer is null || !Navigators.Of(Engine.Current).HasKeys(this) || Covered(new Vector2(Screen.Width / 2f, Screen.Height / 2f)))
        {
            current = null;
            acting = null;
            ShowFrame();
            return;
        }
        bool keysLive = TakeKeys(layer);
        Gather(layer);
        if (candidates.Count == 0)
        {
            current = null;
            ShowFrame();
            if (keysLive && BackPressed()) layer.Back?.Invoke();
            return;
        }

        if (!candidates.Contains(current!)) current = null;
        var pressedByMouse = UiSystem.Current.Selected?.GetComponent<Button>();
        if (pressedByMouse is not null && candidates.Contains(pressedByMouse)) current = pressedByMouse;
        FollowHover();
        current ??= Pick(layer.Last) ?? Pick(layer.First) ?? candidates[0];

        Steer();
        layer.Last = current;
        UiSystem.Current.Selected = current.SceneObject;
        ShowFrame();

        if (!keysLive) return;
        if (PressPressed())
        {
            // What a finger could not reach (a banner over it) the keys do not press either.
            if (current.Interactable && current.IsActiveAndEnabled && !Covered(Centre(current))) current.OnClick.Invoke();
        }
        else if (BackPressed()) layer.Back?.Invoke();
    }

    // Whether this frame's key presses count for the layer: not in the frame it got the keys nor
    // in its quiet time. Directions held then stay ignored until let go.
    private bool TakeKeys(Layer layer)
    {
        double now = Engine.Current.Time.RealTimeExact;
        bool fresh = !ReferenceEquals(acting, layer);
        if (fresh) { acting = layer; actingSince = now; }
        bool quiet = fresh || now - actingSince < layer.QuietSeconds;
        if (quiet)
        {
            staleX = MathF.Sign(Input.GetAxisRaw("Horizontal"));
            staleY = MathF.Sign(Input.GetAxisRaw("Vertical"));
            heldDirection = Vector2.zero;
        }
        return !quiet;
    }

    // Whether the pointer at this point would hit something outside this navigator's canvas.
    private bool Covered(Vector2 point)
    {
        var hit = UiSystem.Current.Raycast(point);
        return hit is not null && !hit.Transform.IsChildOf(Transform);
    }

    // The top open layer. One that has just opened starts again at its first button (a pause
    // panel opened again offers to go on, not what was picked last time); one that stayed open
    // under another keeps its selection for when the other goes.
    private Layer? NoteOpenings()
    {
        Layer? top = null;
        foreach (var l in layers)
        {
            bool open = l.Panel && l.Panel.ActiveInHierarchy;
            if (open && !l.WasOpen)
            {
                l.Last = null;
                var selected = UiSystem.Current.Selected;
                if (selected is not null && selected.Transform.IsChildOf(l.Panel.Transform)) UiSystem.Current.Selected = null;
            }
            l.WasOpen = open;
            if (open) top ??= l;
        }
        return top;
    }

    private Layer? TopLayer()
    {
        foreach (var l in layers)
            if (l.Panel && l.Panel.ActiveInHierarchy) return l;
        return null;
    }

    private void Gather(Layer layer)
    {
        candidates.Clear();
        layer.Panel.GetComponentsInChildren(candidates);
        candidates.RemoveAll(static b => !(b.Interactable && b.IsActiveAndEnabled));
    }

    private Button? Pick(Button? b) => b is not null && candidates.Contains(b) ? b : null;

    // The pointer resting on a button selects it, once it has moved (a still mouse leaves the keys in charge).
    private void FollowHover()
    {
        var mouse = Input.MousePosition;
        if (mouse == lastMouse) return;
        lastMouse = mouse;
        var hit = UiSystem.Current.Raycast(mouse);
        var button = hit ? hit!.GetComponentInParent<Button>() : null;
        if (button is not null && candidates.Contains(button)) current = button;
    }

    private void Steer()
    {
        var raw = new Vector2(Fresh(Input.GetAxisRaw("Horizontal"), ref staleX), Fresh(Input.GetAxisRaw("Vertical"), ref staleY));
        // One axis at a time: the stronger one.
        var direction = MathF.Abs(raw.x) >= MathF.Abs(raw.y)
            ? new Vector2(MathF.Sign(raw.x), 0f)
            : new Vector2(0f, MathF.Sign(raw.y));
        if (direction != heldDirection)
        {
            heldDirection = direction;
            repeatIn = RepeatDelay;
            if (direction != Vector2.zero) Move(direction);
            return;
        }
        if (direction == Vector2.zero) return;
        repeatIn -= Time.UnscaledDeltaTime;
        if (repeatIn > 0f) return;
        repeatIn += RepeatInterval;
        Move(direction);
    }

    // An axis held the same way since before the layer came up reads as at rest; let go (or turned
    // the other way) it counts again.
    private static float Fresh(float value, ref float stale)
    {
        if (stale != 0f && MathF.Sign(value) != stale) stale = 0f;
        return stale != 0f ? 0f : value;
    }

    /// <summary>Moves the selection to the nearest button in a screen direction; stays put when there is none that way.</summary>
    public void Move(Vector2 direction)
    {
        if (current is null) return;
        var from = Centre(current);
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in candidates)
        {
            if (b == current) continue;
            var d = Centre(b) - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            // Straight ahead beats nearer but off to the side.
            float across = MathF.Abs(d.x * direction.y - d.y * direction.x);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        if (best is null) return;
        current = best;
        Reveal(best);
    }

    private static Vector2 Centre(Button b) => b.GetComponent<RectTransform>() is { } rt ? rt.ScreenRect.center : Vector2.zero;

    // A button inside a scroll view is scrolled into sight.
    private static void Reveal(Button b)
    {
        var scroll = b.GetComponentInParent<ScrollRect>();
        var item = b.GetComponent<RectTransform>();
        if (scroll is null || item is null || scroll.Content is null) return;
        var view = (scroll.Viewport ?? scroll.GetComponent<RectTransform>())!.ScreenRect;
        var content = scroll.Content.ScreenRect;
        float hidden = content.height - view.height;
        if (hidden <= 0f) return;
        var r = item.ScreenRect;
        float shift = r.yMax > view.yMax ? r.yMax - view.yMax : r.yMin < view.yMin ? r.yMin - view.yMin : 0f;
        if (shift != 0f) scroll.VerticalNormalizedPosition = Maths.Clamp01(scroll.VerticalNormalizedPosition + shift / hidden);
    }

    private void ShowFrame()
    {
        if (!Frame) return;
        if (current is null || !current.SceneObject.ActiveInHierarchy)
        {
            // Home again, so a popup destroyed with its buttons does not take the highlight with it.
            if (Frame.Transform.Parent != Transform) Frame.Transform.SetParent(Transform, false);
            if (Frame.SceneObject.ActiveSelf) Frame.SceneObject.SetActive(false);
            return;
        }
        if (Frame.Transform.Parent != current.Transform)
        {
            Frame.Transform.SetParent(current.Transform, false);
            Frame.AnchorMin = Vector2.zero;
            Frame.AnchorMax = Vector2.one;
            Frame.OffsetMin = new Vector2(-FrameMargin, -FrameMargin);
            Frame.OffsetMax = new Vector2(FrameMargin, FrameMargin);
        }
        Frame.SceneObject.SetActive(true);
    }

    private static bool PressPressed() =>
        Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.GamepadSouth);

    private static bool BackPressed() =>
        Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Backspace) || Input.GetKeyDown(KeyCode.GamepadEast);

    // A rounded frame, nine-sliced, two and a half pixels wide with a soft edge.
    private static Sprite MakeOutline()
    {
        const int side = 64;
        const float half = side / 2f - 3f, radius = 20f;
        var t = new Texture2D(side, side) { Name = "selection outline" };
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                var q = new Vector2(MathF.Abs(x + 0.5f - side / 2f) - half + radius, MathF.Abs(y + 0.5f - side / 2f) - half + radius);
                float box = new Vector2(MathF.Max(q.x, 0f), MathF.Max(q.y, 0f)).magnitude + MathF.Min(MathF.Max(q.x, q.y), 0f) - radius;
                float d = MathF.Abs(box) - 2.5f;
                t.SetPixel(x, y, new Color(1f, 1f, 1f, Maths.Clamp01(0.5f - d)));
            }
        const float edge = 26f;
        return Sprite.Create(t, new Rect(0, 0, side, side), new Vector2(0.5f, 0.5f), 100f, new SpriteBorder(edge, edge, edge, edge));
    }

    /// <summary>The live navigators of an engine, and which of them has the keys in a frame.</summary>
    private sealed class Navigators
    {
        private readonly Engine engine;
        private readonly List<MenuNavigator> all = new();
        private long decidedFrame = long.MinValue;
        private MenuNavigator? top;

        private Navigators(Engine engine) => this.engine = engine;

        public static Navigators Of(Engine engine) => engine.Service(static e => new Navigators(e));

        public void Add(MenuNavigator n) { if (!all.Contains(n)) all.Add(n); }
        public void Remove(MenuNavigator n) => all.Remove(n);

        // Decided once a frame, before any of them acts: a layer closed by a key this frame does
        // not hand the same key to the one below.
        public bool HasKeys(MenuNavigator n)
        {
            long frame = engine.Time.FrameCount;
            if (frame != decidedFrame)
            {
                decidedFrame = frame;
                top = null;
                int best = int.MinValue;
                foreach (var candidate in all)
                {
                    if (!candidate.IsOpen) continue;
                    int order = candidate.canvas ? candidate.canvas!.SortOrder : 0;
                    if (order >= best) { best = order; top = candidate; }
                }
            }
            return ReferenceEquals(top, n);
        }
    }
}
