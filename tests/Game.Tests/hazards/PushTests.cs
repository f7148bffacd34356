namespace HazardRide.Game.Tests.Hazards;

using HazardRide.Game.Content.Hazards;
using HazardRide.Game.Gameplay;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

/// <summary>
/// The push on the rider's ragdoll, seen as the jump in the ragdoll's momentum: its joints only
/// pass forces between its own limbs, so the jump is the push's impulse (force × step length).
/// The ground is taken away once the ragdoll is out, so nothing but gravity acts on it from outside.
/// </summary>
public sealed class PushTests : HazardYard
{
    /// <summary>Each hazard well away from the bicycle, turned as named; the hit is fired by hand.</summary>
    public static TheoryData<string, float> Cases => new()
    {
        { "hammer turned 90°", 20000f },
        { "hurdle upside down", 20000f },
        { "blocker", 20000f },
        { "land mine tilted 45°", 20000f },
        { "cylinder bomb turned 30°", 30000f },     // half as hard again as a mine
    };

    private static (HazardSpot Spot, Quaternion Tilt, Vector3 Direction) Pose(string kind) => kind switch
    {
        "hammer turned 90°" => (new(HazardKind.Hammer, new Vector3(0f, 0f, 30f), Yaw: 90f), Quaternion.identity, Vector3.right),
        "hurdle upside down" => (new(HazardKind.Hurdle, new Vector3(0f, 0f, 30f)), Quaternion.Euler(0f, 0f, 180f), Vector3.up),
        "blocker" => (new(HazardKind.Blocker, new Vector3(0f, 0f, 30f)), Quaternion.identity, Vector3.down),
        "land mine tilted 45°" => (new(HazardKind.LandMine, new Vector3(0f, 0f, 30f)), Quaternion.Euler(0f, 0f, 45f), Quaternion.Euler(0f, 0f, 45f) * Vector3.up),
        _ => (new(HazardKind.CylinderBomb, new Vector3(0f, 0f, 30f), Yaw: 30f), Quaternion.identity, Quaternion.Euler(0f, 30f, 0f) * Vector3.forward),
    };

    private Vector3 Momentum()
    {
        Vector3 p = Vector3.zero;
        foreach (var rb in Status.instantiatedRagdoll!.GetComponentsInChildren<Rigidbody>()) p += rb.Mass * rb.Velocity;
        return p;
    }

    private float RagdollMass => Status.instantiatedRagdoll!.GetComponentsInChildren<Rigidbody>().Sum(rb => rb.Mass);

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_push_comes_a_tenth_of_a_second_after_the_hit_along_the_hazards_own_axis(string kind, float force)
    {
        var (spot, tilt, direction) = Pose(kind);
        SceneObject placed = null!;
        Load(root => placed = Hazards.Place(root, spot));
        placed.Transform.Rotation = tilt * placed.Transform.Rotation;
        Seconds(0.2f);
        var hazard = placed.GetComponentInChildren<Intractable>()!;

        hazard.Intraction();
        float hitAt = Time.GameTime;
        Run.Step(1, Frame);
        Assert.True(Status.instantiatedRagdoll, "no ragdoll the frame after the hit");
        Scenes.FindObject("Ground")!.Transform.Position += new Vector3(0f, -100f, 0f);

        // The frame the momentum jumps by more than gravity and the bodies' own settling.
        Vector3 last = Momentum(), jump = Vector3.zero;
        float jumpAt = float.NaN;
        float weightPerFrame = RagdollMass * 9.81f * Frame;
        for (int frame = 0; frame < 30 && float.IsNaN(jumpAt); frame++)
        {
            Run.Step(1, Frame);
            Vector3 now = Momentum();
            Vector3 change = now - last - new Vector3(0f, -weightPerFrame, 0f);
            if (change.magnitude > 100f) { jump = change; jumpAt = Time.GameTime - hitAt; }
            last = now;
        }

        Assert.False(float.IsNaN(jumpAt), "the ragdoll was never pushed");
        Assert.InRange(jumpAt, 0.1f, 0.1f + 2.5f * Frame);
        float impulse = force * Time.FixedDeltaTime;
        Assert.InRange(jump.magnitude, 0.85f * impulse, 1.15f * impulse);
        Assert.True(Vector3.Dot(jump.normalized, direction.normalized) > 0.97f, $"pushed along {jump.normalized}, not {direction}");
    }
}
