namespace HazardRide.Platform.Input;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>
/// The input of one engine, read from its back end at the start of every frame (the input phase).
/// Keys: held, pressed this frame, released this frame. Named axes: "Horizontal" and "Vertical"
/// (raw −1, 0 or 1 from the arrows, WASD and the gamepad stick; the smoothed reading eases towards
/// the raw one), "Mouse X" and "Mouse Y" (this frame's drag of the first pointer that is not
/// working a UI element, scaled by <see cref="PointerAxisScale"/>). Pointers are reported as
/// touches with phases. Everything a frame reports stays the same for the whole frame.
/// </summary>
public sealed class InputState
{
    private readonly Engine engine;
    private readonly InputFrame frame = new();
    private readonly bool[] held, wasHeld;
    private Touch[] touches = new Touch[10];
    private int touchCount;
    private (int Id, Vector2 Position)[] previous = new (int, Vector2)[10];
    private int previousCount;
    private readonly List<int> claimed = new();
    private float horizontal, vertical;

    public InputState(Engine engine)
    {
        this.engine = engine;
        held = new bool[InputFrame.KeySlots];
        wasHeld = new bool[InputFrame.KeySlots];
        engine.AddHook(FramePhase.Input, Poll);
    }

    /// <summary>The input of the current engine.</summary>
    public static InputState Current => For(Engine.Current);

    /// <summary>The input of an engine, made on first use.</summary>
    public static InputState For(Engine engine) => engine.Service(static e => new InputState(e));

    /// <summary>Where input comes from; null reads as nothing held (a headless run).</summary>
    public IInputBackend? Backend { get; set; }

    /// <summary>Units per second the smoothed axes move towards a held direction.</summary>
    public float AxisSensitivity { get; set; } = 3f;
    /// <summary>Units per second the smoothed axes fall back to 0 when nothing is held.</summary>
    public float AxisGravity { get; set; } = 3f;
    /// <summary>How far the stick must lean before it counts as a direction.</summary>
    public float StickDeadZone { get; set; } = 0.35f;
    /// <summary>"Mouse X" / "Mouse Y" per pixel of pointer drag.</summary>
    public float PointerAxisScale { get; set; } = 0.1f;

    /// <summary>Where the mouse hovers, in screen pixels from the bottom left.</summary>
    public Vector2 MousePosition { get; private set; }
    /// <summary>Wheel movement this frame in notches; y positive scrolls up.</summary>
    public Vector2 ScrollDelta { get; private set; }

    public bool GetKey(KeyCode key) => Valid(key) && held[(int)key];
    public bool GetKeyDown(KeyCode key) => Valid(key) && held[(int)key] && !wasHeld[(int)key];
    public bool GetKeyUp(KeyCode key) => Valid(key) && !held[(int)key] && wasHeld[(int)key];

    /// <summary>True while any key is held.</summary>
    public bool AnyKey => Array.IndexOf(held, true) >= 0;

    public int TouchCount => touchCount;
    public ReadOnlySpan<Touch> Touches => touches.AsSpan(0, touchCount);

    public Touch GetTouch(int index) =>
        (uint)index < (uint)touchCount ? touches[index]
        : throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {touchCount} touches this frame");

    /// <summary>The raw reading of a named axis.</summary>
    public float GetAxisRaw(string axis) => axis switch
    {
        "Horizontal" => RawHorizontal(),
        "Vertical" => RawVertical(),
        "Mouse X" => DragDelta().x * PointerAxisScale,
        "Mouse Y" => DragDelta().y * PointerAxisScale,
        _ => throw UnknownAxis(axis),
    };

    /// <summary>The smoothed reading of a named axis (the pointer axes are never smoothed).</summary>
    public float GetAxis(string axis) => axis switch
    {
        "Horizontal" => horizontal,
        "Vertical" => vertical,
        "Mouse X" or "Mouse Y" => GetAxisRaw(axis),
        _ => throw UnknownAxis(axis),
    };

    /// <summary>Marks a pointer as working a UI element until it lifts: it no longer drives the pointer axes.</summary>
    public void ClaimPointer(int fingerId)
    {
        if (!claimed.Contains(fingerId)) claimed.Add(fingerId);
    }

    public bool IsPointerClaimed(int fingerId) => claimed.Contains(fingerId);

