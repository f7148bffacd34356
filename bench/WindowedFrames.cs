namespace HazardRide.Bench;

using System.Diagnostics;
using Raylib_cs;
using HazardRide.Desktop.Render;
using HazardRide.Platform.Core;

/// <summary>
/// Whole frames of an engine as the program runs them in its window: the engine frame at 1/60 s,
/// then the renderer and, when asked, the UI, timing both on the main thread and counting what the
/// drawing allocates after the first frames. The window benchmarks' scene rows run on it.
/// </summary>
internal sealed class WindowedFrames(Engine engine, ManualClock clock, int width, int height, int shadowMapSize) : IDisposable
{
    /// <summary>Frames left out of the draw-allocation count: the first frames upload meshes, textures and fonts.</summary>
    public const int WarmUpFrames = 300;

    private readonly Stopwatch engineTime = new(), submitTime = new();
    private long drawAllocated;

    public FontLibrary Fonts { get; } = new(Path.Combine(AppContext.BaseDirectory, "assets"));
    public SceneRenderer Renderer { get; } = new(shadowMapSize);
    public UiRenderer Ui => ui ??= new UiRenderer(Fonts);
    private UiRenderer? ui;

    public long Frames { get; private set; }

    /// <summary>Advances the engine by one 1/60 s frame, not drawn.</summary>
    public void EngineFrame()
    {
        clock.Advance(1 / 60.0);
        engine.RunFrame();
    }

    /// <summary>One whole frame: the engine, the 3D views, then (with <paramref name="withUi"/>) the canvases and whatever <paramref name="over"/> draws.</summary>
    public void Frame(bool withUi, Action? over = null)
    {
        engineTime.Start();
        EngineFrame();
        engineTime.Stop();
        submitTime.Start();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        Raylib.BeginDrawing();
        Renderer.Draw(engine, width, height);
        if (withUi)
        {
            UiRenderer.BeginPixelSpace(width, height);
            Ui.Draw(engine, width, height);
            over?.Invoke();
        }
        Rlgl.DrawRenderBatchActive();
        if (Frames >= WarmUpFrames) drawAllocated += GC.GetAllocatedBytesForCurrentThread() - allocated;
        submitTime.Stop();
        Raylib.EndDrawing();
        Frames++;
    }

    /// <summary>Starts the counts afresh (after a setup that drew frames of its own).</summary>
    public void Restart()
    {
        Frames = drawAllocated = 0;
        engineTime.Reset();
        submitTime.Reset();
    }

    /// <summary>Prints the main-thread times per frame and what the drawing allocated, as comment lines of the benchmark's log.</summary>
    public void Report()
    {
        if (Frames > 0)
            Console.WriteLine(FormattableString.Invariant(
                $"// main thread per frame over {Frames} frames: engine {engineTime.Elapsed.TotalMilliseconds / Frames:F3} ms, draw submission {submitTime.Elapsed.TotalMilliseconds / Frames:F3} ms; {Renderer.DrawCalls} draw calls ({Renderer.ShadowDrawCalls} in the shadow pass), {Renderer.Triangles} triangles, {Renderer.BatchesDrawn} merged batches standing for {Renderer.BatchedRenderers} renderers"));
        if (Frames > WarmUpFrames)
            Console.WriteLine(FormattableString.Invariant(
                $"// drawing allocated {drawAllocated} B over the {Frames - WarmUpFrames} frames after the first {WarmUpFrames} ({(double)drawAllocated / (Frames - WarmUpFrames):F1} B per frame)"));
    }

    public void Dispose()
    {
        ui?.Dispose();
        Renderer.Dispose();
        Fonts.Dispose();
    }
}
