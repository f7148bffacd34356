namespace HazardRide.Platform.Physics;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>
/// Queries and settings of the current engine's physics. Layer masks are bit masks of
/// <see cref="SceneObject.Layer"/> (bit n = layer n); rays starting inside a collider do not hit it.
/// </summary>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    private static PhysicsWorld World => PhysicsWorld.Of(Engine.Current);

    /// <summary>Gravity, default (0, −9.81, 0).</summary>
    public static Vector3 Gravity { get => World.Gravity; set => World.Gravity = value; }

    /// <summary>Whether queries see triggers unless they say otherwise (default false).</summary>
    public static bool QueriesHitTriggers { get => World.QueriesHitTriggers; set => World.QueriesHitTriggers = value; }

    /// <summary>Jitter2 substeps per physics step.</summary>
    public static int Substeps { get => World.Substeps; set => World.Substeps = value; }

    /// <summary>The first collider along a ray, up to <paramref name="maxDistance"/> (unlimited by default).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, TriggerQuery triggers = TriggerQuery.UseDefault) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Whether anything lies along a ray.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, TriggerQuery triggers = TriggerQuery.UseDefault) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>Colliders touching or inside a sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, TriggerQuery triggers = TriggerQuery.UseDefault)
    {
        var list = new List<Collider>();
        World.OverlapSphere(center, radius, list, layerMask, triggers);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders touching a sphere; returns their number.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, TriggerQuery triggers = TriggerQuery.UseDefault) =>
        World.OverlapSphere(center, radius, results ?? throw new ArgumentNullException(nameof(results)), layerMask, triggers);

    /// <summary>Colliders touching or inside a box given by its centre, half extents and rotation.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = AllLayers, TriggerQuery triggers = TriggerQuery.UseDefault)
    {
        var list = new List<Collider>();
        World.OverlapBox(center, halfExtents, rotation, list, layerMask, triggers);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders touching a box; returns their number.</summary>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, int layerMask = AllLayers, TriggerQuery triggers = TriggerQuery.UseDefault) =>
        World.OverlapBox(center, halfExtents, rotation, results ?? throw new ArgumentNullException(nameof(results)), layerMask, triggers);

    /// <summary>Stops (or restarts) contacts between colliders on two layers.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => World.IgnoreLayerCollision(layerA, layerB, ignore);

    /// <summary>True when contacts between the two layers are switched off.</summary>
    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => World.GetIgnoreLayerCollision(layerA, layerB);
}
