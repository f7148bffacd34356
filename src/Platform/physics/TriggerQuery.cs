namespace HazardRide.Platform.Physics;

/// <summary>Whether a ray cast or overlap query sees trigger colliders.</summary>
public enum TriggerQuery
{
    /// <summary>Follow <see cref="Physics.QueriesHitTriggers"/>.</summary>
    UseDefault,
    /// <summary>Triggers are skipped.</summary>
    Ignore,
    /// <summary>Triggers are reported like solid colliders.</summary>
    Include,
}
