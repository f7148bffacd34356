namespace HazardRide.Game.Content.Hazards;

using HazardRide.Platform.Mathematics;

/// <summary>
/// One hazard of a level: its kind, where it stands (on the ground, in the parent's frame) and
/// which way it faces. <see cref="Width"/> is the width of hurdles and blockers (0: their
/// default). <see cref="Phase"/> is where in its motion it starts, as a share of its cycle:
/// hammers and rollers wait that long first, a blocker from 0.5 on starts at the top.
/// </summary>
public readonly record struct HazardSpot(HazardKind Kind, Vector3 Position, float Yaw = 0f, float Width = 0f, float Phase = 0f);
