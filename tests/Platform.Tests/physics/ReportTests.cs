/*
 * Checks which collision and trigger callbacks reach which objects, how often and with what data.
 * Scenes pair a moving body with a ground or a trigger volume, attach ReportLog components to the
 * sides of interest, run steps and then compare the recorded text. Counts matter as much as
 * content: an overlap should give one enter and one exit, and a collider taken out should fall
 * silent. The Trigger helper builds the volumes, and DropOnFirstTouch changes the scene from
 * inside a callback.
 */
namespace HazardRide.Platform.Tests.Physics;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

public class ReportTests
{
    /// <summary>
    /// The box's underside starts at the given height, so free fall predicts the impact speed as
    /// √(2gh): about 9.9 m/s from 5 m and 2.4 m/s from 0.3 m. The longer fall takes about 51 of the
    /// 120 steps.
    /// </summary>
    [Theory]
    [InlineData(5f)]
    [InlineData(0.3f)]
    public void A_landing_reports_its_impact_speed_on_both_sides(float height)
    {
        using var f = new PhysicsFixture();
        var ground = PhysicsFixture.Ground();
        var groundLog = ground.SceneObject.AddComponent<ReportLog>();
        var box = PhysicsFixture.Box(new Vector3(0, 0.5f + height, 0));
        var boxLog = box.SceneObject.AddComponent<ReportLog>();
        f.Steps(120);

        float impact = MathF.Sqrt(2f * 9.81f * height);
        Assert.Equal(1, boxLog.Count("collision enter ground"));
        Assert.Equal(1, groundLog.Count("collision enter box"));
        // Speed grows by about 0.196 m/s per step, so the fixed 0.2 on top of the 10% keeps the
        // band wide enough for the slow landing too.
        Assert.InRange(boxLog.RelativeVelocities[0].magnitude, impact * 0.9f, impact * 1.1f + 0.2f);
        Assert.True(boxLog.RelativeVelocities[0].y < 0f, "the box came down onto the ground");
        // The velocity is the receiver's relative to the other collider, so the two sides see
        // opposite signs.
        Assert.Equal(-boxLog.RelativeVelocities[0], groundLog.RelativeVelocities[0]);
        // Normals point from the other collider towards the receiver.
        Assert.True(boxLog.Normals[0].y > 0.99f, $"box normal {boxLog.Normals[0]}");
        Assert.True(groundLog.Normals[0].y < -0.99f, $"ground normal {groundLog.Normals[0]}");
        var contact = boxLog.FirstContacts[0];
        Assert.InRange(contact.Point.y, -0.15f, 0.05f);
        Assert.InRange(contact.Separation, -0.15f, 0.001f);
    }

