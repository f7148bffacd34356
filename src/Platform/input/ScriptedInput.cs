namespace HazardRide.Platform.Input;

using HazardRide.Platform.Mathematics;

/// <summary>
/// An input back end driven by a test: keys, pointers and the stick keep the state they were
/// given until the script changes it; the wheel counts for one frame.
/// <code>
/// var input = new ScriptedInput();
/// InputState.For(engine).Backend = input;
/// input.PointerDown(0, new Vector2(100, 50)); run.Step();
/// input.PointerUp(0); run.Step();
/// </code>
/// </summary>
public sealed class ScriptedInput : IInputBackend
{
    private readonly HashSet<KeyCode> keys = new();
    private readonly List<(int Id, Vector2 Position)> pointers = new();
    private Vector2 scroll;

    public Vector2 Stick { get; set; }
    public Vector2 HoverPosition { get; set; }

    public void Hold(KeyCode key) => keys.Add(key);
    public void Release(KeyCode key) => keys.Remove(key);
    public void ReleaseAll() { keys.Clear(); pointers.Clear(); Stick = Vector2.zero; }

    /// <summary>Puts a pointer down (or moves it when it is already down); the hover position follows it.</summary>
    public void PointerDown(int id, Vector2 position)
    {
        int i = pointers.FindIndex(p => p.Id == id);
        if (i >= 0) pointers[i] = (id, position); else pointers.Add((id, position));
        HoverPosition = position;
    }

    /// <summary>Moves a pointer that is down.</summary>
    public void PointerMove(int id, Vector2 position)
    {
        int i = pointers.FindIndex(p => p.Id == id);
        if (i < 0) throw new InvalidOperationException($"pointer {id} is not down");
        pointers[i] = (id, position);
        HoverPosition = position;
    }

    public void PointerUp(int id) => pointers.RemoveAll(p => p.Id == id);

    /// <summary>Turns the wheel for the next frame only.</summary>
    public void Scroll(Vector2 notches) => scroll += notches;

    public void Poll(InputFrame frame)
    {
        foreach (var k in keys) frame.SetKey(k);
        foreach (var (id, pos) in pointers) frame.AddPointer(id, pos);
        frame.Stick = Stick;
        frame.HoverPosition = HoverPosition;
        frame.Scroll = scroll;
        scroll = Vector2.zero;
    }
}
