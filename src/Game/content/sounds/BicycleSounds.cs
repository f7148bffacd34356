namespace HazardRide.Game.Content.Sounds;

using HazardRide.Game.Bicycle;
using HazardRide.Platform.Core;

/// <summary>Gives a bicycle its sounds: the ride loops and landing of <see cref="RideSounds"/>, and the rider's crash sounds.</summary>
public static class BicycleSounds
{
    /// <summary>Adds the ride sounds to the bicycle's frame object and fills the controller's death sounds.</summary>
    public static RideSounds Equip(SceneObject bicycle, BicycleController controller)
    {
        controller.mobileControls.Player_Die_audio_clips = GameSounds.Crashes();
        var sounds = bicycle.AddComponent<RideSounds>();
        sounds.rollingClip = GameSounds.Rolling();
        sounds.freewheelClip = GameSounds.Freewheel();
        sounds.chainClip = GameSounds.Chain();
        sounds.skidClip = GameSounds.Skid();
        sounds.windClip = GameSounds.Wind();
        sounds.landingClip = GameSounds.Landing();
        return sounds;
    }
}
