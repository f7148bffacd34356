namespace HazardRide.Game.Content.Hazards;

/// <summary>The kinds of hazard a level can place.</summary>
public enum HazardKind { Hammer, Hurdle, Blocker, LandMine, CylinderBomb, NeedleRoller }
