namespace HazardRide.Desktop;

using Raylib_cs;
using HazardRide.Platform.Core;
using HazardRide.Platform.Graphics;

/// <summary>
/// The native window: opens it, keeps the engine's device facts (size, DPI, focus, minimised) in
/// step with it every frame, and applies the player's fullscreen choice (which F11 flips).
/// </summary>
internal sealed class DesktopWindow : IDisposable
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    private const int DefaultFrameRate = 60;

    private int appliedFrameRate = -2;
    // Last raw state seen. Only changes are passed on: a window without a window manager (Xvfb)
    // never reports focus, and must not look like a game sent to the background.
    private bool lastFocused = true, lastInBackground;
    private bool fullscreen;

    private DesktopWindow() { }

    /// <summary>Why a window cannot be opened here, or null when a display looks available.</summary>
    public static string? MissingDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        bool x11 = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        return x11 || wayland ? null : "No display found (neither DISPLAY nor WAYLAND_DISPLAY is set).";
    }

    /// <summary>Opens the window, or returns null when the platform refuses one.</summary>
    public static DesktopWindow? Open(string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, title);
        if (!Raylib.IsWindowReady()) return null;
        Raylib.SetWindowMinSize(320, 240);
        // Escape belongs to the game (back, pause), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        return new DesktopWindow();
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    public int FramebufferWidth => Raylib.GetRenderWidth();
    public int FramebufferHeight => Raylib.GetRenderHeight();

    /// <summary>Start of a frame: fullscreen, device facts, focus and pause notifications, frame cap.</summary>
    public void Sync(Engine engine)
    {
        var display = DisplayOptions.Of(engine);
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) display.Fullscreen = !display.Fullscreen;
        if (display.Fullscreen != fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
            fullscreen = display.Fullscreen;
        }

        var d = engine.Device;
        d.ScreenWidth = Math.Max(1, FramebufferWidth);
        d.ScreenHeight = Math.Max(1, FramebufferHeight);
        d.Dpi = 96f * Raylib.GetWindowScaleDPI().X;

        bool minimised = Raylib.IsWindowMinimized();
        bool focused = Raylib.IsWindowFocused() && !minimised;
        if (focused != lastFocused) { lastFocused = focused; engine.NotifyFocus(focused); }
        // A window in the background is what an app switched away from is on a phone: paused.
        bool background = minimised || !focused;
        if (background != lastInBackground) { lastInBackground = background; engine.NotifyPause(background); }

        int rate = d.TargetFrameRate > 0 ? d.TargetFrameRate : DefaultFrameRate;
        if (rate != appliedFrameRate)
        {
            Raylib.SetTargetFPS(rate);
            appliedFrameRate = rate;
        }
    }

    /// <summary>Writes what has been drawn this frame as PNG into an existing folder; null when done, else why not. Call before the frame is shown.</summary>
    public static string? Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        if (OutputFiles.WhyUnwritable(path) is string why) return why;
        var image = Raylib.LoadImageFromScreen();
        try { return Raylib.ExportImage(image, path) ? null : "the picture could not be written there"; }
        finally { Raylib.UnloadImage(image); }
    }

    public void Dispose() => Raylib.CloseWindow();
}
