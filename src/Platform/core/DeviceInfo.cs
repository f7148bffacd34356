namespace HazardRide.Platform.Core;

using System.Reflection;
using HazardRide.Platform.Mathematics;

/// <summary>How the screen is held: portrait when taller than wide, landscape when wider.</summary>
public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight }

/// <summary>Facts about the machine and the screen. The desktop sets them; tests set what they need.</summary>
public sealed class DeviceInfo
{
    public const int NeverSleep = -1;

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public float Dpi { get; set; } = 96f;
    /// <summary>The part of the screen not covered by notches or rounded corners, in pixels from the bottom left.</summary>
    public Rect? SafeAreaOverride { get; set; }
    public Rect SafeArea => SafeAreaOverride ?? new Rect(0, 0, ScreenWidth, ScreenHeight);
    /// <summary>Set to simulate a device held a particular way; otherwise taken from the screen's shape.</summary>
    public ScreenOrientation? OrientationOverride { get; set; }
    public ScreenOrientation Orientation => OrientationOverride ?? (ScreenHeight > ScreenWidth ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft);
    public int SystemMemoryMb { get; set; } = 8192;
    public string DisplayName { get; set; } = "BMX Hazard Ride";
    public string ApplicationId { get; set; } = "com.hazardride.bmx";
    /// <summary>Seconds of inactivity before the screen dims; <see cref="NeverSleep"/> keeps it awake.</summary>
    public int SleepTimeout { get; set; } = -2;
    /// <summary>The frame rate the game asks for (-1: the platform default).</summary>
    public int TargetFrameRate { get; set; } = -1;
    public string DataFolder { get; set; } = DataFolders.Default();
    public bool IsFocused { get; internal set; } = true;
    public bool IsPaused { get; internal set; }
}

/// <summary>Where per-user data lives: $HAZARDRIDE_DATA, else XDG data home / HazardRide.</summary>
public static class DataFolders
{
    public const string EnvironmentVariable = "HAZARDRIDE_DATA";

    public static string Default()
    {
        string? env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return env;
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string baseDir = !string.IsNullOrWhiteSpace(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(baseDir, "HazardRide");
    }
}

/// <summary>Application facts and requests, as game code reaches them.</summary>
public static class Application
{
    private static DeviceInfo D => Engine.Current.Device;
    public static int TargetFrameRate { get => D.TargetFrameRate; set => D.TargetFrameRate = value; }
    public static int SleepTimeout { get => D.SleepTimeout; set => D.SleepTimeout = value; }
    public static string DisplayName => D.DisplayName;
    public static string Identifier => D.ApplicationId;
    public static string PersistentDataPath => D.DataFolder;
    public static int SystemMemorySize => D.SystemMemoryMb;
    public static bool IsFocused => D.IsFocused;
    /// <summary>The game's version, as the build stamped it on every assembly ("1.0.1").</summary>
    public static string Version { get; } =
        typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
    /// <summary>Asks the program to end after this frame; quit notifications run first.</summary>
    public static void Quit() => Engine.Current.RequestQuit();
}

/// <summary>Screen facts, as game code reads them.</summary>
public static class Screen
{
    private static DeviceInfo D => Engine.Current.Device;
    public static int Width => D.ScreenWidth;
    public static int Height => D.ScreenHeight;
    public static float Dpi => D.Dpi;
    public static Rect SafeArea => D.SafeArea;
    public static ScreenOrientation Orientation => D.Orientation;
}
