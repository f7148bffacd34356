namespace HazardRide.Game.Content.Ads;

using HazardRide.Platform.Core;
using HazardRide.Platform.Input;

/// <summary>Opens the ad test panel from the screen it sits on when F10 is pressed (a developer's way in).</summary>
public class AdTestPanelKey : Behaviour
{
    public const KeyCode Key = KeyCode.F10;

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key)) Scenes.LoadAsync(AdTestScene.Name);
    }
}
