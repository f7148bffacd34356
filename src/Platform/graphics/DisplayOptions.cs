namespace HazardRide.Platform.Graphics;

using HazardRide.Platform.Core;

/// <summary>
/// The player's window and picture choices, one set per engine. The game sets them (from its
/// options screen and stored preferences); the desktop applies them at the start of every frame,
/// and its fullscreen key flips <see cref="Fullscreen"/> here, so the two never disagree.
/// </summary>
public sealed class DisplayOptions
{
    private ShadowQuality shadows = ShadowQuality.Medium;

    /// <summary>The options of an engine.</summary>
    public static DisplayOptions Of(Engine engine) => engine.Service(_ => new DisplayOptions());

    /// <summary>The options of the current engine.</summary>
    public static DisplayOptions Current => Of(Engine.Current);

    /// <summary>The window covers the whole screen (borderless) instead of being a window.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>How detailed the sun's shadows are.</summary>
    public ShadowQuality Shadows
    {
        get => shadows;
        set => shadows = Enum.IsDefined(value) ? value : throw new ArgumentOutOfRangeException(nameof(Shadows), value, "not a shadow quality");
    }
}
