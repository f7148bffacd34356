/*
 * Drives the UI without a window, so tests can press, move and release pointers and see what
 * reacts. The constructor sets the screen size and plugs the scripted input into the engine; Build
 * then loads a scene holding the canvas, and the pointer methods feed events and step the runner.
 * The probes are components that record the pointer events reaching them.
 */
namespace HazardRide.Platform.Tests.Ui;

using HazardRide.Platform.Core;
using HazardRide.Platform.Input;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

/// <summary>A headless engine with a scripted input and one canvas at one pixel per unit.</summary>
internal sealed class UiRig : IDisposable
{
    public readonly HeadlessRunner Run = new();
    public readonly ScriptedInput Input = new();
    /// <summary>
    /// Null until the scene callback in Build has run.
    /// </summary>
    public Canvas Canvas = null!;

    public UiRig(int width = 1000, int height = 500)
    {
        Run.Engine.Device.ScreenWidth = width;
        Run.Engine.Device.ScreenHeight = height;
        InputState.For(Run.Engine).Backend = Input;
    }

    public UiSystem Ui => UiSystem.For(Run.Engine);
    public InputState State => InputState.For(Run.Engine);

    /// <summary>
    /// The canvas is set up before the callback runs, so build can parent its boxes to the
    /// transform it receives.
    /// </summary>
    public void Build(Action<Transform> build) => Run.Load("ui", () =>
    {
        var root = new SceneObject("Canvas");
        Canvas = root.AddComponent<Canvas>();
        Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        build(root.Transform);
    });

    /// <summary>A rectangle placed by its bottom-left corner in the parent.</summary>
    public static RectTransform Box(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = RectTransform.CreateObject(name, parent);
        // With both anchors on one point, SizeDelta is the full size. A box at 10, 20 sized 100 by
        // 50 covers x 10 to 110 and y 20 to 70 of its parent.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    public static Button ButtonBox(string name, Transform parent, float x, float y, float w, float h, List<string>? clicks = null)
    {
        var rt = Box(name, parent, x, y, w, h);
        rt.SceneObject.AddComponent<Image>();
        var b = rt.SceneObject.AddComponent<Button>();
        // Each click appends the button's name, so one list shared by several buttons shows their
        // click order.
        if (clicks is not null) b.OnClick.AddPersistent(() => clicks.Add(name));
        return b;
    }

    public void Down(Vector2 p, int id = 0) { Input.PointerDown(id, p); Run.Step(); }
    public void MoveTo(Vector2 p, int id = 0) { Input.PointerMove(id, p); Run.Step(); }
    public void Up(int id = 0) { Input.PointerUp(id); Run.Step(); }
    /// <summary>
    /// Press and release fall in separate steps; ids keep simultaneous pointers apart.
    /// </summary>
    public void Tap(Vector2 p, int id = 0) { Down(p, id); Up(id); }

    public void Dispose() => Run.Dispose();
}

/// <summary>Writes every pointer event it gets into a shared log as "name:event".</summary>
internal sealed class PointerProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>
    /// Give several probes the same list to check the order of events between them.
    /// </summary>
    public List<string> Log = new();
    public string Label = "";
    public void OnPointerDown(PointerEvent e) => Log.Add($"{Label}:down");
    public void OnPointerUp(PointerEvent e) => Log.Add($"{Label}:up");
    public void OnPointerClick(PointerEvent e) => Log.Add($"{Label}:click");
}

/// <summary>An on-screen riding button: pressed while a pointer is down on it (down and up only).</summary>
internal sealed class HoldProbe : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public int Pressed;
    public int Direction = 1;
    /// <summary>
    /// Direction is copied at the press, so changing it during a hold has no effect until the next
    /// press.
    /// </summary>
    public void OnPointerDown(PointerEvent e) => Pressed = Direction;
    public void OnPointerUp(PointerEvent e) => Pressed = 0;
}
