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
    // Last raw state seen. Only changes are passed on: a window without a window manager (Xvfb)
    // never reports focus, and must not look like a game sent to the background.
    private bool lastFocused = true, lastInBackground;
    private bool fullscreen;

    private DesktopWindow() { }

    /// <summary>Why a window cannot be opened here, or null when a display looks available.</summary>
    public static string? MissingDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        bool x11 = !string.IsNullOrEmpty(display);
        bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (!x11 && !wayland) return "No display found (neither DISPLAY nor WAYLAND_DISPLAY is set).";
        // The window library crashes when it cannot open the display it is given, so try it first.
        if (x11 && !wayland && !X11DisplayOpens()) return $"The display '{display}' cannot be opened (no X server there, or no permission to use it).";
        return null;
    }

    private static bool X11DisplayOpens()
    {
        try
        {
            nint connection = Xlib.XOpenDisplay(0);
            if (connection == 0) return false;
            Xlib.XCloseDisplay(connection);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;   // no Xlib to ask: leave it to the window library
        }
    }

    /// <summary>The program's icon beside it, which the desktop entry names too.</summary>
    public static string IconFile => Path.Combine(AppContext.BaseDirectory, "assets", "icon", "hazardride.png");

    /// <summary>Opens the window with the game's icon, or returns null when the platform refuses one.</summary>
    public static DesktopWindow? Open(string title, Logger log)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, title);
        if (!Raylib.IsWindowReady()) return null;
        Raylib.SetWindowMinSize(320, 240);
        // Escape belongs to the game (back, pause), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        SetIcon(log);
        // The loop keeps to the frame rate itself, so the time a frame waits is not counted as its work.
        Raylib.SetTargetFPS(0);
        return new DesktopWindow();
    }

    private static unsafe void SetIcon(Logger log)
    {
        var icon = File.Exists(IconFile) ? Raylib.LoadImage(IconFile) : default;
        if (icon.Data == null)
        {
            // The game plays the same without it; the desktop shows its generic icon instead.
            log.Warning($"The program icon '{IconFile}' could not be read; the window has none.");
            return;
        }
        // The window system takes 8-bit RGBA only.
        Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    public int FramebufferWidth => Raylib.GetRenderWidth();
    public int FramebufferHeight => Raylib.GetRenderHeight();

    /// <summary>Start of a frame: fullscreen, device facts, focus and pause notifications.</summary>
    public void Sync(Engine engine)
    {
        var display = DisplayOptions.Of(engine);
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