    [Fact]
    public void A_contact_ends_with_one_exit_when_the_bodies_part()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var box = PhysicsFixture.Box(new Vector3(0, 0.5f, 0));
        var log = box.SceneObject.AddComponent<ReportLog>();
        f.Steps(10);
        // Ten steps after leaving at 8 m/s the box is about 1.4 m up and still rising, so no
        // second landing can add an enter.
        box.Velocity = new Vector3(0, 8, 0);
        f.Steps(10);
        Assert.Equal(new[] { "collision enter ground", "collision exit ground" }, log.Events);
    }

    /// <summary>
    /// Builds a static trigger cube reaching 1 m from its centre on each axis and returns the log
    /// on its object. The collider goes out separately for tests that move, disable or destroy it.
    /// </summary>
    private static ReportLog Trigger(string name, Vector3 at, out BoxCollider collider)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        collider = o.AddComponent<BoxCollider>();
        collider.Size = new Vector3(2, 2, 2);
        collider.IsTrigger = true;
        return o.AddComponent<ReportLog>();
    }

    public enum TriggerKind { Static, Kinematic, MovedByTransform }

    /// <summary>
    /// In the static case the ball travels from x = −4 to 4 in two seconds. In the other two it
    /// rests at −4 while the gate passes. Either way they overlap while their centres are within 1
    /// + 0.25 = 1.25 m along x, and they start and finish well apart.
    /// </summary>
    [Theory]
    [InlineData(TriggerKind.Static)]
    [InlineData(TriggerKind.Kinematic)]
    [InlineData(TriggerKind.MovedByTransform)]
    public void A_ball_passing_a_trigger_reports_one_enter_and_one_exit_on_both_sides(TriggerKind kind)
    {
        using var f = new PhysicsFixture();
        Physics.Gravity = Vector3.zero;
        var gateLog = Trigger("gate", new Vector3(0, 0, 0), out var gate);
        var ball = PhysicsFixture.Ball(new Vector3(-4, 0, 0), radius: 0.25f);
        var ballLog = ball.SceneObject.AddComponent<ReportLog>();
        Rigidbody? gateBody = null;
        if (kind == TriggerKind.Kinematic)
        {
            gateBody = gate.SceneObject.AddComponent<Rigidbody>();
            gateBody.IsKinematic = true;
        }
        if (kind == TriggerKind.Static) ball.Velocity = new Vector3(4, 0, 0);
        for (int i = 0; i < 100; i++)
        {
            // Moving triggers sweep over the resting ball instead, from x = 0 to x = -8.
            var to = new Vector3(-0.08f * (i + 1), 0, 0);
            // The target is set before the step that is to carry it out; gateBody exists only in
            // the kinematic case.
            if (kind == TriggerKind.Kinematic) gateBody!.MovePosition(to);
            if (kind == TriggerKind.MovedByTransform) gate.Transform.Position = to;
            f.Steps(1);
        }
        Assert.Equal(new[] { "trigger enter ball", "trigger exit ball" }, gateLog.Events);
        Assert.Equal(new[] { "trigger enter gate", "trigger exit gate" }, ballLog.Events);
        // Triggers never push.
        if (kind == TriggerKind.Static) Assert.Equal(4f, ball.Velocity.x, 3);
        else Assert.Equal(new Vector3(-4, 0, 0), ball.Transform.Position);
    }

    public enum Removal { DisabledBefore, DisabledInside, DestroyedInside }

    [Theory]
    [InlineData(Removal.DisabledBefore)]
    [InlineData(Removal.DisabledInside)]
    [InlineData(Removal.DestroyedInside)]
    public void A_collider_taken_out_reports_nothing_more(Removal removal)
    {
        using var f = new PhysicsFixture();
        Physics.Gravity = Vector3.zero;
        var gateLog = Trigger("gate", Vector3.zero, out var gate);
        var ball = PhysicsFixture.Ball(new Vector3(-3, 0, 0), radius: 0.25f);
        var ballLog = ball.SceneObject.AddComponent<ReportLog>();
        if (removal == Removal.DisabledBefore) gate.Enabled = false;
        ball.Velocity = new Vector3(4, 0, 0);
        // 40 steps at 4 m/s cover 3.2 m, which puts the ball at x = 0.2.
        f.Steps(40); // the ball is inside the gate now
        if (removal == Removal.DisabledInside) gate.Enabled = false;
        if (removal == Removal.DestroyedInside) EngineObject.Destroy(gate.SceneObject);
        // The ball runs on to x = 5, past where the gate's far side was, so a wrongly kept overlap
        // would show up as an exit.
        f.Steps(60);

        string[] inside = removal == Removal.DisabledBefore ? Array.Empty<string>() : new[] { "trigger enter gate" };
        // The logs are plain lists, so the gate's can still be read after its object is destroyed.
        Assert.Equal(inside, ballLog.Events);
        Assert.Equal(inside.Length, gateLog.Count("trigger enter"));
        Assert.Equal(0, gateLog.Count("trigger exit"));
        // Even with triggers included the ray finds nothing: the gate is out and the ball has left
        // x = 0.
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), Vector3.down, 10f, triggers: TriggerQuery.Include));

        // Switched back on around a body inside it, the trigger sees a fresh overlap.
        if (removal == Removal.DestroyedInside) return;
        // Stopped and placed at the centre before the gate returns, so the overlap comes from
        // enabling the gate, not from the ball moving in.
        ball.Velocity = Vector3.zero;
        ball.Transform.Position = Vector3.zero;
        gate.Enabled = true;
        f.Steps(2);
        Assert.Equal("trigger enter gate", ballLog.Events[^1]);
    }

    /// <summary>
    /// Only the child has a collider and only the parent has a Rigidbody, so a contact must be
    /// reported to both objects. The wheel's centre starts at y = 1, inside the hazard, which
    /// reaches up to 1.5, and its underside falls 0.5 m to the ground.
    /// </summary>
    [Fact]
    public void Reports_reach_the_body_object_of_a_child_collider_and_a_disabled_component_misses_them()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var bike = new SceneObject("bike");
        bike.Transform.Position = new Vector3(0, 2, 0);
        bike.AddComponent<Rigidbody>();
        var bikeLog = bike.AddComponent<ReportLog>();
        var asleep = bike.AddComponent<ReportLog>();
        asleep.Enabled = false;
        var wheel = new SceneObject("wheel", bike.Transform);
        wheel.Transform.LocalPosition = new Vector3(0, -1, 0);
        wheel.AddComponent<SphereCollider>().Radius = 0.5f;
        var wheelLog = wheel.AddComponent<ReportLog>();
        var hazardLog = Trigger("hazard", new Vector3(0, 0.5f, 0), out _);
        f.Steps(60);

        Assert.Equal(1, wheelLog.Count("collision enter ground"));
        Assert.Equal(1, bikeLog.Count("collision enter ground"));
        Assert.Equal(1, bikeLog.Count("trigger enter hazard"));
        // The hazard sees the collider that touched it, "wheel", not the body's "bike".
        Assert.Equal(1, hazardLog.Count("trigger enter wheel"));
        Assert.Empty(asleep.Events);
    }

    /// <summary>
    /// Counts trigger enters and switches off its own object's colliders during the callback, while
    /// other reports of the same step may still be waiting.
    /// </summary>
    private sealed class DropOnFirstTouch : Behaviour
    {
        public int Touches;
        protected internal override void OnTriggerEnter(Collider other)
        {
            Touches++;
            foreach (var c in SceneObject.GetComponents<Collider>()) c.Enabled = false;
        }
    }

    [Fact]
    public void A_collider_switched_off_by_its_first_report_gets_no_other_report_of_that_step()
    {
        using var f = new PhysicsFixture();
        Physics.Gravity = Vector3.zero;
        Trigger("hammer", Vector3.zero, out _);
        Trigger("mine", new Vector3(0.5f, 0, 0), out _);
        var ball = PhysicsFixture.Ball(new Vector3(-3, 0, 0), radius: 0.25f);
        var probe = ball.SceneObject.AddComponent<DropOnFirstTouch>();
        // The volumes span −1 to 1 and −0.5 to 1.5 along x, so both overlaps begin in the same
        // first step. Two touches would mean the second report was delivered after the collider
        // went off.
        ball.Transform.Position = new Vector3(0.25f, 0, 0); // inside both volumes at once
        f.Steps(5);
        Assert.Equal(1, probe.Touches);
    }
}
