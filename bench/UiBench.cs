/*
 * Builds a fixed canvas in a headless engine and measures its UI work, both directly and through
 * whole engine frames. Setup installs a scripted pointer source, loads the scene through Build,
 * then checks the element count and that dragging scrolls the list before anything is timed. The
 * frame benchmarks only choose the finger's mode and step the engine, which polls the backend for
 * the pointer. Engine, scroll position and sweep phase carry over from one call to the next.
 */
namespace HazardRide.Bench;

using BenchmarkDotNet.Attributes;
using HazardRide.Platform.Core;
using HazardRide.Platform.Input;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

/// <summary>
/// A 300-element canvas (20 panels of a title and six labelled buttons, a scroll list of nine
/// rows): laying it out and hit-testing ten pointers, and whole engine frames with a finger held
/// on a button or dragging across the screen.
/// </summary>
/// <remarks>Run: <c>dotnet run -c Release --project bench -- --filter '*UiBench*' --job short</c>.</remarks>
[MemoryDiagnoser]
public class UiBench
{
    private HeadlessRunner run = null!;
    private UiSystem ui = null!;
    private DragBackend backend = null!;
    private readonly Vector2[] probes = new Vector2[10];
    private RectTransform content = null!;

    [GlobalSetup]
    public void Setup()
    {
        run = new HeadlessRunner();
        run.Engine.Device.ScreenWidth = 1920;
        run.Engine.Device.ScreenHeight = 1080;
        backend = new DragBackend();
        InputState.For(run.Engine).Backend = backend;
        run.Load("bench", Build);
        ui = UiSystem.For(run.Engine);
        ui.Layout();
        // The count is 20 panels × (image + title + 6 × (button image + label)) = 280, plus the
        // view's image, the header and 9 rows × 2 = 20. Changing Build means changing this number
        // too. Layout has to run first to fill the list.
        if (ui.DrawItems.Length != 300) throw new InvalidOperationException($"the canvas has {ui.DrawItems.Length} elements, not 300");
        // The probes run diagonally from (97, 53) to (1654, 962), inside the 1920 × 1080 screen.
        for (int i = 0; i < probes.Length; i++) probes[i] = new Vector2(97 + 173 * i, 53 + 101 * i);
        // The backend's mode is still Hold here, so these frames press the button.
        run.Step(3);
        // The dragging frames must really scroll the list, or they measure nothing.
        content = ui.Raycast(new Vector2(1700, 400))!.GetComponentInParent<ScrollRect>()!.Content!;
        float before = content.AnchoredPosition.y;
        // Twenty ticks advance the sine by about 1 radian, less than a full sweep, so the finger
        // ends well away from where it began.
        for (int i = 0; i < 20; i++) FrameWithFingerDraggingTheView();
        if (content.AnchoredPosition.y == before) throw new InvalidOperationException("the drag did not move the scroll list");
    }

    [GlobalCleanup]
    public void Cleanup() => run.Dispose();

    [Benchmark]
    public int LayoutAndHitTest()
    {
        ui.Layout();
        int hits = 0;
        foreach (var p in probes) if (ui.Raycast(p) is not null) hits++;
        // Returning the count keeps the ray casts from being optimised away.
        return hits;
    }

    [Benchmark]
    public void FrameWithFingerHeldOnButton()
    {
        backend.Mode = DragBackend.Hold;
        run.Step();
    }

    [Benchmark]
    public void FrameWithFingerDraggingTheView()
    {
        backend.Mode = DragBackend.Drag;
        run.Step();
    }

    private static void Build()
    {
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>();
        for (int p = 0; p < 20; p++)
        {
            // Five columns by four rows: panel 7 is column 2, row 1, at (610, 210).
            var panel = Box("Panel" + p, root.Transform, 10 + (p % 5) * 300, 10 + (p / 5) * 200, 290, 190);
            panel.SceneObject.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.2f, 0.8f);
            Box("Title", panel.Transform, 5, 150, 280, 35).SceneObject.AddComponent<Text>().Value = $"Panel <color=yellow>{p}</color>";
            for (int b = 0; b < 6; b++)
            {
                var rt = Box("Button" + b, panel.Transform, 5 + (b % 3) * 95, 10 + (b / 3) * 70, 90, 60);
                rt.SceneObject.AddComponent<Image>();
                rt.SceneObject.AddComponent<Button>().OnClick.AddPersistent(() => { });
                var label = Box("Label", rt.Transform, 0, 0, 90, 60).SceneObject.AddComponent<Text>();
                label.Value = "Go " + b;
                // The label covers its whole button, so it is left out of hit-testing and the
                // button's own image takes the pointer.
                label.RaycastTarget = false;
            }
        }
        var view = Box("Scroll View", root.Transform, 1520, 10, 380, 780);
        view.SceneObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f);
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        Box("Header", root.Transform, 1520, 800, 380, 60).SceneObject.AddComponent<Text>().Value = "Levels";
        var content = RectTransform.CreateObject("Content", view.Transform);
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = Vector2.one; content.Pivot = new Vector2(0.5f, 1);
        // The content is as wide as the view but 1080 high against 780, which leaves 300 to
        // scroll.
        content.SizeDelta = new Vector2(0, 1080);
        scroll.Content = content;
        for (int r = 0; r < 9; r++)
        {
            var row = Box("Row" + r, content.Transform, 0, 0, 380, 110);
            // Rows hang from the content's top left corner, replacing Box's bottom-left anchoring;
            // row 8 ends at 960 + 110 = 1070, within the content.
            row.AnchorMin = row.AnchorMax = row.Pivot = new Vector2(0, 1);
            row.AnchoredPosition = new Vector2(0, -120 * r);
            row.SceneObject.AddComponent<Image>();
            Box("Name", row.Transform, 10, 10, 300, 90).SceneObject.AddComponent<Text>().Value = "Level " + r;
        }
    }

    private static RectTransform Box(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = RectTransform.CreateObject(name, parent);
        // With both anchors on the parent's bottom left corner, SizeDelta is the actual size and
        // the position is a plain offset.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    /// <summary>One finger: held still on a button, or sweeping to and fro over the scroll list.</summary>
    private sealed class DragBackend : IInputBackend
    {
        public const int Hold = 0, Drag = 1;
        public int Mode;
        private int tick;

        public void Poll(InputFrame frame)
        {
            // The tick advances in both modes, so a drag resumes at whatever phase the sweep has
            // reached.
            tick++;
            // Each mode has its own finger, so switching lifts one and puts the other down.
            if (Mode == Hold) frame.AddPointer(0, new Vector2(60, 40));
            else frame.AddPointer(1, new Vector2(1700, 400 + 200 * MathF.Sin(tick * 0.05f)));
        }
    }
}