    private void Poll(float unscaledDt)
    {
        Array.Copy(held, wasHeld, held.Length);
        frame.Clear();
        Backend?.Poll(frame);
        Array.Copy(frame.held, held, held.Length);
        MousePosition = frame.HoverPosition;
        ScrollDelta = frame.Scroll;
        UpdateTouches();
        horizontal = Smooth(horizontal, RawHorizontal(), unscaledDt);
        vertical = Smooth(vertical, RawVertical(), unscaledDt);
    }

    private void UpdateTouches()
    {
        // A claim lives until the frame that reports the pointer's end is over.
        for (int i = claimed.Count - 1; i >= 0; i--)
            if (IndexOfPrevious(claimed[i]) < 0) claimed.RemoveAt(i);

        int n = 0;
        EnsureTouchRoom(frame.PointerCount + previousCount);
        for (int i = 0; i < frame.PointerCount; i++)
        {
            var (id, pos) = frame.pointers[i];
            int p = IndexOfPrevious(id);
            if (p < 0) touches[n++] = new Touch(id, pos, Vector2.zero, TouchPhase.Began);
            else
            {
                Vector2 d = pos - previous[p].Position;
                touches[n++] = new Touch(id, pos, d, d.x != 0f || d.y != 0f ? TouchPhase.Moved : TouchPhase.Stationary);
            }
        }
        for (int p = 0; p < previousCount; p++)
        {
            if (IndexOfCurrent(previous[p].Id) >= 0) continue;
            var phase = engine.Device.IsFocused ? TouchPhase.Ended : TouchPhase.Canceled;
            touches[n++] = new Touch(previous[p].Id, previous[p].Position, Vector2.zero, phase);
        }
        touchCount = n;

        if (previous.Length < frame.pointers.Length) previous = new (int, Vector2)[frame.pointers.Length];
        Array.Copy(frame.pointers, previous, frame.PointerCount);
        previousCount = frame.PointerCount;
    }

    private int IndexOfPrevious(int id)
    {
        for (int i = 0; i < previousCount; i++) if (previous[i].Id == id) return i;
        return -1;
    }

    private int IndexOfCurrent(int id)
    {
        for (int i = 0; i < frame.PointerCount; i++) if (frame.pointers[i].Id == id) return i;
        return -1;
    }

    private void EnsureTouchRoom(int n)
    {
        if (touches.Length < n) touches = new Touch[Math.Max(n, touches.Length * 2)];
    }

    private Vector2 DragDelta()
    {
        for (int i = 0; i < touchCount; i++)
        {
            ref readonly Touch t = ref touches[i];
            if (t.Phase is TouchPhase.Began or TouchPhase.Ended or TouchPhase.Canceled || claimed.Contains(t.FingerId)) continue;
            return t.DeltaPosition;
        }
        return Vector2.zero;
    }

    private float RawHorizontal() =>
        Direction(GetKey(KeyCode.RightArrow) || GetKey(KeyCode.D), GetKey(KeyCode.LeftArrow) || GetKey(KeyCode.A), frame.Stick.x);

    private float RawVertical() =>
        Direction(GetKey(KeyCode.UpArrow) || GetKey(KeyCode.W), GetKey(KeyCode.DownArrow) || GetKey(KeyCode.S), frame.Stick.y);

    // Keys win over the stick; opposite keys cancel.
    private float Direction(bool positive, bool negative, float stick)
    {
        if (positive || negative) return (positive ? 1f : 0f) - (negative ? 1f : 0f);
        return MathF.Abs(stick) > StickDeadZone ? MathF.Sign(stick) : 0f;
    }

    private float Smooth(float value, float raw, float dt)
    {
        if (raw == 0f) return Maths.MoveTowards(value, 0f, AxisGravity * dt);
        if (value != 0f && MathF.Sign(value) != MathF.Sign(raw)) value = 0f;   // turning round snaps through the middle
        return Maths.MoveTowards(value, raw, AxisSensitivity * dt);
    }

    private static bool Valid(KeyCode key) => (uint)key < (uint)InputFrame.KeySlots;

    private static ArgumentException UnknownAxis(string axis) =>
        new($"unknown input axis '{axis}'; the axes are \"Horizontal\", \"Vertical\", \"Mouse X\" and \"Mouse Y\"", nameof(axis));
}
