namespace HazardRide.Game.Frontend;

using HazardRide.Platform.Core;
using HazardRide.Platform.Graphics;

/// <summary>
/// The player's choices from the options screen, kept in the preferences across runs: fullscreen,
/// shadow quality, whether the on-screen riding buttons show and whether the ghost rides. The display choices live in the
/// engine's <see cref="DisplayOptions"/>, which the desktop applies each frame (its fullscreen key
/// flips the same value for the run); changing one here also stores it.
/// </summary>
public static class PlayerOptions
{
    public const string FullscreenKey = "Fullscreen";
    /// <summary>The shadow quality's number (0 off … 3 high); missing means the default.</summary>
    public const string ShadowsKey = "ShadowQuality";
    /// <summary>1 hides the on-screen riding buttons (the keys and the pad still ride).</summary>
    public const string HideTouchButtonsKey = "HideTouchButtons";
    /// <summary>1 leaves out the ghost of a level's best ride.</summary>
    public const string GhostOffKey = "GhostOff";

    /// <summary>Puts the stored display choices into an engine's display options; a stored value the game does not know keeps the default and says so.</summary>
    public static void Apply(Engine engine)
    {
        var prefs = engine.Prefs;
        var display = DisplayOptions.Of(engine);
        display.Fullscreen = prefs.GetInt(FullscreenKey) != 0;
        if (!prefs.HasKey(ShadowsKey)) return;
        int stored = prefs.GetInt(ShadowsKey);
        if (Enum.IsDefined((ShadowQuality)stored)) display.Shadows = (ShadowQuality)stored;
        else engine.Log.Warning($"The stored shadow quality {stored} is not one the game knows; using {display.Shadows}.");
    }

    public static bool Fullscreen
    {
        get => DisplayOptions.Current.Fullscreen;
        set
        {
            DisplayOptions.Current.Fullscreen = value;
            Prefs.SetInt(FullscreenKey, value ? 1 : 0);
        }
    }

    public static ShadowQuality Shadows
    {
        get => DisplayOptions.Current.Shadows;
        set
        {
            DisplayOptions.Current.Shadows = value;
            Prefs.SetInt(ShadowsKey, (int)value);
        }
    }

    public static bool TouchButtons
    {
        get => Prefs.GetInt(HideTouchButtonsKey) == 0;
        set => Prefs.SetInt(HideTouchButtonsKey, value ? 0 : 1);
    }

    /// <summary>Whether a level shows the ghost of its best ride (on unless turned off).</summary>
    public static bool Ghost
    {
        get => Prefs.GetInt(GhostOffKey) == 0;
        set => Prefs.SetInt(GhostOffKey, value ? 0 : 1);
    }
}
