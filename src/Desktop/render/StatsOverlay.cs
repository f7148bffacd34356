namespace HazardRide.Desktop.Render;

using System.Diagnostics;
using System.Globalization;
using System.Text.Unicode;
using Raylib_cs;
using HazardRide.Platform.Core;

/// <summary>
/// The F3 overlay: frame rate, frame time, engine and physics time, draw counters and bytes allocated per frame.
/// Its lines are formatted into fixed buffers and handed to Raylib as they are, so showing it allocates nothing.
/// </summary>
internal sealed unsafe class StatsOverlay
{
    private const int LineCount = 5, LineBytes = 160;

    private readonly FontLibrary fonts;
    private long lastFrame = Stopwatch.GetTimestamp();
    private double smoothedFrameMs = 16.7;
    private readonly byte[] lines = new byte[LineCount * LineBytes];

    public StatsOverlay(FontLibrary fonts) => this.fonts = fonts;

    public bool Visible { get; private set; }

    public void Toggle() => Visible = !Visible;

    /// <summary>Draws the panel (when visible) in screen coordinates; call once per frame.</summary>
    /// <param name="last">The times of the frame before this one (this one is not over yet).</param>
    public void Draw(Engine engine, SceneRenderer renderer, in FrameTimes last, int framebufferWidth)
    {
        long now = Stopwatch.GetTimestamp();
        double frameMs = (now - lastFrame) * 1000.0 / Stopwatch.Frequency;
        lastFrame = now;
        // A short exponential average keeps the numbers readable without hiding spikes for long.
        smoothedFrameMs += (frameMs - smoothedFrameMs) * 0.1;
        if (!Visible) return;

        var s = engine.Stats;
        var c = CultureInfo.InvariantCulture;
        Line(0, Utf8.TryWrite(Buffer(0), c, $"{1000.0 / smoothedFrameMs:F0} FPS   frame {smoothedFrameMs:F1} ms   work {last.FrameMilliseconds:F2} ms", out int n0), n0);
        Line(1, Utf8.TryWrite(Buffer(1), c, $"engine {s.FrameMilliseconds:F2} ms   physics {s.PhysicsMilliseconds:F2} ms ({s.PhysicsSteps} steps)", out int n1), n1);
        Line(2, Utf8.TryWrite(Buffer(2), c, $"draw {last.DrawMilliseconds:F2} ms   present {last.PresentMilliseconds:F2} ms", out int n2), n2);
        Line(3, Utf8.TryWrite(Buffer(3), c, $"{renderer.DrawCalls} calls ({renderer.ShadowDrawCalls} shadow)   {renderer.Triangles} tris   {renderer.BatchesDrawn} merged   {renderer.Culled} culled   {renderer.Particles} particles", out int n3), n3);
        Line(4, Utf8.TryWrite(Buffer(4), c, $"allocated {last.AllocatedBytes} B last frame (engine {s.AllocatedBytes} B)", out int n4), n4);

        float scale = MathF.Max(1f, engine.Device.Dpi / 96f);
        float size = 16f * scale, pad = 8f * scale, lineGap = 4f * scale;
        var font = fonts.Get(size);
        float width = 0f;
        fixed (byte* text = lines)
        {
            for (int i = 0; i < LineCount; i++) width = MathF.Max(width, Raylib.MeasureTextEx(font, (sbyte*)(text + i * LineBytes), size, 0f).X);
            // Top right, where game UI is least likely to sit.
            float panelWidth = width + pad * 2f;
            var panel = new Rectangle(framebufferWidth - panelWidth - pad, pad, panelWidth, LineCount * (size + lineGap) + pad * 2f - lineGap);
            Raylib.DrawRectangleRounded(panel, 0.15f, 6, new Color(10, 14, 20, 190));
            for (int i = 0; i < LineCount; i++)
                Raylib.DrawTextEx(font, (sbyte*)(text + i * LineBytes), new System.Numerics.Vector2(panel.X + pad, panel.Y + pad + i * (size + lineGap)), size, 0f, new Color(235, 240, 245, 255));
        }
    }

    // One byte short of the line's room: the terminating zero Raylib reads up to.
    private Span<byte> Buffer(int line) => lines.AsSpan(line * LineBytes, LineBytes - 1);

    private void Line(int line, bool fitted, int length) => lines[line * LineBytes + (fitted ? length : 0)] = 0;
}
