namespace HazardRide.Platform.Input;

using HazardRide.Platform.Mathematics;

/// <summary>
/// One pointer (a finger, or the mouse while its button is held) as seen this frame. Positions
/// are screen pixels from the bottom-left corner, y up.
/// </summary>
/// <param name="FingerId">Stable id of the pointer while it is down.</param>
/// <param name="Position">Where it is now.</param>
/// <param name="DeltaPosition">How far it moved since last frame.</param>
/// <param name="Phase">Its phase this frame.</param>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
