namespace HazardRide.Game.Frontend;

using HazardRide.Platform.Core;
using HazardRide.Platform.Input;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

/// <summary>
/// Keyboard and gamepad for a menu screen. The arrows, WASD, the D-pad or the left stick move a
/// visible selection to the nearest button that way; Enter, Space or the pad's A presses it; Esc,
/// Backspace or the pad's B goes back one screen. Only the buttons of the top-most open layer are
/// reached (a panel over the screen keeps the selection inside it), and while a dialog or an ad of
/// another canvas covers the screen the keys are left to it. Hovering or pressing with the mouse
/// moves the selection too, so keys and mouse always agree.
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

    private readonly List<Layer> layers = new();
    private readonly List<Button> candidates = new();
    private Button? current;
    private Vector2 heldDirection, lastMouse;
    private float repeatIn;

    private sealed class Layer(SceneObject panel, Action? back, Button? first)
    {
        public SceneObject Panel { get; } = panel;
        public Action? Back { get; } = back;
        public Button? First { get; } = first;
        public Button? Last { get; set; }
    }

    /// <summary>The selected button, or null while the top layer has none (a loading panel).</summary>
    public Button? Current => current;

    /// <summary>
    /// Adds a layer of the screen. While <paramref name="panel"/> is open and no layer added before
    /// it is, the selection stays among its buttons, starting at <paramref name="first"/>, and going
    /// back runs <paramref name="back"/>. Add the top-most panels first and the screen itself last.
    /// </summary>
    public void AddLayer(SceneObject panel, Action? back = null, Button? first = null) => layers.Add(new Layer(panel, back, first));

    protected override void OnStart() => lastMouse = Input.MousePosition;

    protected override void OnFrame()
    {
        var layer = TopLayer();
        Gather(layer);
        // A dialog or a full-screen ad of another layer over the screen takes the keys until it goes.
        if (layer is null || candidates.Count == 0 || Covered(new Vector2(Screen.Width / 2f, Screen.Height / 2f)))
        {
            bool ours = layer is not null && candidates.Count == 0 && !Covered(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
            current = null;
            ShowFrame();
            if (ours && BackPressed()) layer!.Back?.Invoke();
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

        if (PressPressed())
        {
            // What a finger could not reach (a banner over it) the keys do not press either.
            if (current.Interactable && current.IsActiveAndEnabled && !Covered(Centre(current))) current.OnClick.Invoke();
        }
        else if (BackPressed()) layer.Back?.Invoke();
    }

    // Whether the pointer at this point would hit something outside this screen's canvas.
    private bool Covered(Vector2 point)
    {
        var hit = UiSystem.Current.Raycast(point);
        return hit is not null && !hit.Transform.IsChildOf(Transform);
    }

    private Layer? TopLayer()
    {
        foreach (var l in layers)
            if (l.Panel && l.Panel.ActiveInHierarchy) return l;
        return null;
    }

    private void Gather(Layer? layer)
    {
        candidates.Clear();
        if (layer is null) return;
        foreach (var b in layer.Panel.GetComponentsInChildren<Button>())
            if (b.Interactable && b.IsActiveAndEnabled) candidates.Add(b);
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
        var raw = new Vector2(Input.GetAxisRaw("Horizontal"), Input.GetAxisRaw("Vertical"));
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
        if (current is null)
        {
            Frame.SceneObject.SetActive(false);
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
}
