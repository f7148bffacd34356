namespace HazardRide.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record DesktopOptions
{
    /// <summary>Scene to start in; null: the default scene of the build list.</summary>
    public string? Scene { get; init; }
    /// <summary>Same loop, no window and no sound.</summary>
    public bool Headless { get; init; }
    /// <summary>Quit after this many frames; null runs until closed.</summary>
    public int? Frames { get; init; }
    /// <summary>Write the last frame as PNG here.</summary>
    public string? Screenshot { get; init; }
    /// <summary>Fixed frame time in seconds, for repeatable runs; null follows the wall clock.</summary>
    public double? FixedDeltaTime { get; init; }
    /// <summary>Data folder; null: <c>$HAZARDRIDE_DATA</c>, else the per-user default.</summary>
    public string? DataFolder { get; init; }
    /// <summary>Seed of the engine's random source; null picks one.</summary>
    public int? Seed { get; init; }
    /// <summary>Only check that this PNG is not one flat colour, then exit (used by CI).</summary>
    public string? CheckScreenshot { get; init; }
    /// <summary>Record the ride into this file.</summary>
    public string? RecordFile { get; init; }
    /// <summary>Play back the ride recorded in this file.</summary>
    public string? ReplayFile { get; init; }
    /// <summary>The automated rider rides every level played; nothing is saved.</summary>
    public bool Autopilot { get; init; }
    /// <summary>Run headless and write the sound into this WAV file.</summary>
    public string? RenderAudio { get; init; }
    /// <summary>Write each frame's times into this CSV file.</summary>
    public string? FrameLog { get; init; }
    /// <summary>The phone whose safe area the safe-area fitter simulates.</summary>
    public HazardRide.Game.Promo.KiroAdsSafeArea.SimDevice Device { get; init; }
}
