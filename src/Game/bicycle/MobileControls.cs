namespace HazardRide.Game.Bicycle;

using HazardRide.Platform.Audio;

/// <summary>The six on-screen riding buttons and the rider's death sounds.</summary>
[Serializable]
public sealed class MobileControls
{
    public MobileButtonHandler? forward;
    public MobileButtonHandler? backward;
    public MobileButtonHandler? right;
    public MobileButtonHandler? left;
    public MobileButtonHandler? sprint;
    public MobileButtonHandler? bHop;
    /// <summary>The hop button's value in the previous frame.</summary>
    public int prevBHopInput;
    /// <summary>Death sounds; may be empty or absent.</summary>
    public AudioClip[]? Player_Die_audio_clips;
}
