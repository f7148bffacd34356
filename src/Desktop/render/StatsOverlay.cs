namespace HazardRide.Desktop.Render;

using System.Diagnostics;
using Raylib_cs;
using HazardRide.Platform.Core;

/// <summary>The F3 overlay: frame rate, frame time, engine and physics time, draw counters and bytes allocated per frame.</summary>
internal sealed class StatsOverlay
{
    private readonly FontLibrary fonts;
    private long lastFrame = Stopwatch.GetTimestamp();
    private double smoothedFrameMs = 16.7;
    private readonly string[] lines = new string[4];

    public StatsOverlay(FontLibrary fonts) => this.fonts = fonts;

    public bool Visible { get; private set; }

    public void Toggle(Engine engine)
    {
        Visible = !Visible;
        engine.Stats.Enabled = Visible;
    }

    /// <summary>Draws the panel (when visible) in screen coordinates; call once per frame.</summary>
    public void Draw(Engine engine, SceneRenderer renderer, long rendererAllocatedBytes, int framebufferWidth)
    {
        long now = Stopwatch.GetTimestamp();
        double frameMs = (now - lastFrame) * 1000.0 / Stopwatch.Frequency;
        lastFrame = now;
        // A short exponential average keeps the numbers readable without hiding spikes for long.
        smoothedFrameMs += (frameMs - smoothedFrameMs) * 0.1;
        if (!Visible) return;

        var s = engine.Stats;
        lines[0] = FormattableString.Invariant($"{1000.0 / smoothedFrameMs:F0} FPS   frame {smoothedFrameMs:F1} ms");
        lines[1] = FormattableString.Invariant($"engine {s.FrameMilliseconds:F2} ms   physics {s.PhysicsMilliseconds:F2} ms ({s.PhysicsSteps} steps)");
        lines[2] = FormattableString.Invariant($"draw {renderer.SubmitMilliseconds:F2} ms   {renderer.DrawCalls} calls   {renderer.Triangles} tris   {renderer.Culled} culled   {renderer.Particles} particles");
        lines[3] = FormattableString.Invariant($"allocated {s.AllocatedBytes} B engine + {rendererAllocatedBytes} B draw per frame");

        float scale = MathF.Max(1f, engine.Device.Dpi / 96f);
        float size = 16f * scale, pad = 8f * scale, lineGap = 4f * scale;
        var font = fonts.Get(size);
        float width = 0f;
        foreach (var l in lines) width = MathF.Max(width, Raylib.MeasureTextEx(font, l, size, 0f).X);
        // Top right, where game UI is least likely to sit.
        float panelWidth = width + pad * 2f;
        var panel = new Rectangle(framebufferWidth - panelWidth - pad, pad, panelWidth, lines.Length * (size + lineGap) + pad * 2f - lineGap);
        Raylib.DrawRectangleRounded(panel, 0.15f, 6, new Raylib_cs.Color(10, 14, 20, 190));
        for (int i = 0; i < lines.Length; i++)
            Raylib.DrawTextEx(font, lines[i], new System.Numerics.Vector2(panel.X + pad, panel.Y + pad + i * (size + lineGap)), size, 0f, new Raylib_cs.Color(235, 240, 245, 255));
    }
}
