namespace HazardRide.Game.Frontend;

using HazardRide.Platform.Core;
using HazardRide.Platform.Graphics;
using HazardRide.Platform.Ui;

/// <summary>
/// The display part of the settings panel: fullscreen, shadow quality, the on-screen riding
/// buttons and the best ride's ghost, each a button whose caption shows the current choice and whose press changes it.
/// Every change is stored at once (<see cref="PlayerOptions"/>).
/// </summary>
public class OptionsPanel : Behaviour
{
    public Text FullscreenCaption = null!;
    public Text ShadowsCaption = null!;
    public Text TouchButtonsCaption = null!;
    /// <summary>The ghost button's caption; may be empty.</summary>
    public Text? GhostCaption;

    protected override void OnEnabled() => Refresh();

    // The fullscreen key may change the window while the panel is open.
    protected override void OnFrame() => Refresh();

    public void ToggleFullscreen()
    {
        PlayerOptions.Fullscreen = !PlayerOptions.Fullscreen;
        Refresh();
    }

    /// <summary>Off, low, medium, high, then off again.</summary>
    public void NextShadowQuality()
    {
        PlayerOptions.Shadows = (ShadowQuality)(((int)PlayerOptions.Shadows + 1) % Enum.GetValues<ShadowQuality>().Length);
        Refresh();
    }

    public void ToggleTouchButtons()
    {
        PlayerOptions.TouchButtons = !PlayerOptions.TouchButtons;
        Refresh();
    }

    public void ToggleGhost()
    {
        PlayerOptions.Ghost = !PlayerOptions.Ghost;
        Refresh();
    }

    private void Refresh()
    {
        FullscreenCaption.Value = PlayerOptions.Fullscreen ? "ON" : "OFF";
        ShadowsCaption.Value = PlayerOptions.Shadows.ToString().ToUpperInvariant();
        TouchButtonsCaption.Value = PlayerOptions.TouchButtons ? "SHOWN" : "HIDDEN";
        if (GhostCaption) GhostCaption!.Value = PlayerOptions.Ghost ? "ON" : "OFF";
    }
}
