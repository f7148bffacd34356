namespace HazardRide.Game.Bicycle;

/// <summary>What the way-point system does with the rider's input.</summary>
public enum RecordingState
{
    /// <summary>Read the controls; record nothing.</summary>
    DoNothing = 0,
    /// <summary>Read the controls and record the ride.</summary>
    Record = 1,
    /// <summary>Replay the stored ride; the controls are not read.</summary>
    Playback = 2,
}
