namespace HazardRide.Game.Frontend;

using HazardRide.Platform.Core;
using HazardRide.Platform.Ui;

/// <summary>
/// Shows or hides the on-screen riding buttons under its object by the player's option. Hidden
/// buttons are only not drawn and not touched: they stay where the keys and the pad press them.
/// </summary>
public class OnScreenControls : Behaviour
{
    protected override void OnEnabled()
    {
        bool shown = PlayerOptions.TouchButtons;
        foreach (var g in GetComponentsInChildren<Graphic>(includeInactive: true)) g.Enabled = shown;
    }
}
