namespace HazardRide.Platform.Input;

using HazardRide.Platform.Mathematics;

/// <summary>
/// What a back end reports for one frame: the keys held now, the pointers down now, the stick,
/// the hover position and the wheel. Pressed and released this frame, touch phases and deltas are
/// worked out by <see cref="InputState"/> from two frames in a row, so a back end only states
/// what is down.
/// </summary>
public sealed class InputFrame
{
    internal static readonly int KeySlots = Enum.GetValues<KeyCode>().Cast<int>().Max() + 1;

    internal readonly bool[] held = new bool[KeySlots];
    internal (int Id, Vector2 Position)[] pointers = new (int, Vector2)[10];
    private Vector2 stick;

    /// <summary>Number of pointers added this frame.</summary>
    public int PointerCount { get; private set; }

    /// <summary>Marks a key as held (or not) this frame.</summary>
    public void SetKey(KeyCode key, bool held = true)
    {
        if ((uint)key >= (uint)KeySlots) throw new ArgumentOutOfRangeException(nameof(key), key, "not a key code");
        this.held[(int)key] = held;
    }

    public bool IsHeld(KeyCode key) => (uint)key < (uint)KeySlots && held[(int)key];

    /// <summary>The gamepad's left stick, each axis in −1..1, y up; values outside are limited and non-finite ones read as 0.</summary>
    public Vector2 Stick
    {
        get => stick;
        set => stick = new Vector2(Finite(value.x, 0f, -1f, 1f), Finite(value.y, 0f, -1f, 1f));
    }

    /// <summary>Where the mouse hovers, in screen pixels from the bottom left (also when no button is held).</summary>
    public Vector2 HoverPosition { get; set; }

    /// <summary>Wheel movement this frame in notches; y positive scrolls up.</summary>
    public Vector2 Scroll { get; set; }

    /// <summary>Reports a pointer that is down this frame. Ids must be unique within a frame.</summary>
    public void AddPointer(int id, Vector2 position)
    {
        if (!float.IsFinite(position.x) || !float.IsFinite(position.y))
            throw new ArgumentException($"pointer {id} has a non-finite position {position}", nameof(position));
        for (int i = 0; i < PointerCount; i++)
            if (pointers[i].Id == id) throw new ArgumentException($"pointer {id} was reported twice in one frame", nameof(id));
        if (PointerCount == pointers.Length) Array.Resize(ref pointers, pointers.Length * 2);
        pointers[PointerCount++] = (id, position);
    }

    internal void Clear()
    {
        Array.Clear(held);
        PointerCount = 0;
        stick = Vector2.zero;
        Scroll = Vector2.zero;
    }

    private static float Finite(float v, float fallback, float min, float max) =>
        float.IsFinite(v) ? Maths.Clamp(v, min, max) : fallback;
}
