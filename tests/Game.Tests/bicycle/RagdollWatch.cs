namespace HazardRide.Game.Tests.Bicycle;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

/// <summary>
/// Follows a ragdoll frame by frame: how far any limb drifts from where its joint holds it on the
/// limb above, the fastest limb, the lowest limb origin above the ground, and when the body came
/// to rest (no limb moving more than 5 cm over half a second, and staying so).
/// </summary>
internal sealed class RagdollWatch
{
    private readonly ConfigurableJoint[] joints;
    private readonly Rigidbody[] bodies;
    private readonly Vector3[] held;
    private readonly float groundY;
    private readonly bool groundUnderneath;

    public float MaxStretch { get; private set; }
    public float MaxSpeed { get; private set; }
    public float LowestOrigin { get; private set; } = float.PositiveInfinity;
    /// <summary>Seconds watched until the body lay still for good; +∞ if it never did.</summary>
    public float RestAfter { get; private set; } = float.PositiveInfinity;
    public string Worst { get; private set; } = "";
    /// <summary>The farthest any limb moved over the last half second.</summary>
    public float LastMove { get; private set; }
    private string Mover = "";

    private float watched;
    private readonly Queue<Vector3[]> recent = new();
    private const int Window = 30;

    /// <summary>Watches a ragdoll over flat ground at <paramref name="groundY"/>, or over whatever ground lies under each limb.</summary>
    public RagdollWatch(SceneObject ragdoll, float groundY = 0f, bool groundUnderneath = false)
    {
        this.groundUnderneath = groundUnderneath;
        joints = ragdoll.GetComponentsInChildren<ConfigurableJoint>();
        bodies = ragdoll.GetComponentsInChildren<Rigidbody>();
        // A limb's origin sits on its joint: in the frame of the limb above it, it stays put.
        held = joints.Select(j => j.ConnectedBody!.Transform.InverseTransformPoint(j.Transform.Position)).ToArray();
        this.groundY = groundY;
    }

    public void Sample(float frameTime)
    {
        watched += frameTime;
        for (int i = 0; i < joints.Length; i++)
        {
            float d = (joints[i].ConnectedBody!.Transform.InverseTransformPoint(joints[i].Transform.Position) - held[i]).magnitude;
            if (d > MaxStretch) { MaxStretch = d; Worst = joints[i].Name + " at " + watched.ToString("F2") + " s"; }
        }
        var now = new Vector3[bodies.Length];
        for (int i = 0; i < bodies.Length; i++)
        {
            now[i] = bodies[i].Transform.Position;
            MaxSpeed = MathF.Max(MaxSpeed, bodies[i].Velocity.magnitude);
            LowestOrigin = MathF.Min(LowestOrigin, now[i].y - GroundBelow(now[i]));
        }
        recent.Enqueue(now);
        if (recent.Count <= Window) return;
        var then = recent.Dequeue();
        float moved = 0f;
        for (int i = 0; i < now.Length; i++)
        {
            float d = Vector3.Distance(now[i], then[i]);
            if (d > moved) { moved = d; Mover = bodies[i].Name; }
        }
        LastMove = moved;
        bool resting = moved < 0.05f;
        if (resting && float.IsPositiveInfinity(RestAfter)) RestAfter = watched - Window * frameTime;
        if (!resting) RestAfter = float.PositiveInfinity;
    }

    // The scenery under a point: a ray from well above it that sees neither the bicycle nor the ragdolls.
    private float GroundBelow(Vector3 p)
    {
        if (!groundUnderneath) return groundY;
        const int mask = ~((1 << 8) | (1 << 9));
        return Physics.Raycast(p + Vector3.up * 3f, Vector3.down, out var hit, 10f, mask) ? hit.Point.y : groundY;
    }

    public override string ToString() =>
        $"stretch {MaxStretch:F3} m ({Worst}), fastest limb {MaxSpeed:F1} m/s, lowest limb origin {LowestOrigin:F2} m, at rest after {RestAfter:F2} s (last half second: {LastMove:F3} m, {Mover})";
}
