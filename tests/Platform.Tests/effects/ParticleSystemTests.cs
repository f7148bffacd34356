/*
 * Runs particle systems in a headless engine and checks emission, motion, looks over life, and the
 * play and stop states. OneSystem builds a scene with one configured system, and the tests then
 * advance it with run.Step, mostly in frames of 1/60 s, so expected counts and positions follow
 * from frame arithmetic. Tests that need exact particles set the emission rate to zero and call
 * Emit, which adds them at once without a step. The returned runner owns the engine, so each test
 * disposes of it.
 */
namespace HazardRide.Platform.Tests.Effects;

using HazardRide.Platform.Core;
using HazardRide.Platform.Effects;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Tests;

public class ParticleSystemTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The setup callback runs inside the scene load, before the first step, so a burst at time 0
    /// added there still fires in the first frame.
    /// </summary>
    private static (HeadlessRunner, ParticleSystem) OneSystem(Action<ParticleSystem> setup, Vector3 position = default, Quaternion? rotation = null)
    {
        var run = new HeadlessRunner();
        ParticleSystem? ps = null;
        run.Load("t", () =>
        {
            var o = new SceneObject("fx");
            o.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.identity);
            ps = o.AddComponent<ParticleSystem>();
            setup(ps);
        });
        return (run, ps!);
    }

    /// <summary>A one-off effect: a burst at the start, nothing over time.</summary>
    private static void HitEffect(ParticleSystem ps)
    {
        ps.Looping = false;
        ps.Duration = 0.5f;
        ps.EmissionRate = 0f;
        ps.StartLifetime = 1f;
        ps.Bursts.Add(new ParticleBurst(0f, 30));
    }

    [Fact]
    public void A_burst_appears_in_the_first_frame_and_a_one_off_effect_ends_when_its_particles_die()
    {
        var (run, ps) = OneSystem(HitEffect);
        using var _ = run;
        Assert.True(ps.IsPlaying);
        run.Step(1, Dt);
        Assert.Equal(30, ps.ParticleCount);
        Assert.Equal(30, ParticleWorld.Of(run.Engine).ParticleCount);
        // After 41 frames the clock is at 0.68 s: past the duration of 0.5 s, so emission is over,
        // but short of the lifetime of 1 s, so the particles keep the system playing.
        run.Step(40, Dt);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        Assert.Equal(30, ps.ParticleCount);
        // Frame 62 is at 1.03 s, just past the particles' lifetime.
        run.Step(21, Dt);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);

        ps.Play();                            // plays again from the start, burst included
        run.Step(1, Dt);
        Assert.Equal(30, ps.ParticleCount);
    }

    [Fact]
    public void Play_while_emitting_does_not_restart_the_pass_or_repeat_the_burst()
    {
        var (run, ps) = OneSystem(HitEffect);
        using var _ = run;
        run.Step(3, Dt);
        ps.Play();
        run.Step(3, Dt);
        Assert.Equal(30, ps.ParticleCount);
        // A restart would have set the clock back to zero at frame 3 and left it at 3 frames
        // instead of 6.
        Near.Equal(6 * Dt, ps.PlaybackTime, 1e-5f);
    }

    /// <summary>
    /// The expected count is rate × frames / 60: 25 per second over 30 frames gives 12.5, and 100
    /// over 200 frames would give 333 but for the limit of 250. A lifetime of 10 s outlasts the
    /// longest run of 3.3 s, so no deaths disturb the count.
    /// </summary>
    [Theory]
    [InlineData(100f, 60, 100)]
    [InlineData(25f, 30, 12)]
    [InlineData(100f, 200, 250)]      // capped by MaxParticles
    public void Emission_over_time_follows_the_rate_up_to_the_particle_limit(float rate, int frames, int expected)
    {
        var (run, ps) = OneSystem(p => { p.EmissionRate = rate; p.StartLifetime = 10f; p.MaxParticles = 250; });
        using var _ = run;
        run.Step(frames, Dt);
        Assert.InRange(ps.ParticleCount, expected - 1, expected + 1);
    }

    [Fact]
    public void Looping_bursts_fire_once_per_pass_with_their_cycles()
    {
        var (run, ps) = OneSystem(p =>
        {
            p.Duration = 1f;
            p.EmissionRate = 0f;
            p.StartLifetime = 100f;
            // Two cycles half a second apart put 5 particles at 0.25 s and 5 at 0.75 s, so each
            // pass of 1 s adds 10. The lifetime of 100 s keeps them all countable.
            p.Bursts.Add(new ParticleBurst(0.25f, 5, Cycles: 2, Interval: 0.5f));
        });
        using var _ = run;
        run.Step(10, 0.1f);              // bursts at 0.25 and 0.75
        Assert.Equal(10, ps.ParticleCount);
        run.Step(10, 0.1f);              // and again in the second pass
        Assert.Equal(20, ps.ParticleCount);
        // The frame cap has to be raised first, or the long frame below would be cut short.
        Time.MaximumDeltaTime = 5f;
        run.Step(1, 2.5f);               // one long frame spans two and a half passes
        // The frame runs from 2.0 s to 4.5 s and crosses the bursts at 2.25, 2.75, 3.25, 3.75 and
        // 4.25 s, which makes 5 × 5 = 25 new particles. The playback time is counted within the
        // pass, hence 0.5.
        Assert.Equal(20 + 25, ps.ParticleCount);
        Near.Equal(0.5f, ps.PlaybackTime, 1e-4f);
    }

    [Fact]
    public void Particles_fall_under_gravity_scaled_by_the_modifier_and_drag_slows_them()
    {
        var (run, ps) = OneSystem(p =>
        {
            p.EmissionRate = 0f; p.StartSpeed = 0f; p.StartLifetime = 10f; p.GravityModifier = 2f;
        }, position: new Vector3(0, 10, 0));
        using var _ = run;
        ps.Emit(1);
        run.Step(30, Dt);
        float t = 30 * Dt;
        // Half a second at twice the gravity is a fall of 2.45, from 10 to about 7.55. The
        // tolerance is wide because stepwise motion differs a little from the exact parabola,
        // while the velocity below is a plain sum and can be checked closely.
        Near.Equal(10f - 0.5f * 2f * 9.81f * t * t, ps.Particles[0].Position.y, 0.1f);
        Near.Equal(-2f * 9.81f * t, ps.Particles[0].Velocity.y, 1e-3f);

        ps.Clear();
        // With gravity off and a cone angle of zero, drag is the only thing that changes the
        // speed.
        ps.GravityModifier = 0f;
        ps.StartSpeed = 10f;
        ps.ShapeAngle = 0f;
        ps.Drag = 1f;
        ps.Emit(1);
        run.Step(30, Dt);
        // Drag takes the fraction Drag × Dt off the speed in each step, so 30 steps leave 10 ×
        // (59/60)^30, about 6.04.
        Near.Equal(10f * MathF.Pow(1f - Dt, 30), ps.Particles[0].Velocity.magnitude, 1e-3f);
    }

    [Fact]
    public void A_cone_emits_along_the_objects_forward_axis_within_its_angle()
    {
        var turned = Quaternion.Euler(0, 90, 0);                     // forward is +x
        var (run, ps) = OneSystem(p => { p.EmissionRate = 0f; p.ShapeAngle = 0f; p.StartSpeed = 3f; }, rotation: turned);
        using var _ = run;
        ps.Emit(5);
        // In local simulation space the velocity is not turned with the object: it stays along
        // local +z although the object faces world +x.
        foreach (var p in ps.Particles) Near.Equal(new Vector3(0, 0, 3), p.Velocity);   // local space
        ps.SimulationSpace = SimulationSpace.World;
        ps.Clear();
        ps.Emit(5);
        // In world space the object's rotation is applied when the particle is born, so the same
        // cone now points along +x.
        foreach (var p in ps.Particles) Near.Equal(new Vector3(3, 0, 0), p.Velocity);

        ps.Clear();
        ps.ShapeAngle = 30f;
        ps.Emit(500);
        float widest = 0f;
        foreach (var p in ps.Particles) widest = MathF.Max(widest, Vector3.Angle(Vector3.right, p.Velocity));
        // The angle is measured from the axis to the edge, not across the cone. The lower bound
        // shows that 500 particles spread close to the edge, and the upper one leaves 0.01° for
        // rounding.
        Assert.InRange(widest, 25f, 30.01f);
    }

    [Fact]
    public void A_sphere_sends_particles_every_way_from_inside_its_radius()
    {
        var (run, ps) = OneSystem(p => { p.EmissionRate = 0f; p.Shape = EmitterShape.Sphere; p.ShapeRadius = 2f; }, position: new Vector3(5, 0, 0));
        using var _ = run;
        ps.Emit(400);
        int down = 0, back = 0;
        foreach (var p in ps.Particles)
        {
            // Particle positions are read in world space, so they are measured from the emitter at
            // (5, 0, 0).
            Assert.True(Vector3.Distance(p.Position, new Vector3(5, 0, 0)) <= 2f + 1e-4f);
            if (p.Velocity.y < 0) down++;
            if (p.Velocity.z < 0) back++;
        }
        // Half of 400 is expected on each side, with a standard deviation of 10, so a margin of 50
        // only fails when the directions are lopsided.
        Assert.InRange(down, 150, 250);
        Assert.InRange(back, 150, 250);
    }

    [Fact]
    public void Size_and_colour_follow_their_curves_over_life()
    {
        var (run, ps) = OneSystem(p =>
        {
            p.EmissionRate = 0f; p.StartLifetime = 1f; p.StartSize = 2f; p.StartColor = new Color(1, 0.5f, 1, 1);
            // The curve is a factor on StartSize, not a size: at quarter life it is 0.5, giving 2
            // × 0.5 = 1, and at three-quarter life 0.75, giving 1.5.
            p.SizeOverLifetime = new ParticleCurve((0f, 0f), (0.5f, 1f), (1f, 0.5f));
            p.ColorOverLifetime = ColorGradient.FadeOut(new Color(1, 1, 0, 1));
        });
        using var _ = run;
        ps.Emit(1);
        // Size is already taken from the curve at age zero, before any step has run.
        Assert.Equal(0f, ps.Particles[0].Size);
        run.Step(15, Dt);
        Near.Equal(1f, ps.Particles[0].Size, 1e-3f);            // quarter life: half-way up the first segment
        run.Step(30, Dt);
        var p = ps.Particles[0];
        Near.Equal(1.5f, p.Size, 1e-3f);                         // three-quarter life
        Near.Equal(0.25f, p.Color.a, 1e-3f);
        // The gradient multiplies the start colour channel by channel: (1, 0.5, 1) × (1, 1, 0)
        // gives (1, 0.5, 0).
        Assert.Equal((1f, 0.5f, 0f), (p.Color.r, p.Color.g, p.Color.b));
    }

    [Fact]
    public void Local_particles_move_with_the_emitter_world_particles_stay_behind()
    {
        var (run, ps) = OneSystem(p => { p.EmissionRate = 0f; p.StartSpeed = 0f; p.StartLifetime = 10f; });
        using var _ = run;
        var world = new SceneObject("world-fx").AddComponent<ParticleSystem>();
        world.EmissionRate = 0f; world.StartSpeed = 0f; world.StartLifetime = 10f;
        world.SimulationSpace = SimulationSpace.World;
        ps.Emit(1);
        world.Emit(1);
        // Both emitters move after their particles are born, so only the simulation space decides
        // whether a particle is carried along.
        ps.Transform.Position = new Vector3(4, 0, 0);
        world.Transform.Position = new Vector3(4, 0, 0);
        run.Step(1, Dt);
        Near.Equal(new Vector3(4, 0, 0), ps.Particles[0].Position);
        Near.Equal(Vector3.zero, world.Particles[0].Position);
    }

    [Fact]
    public void Stop_ends_emission_and_keeps_or_clears_live_particles_and_time_scale_zero_freezes_them()
    {
        var (run, ps) = OneSystem(p => { p.EmissionRate = 60f; p.StartLifetime = 2f; p.StartSpeed = 1f; });
        using var _ = run;
        run.Step(30, Dt);
        int alive = ps.ParticleCount;
        Time.TimeScale = 0f;
        var before = ps.Particles[0].Position;
        run.Step(30, Dt);
        Assert.Equal(alive, ps.ParticleCount);
        Assert.Equal(before, ps.Particles[0].Position);
        Time.TimeScale = 1f;

        ps.Stop();
        // An explicit Stop ends IsPlaying at once even with particles alive, unlike a one-off
        // effect that runs out, which counts as playing until its last particle dies.
        Assert.False(ps.IsPlaying);
        // At the stop the particles are up to 0.5 s old. After another 1.67 s the oldest have
        // passed their 2 s lifetime and the youngest have not; the 30 frames below take those past
        // it too.
        run.Step(100, Dt);
        Assert.InRange(ps.ParticleCount, 1, alive - 1);     // the oldest died, no new ones came
        run.Step(30, Dt);
        Assert.Equal(0, ps.ParticleCount);

        ps.Play();
        run.Step(10, Dt);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void A_disabled_system_is_neither_simulated_nor_listed_and_plays_again_when_enabled()
    {
        var (run, ps) = OneSystem(HitEffect);
        using var _ = run;
        var world = ParticleWorld.Of(run.Engine);
        run.Step(2, Dt);
        ps.SceneObject.SetActive(false);
        Assert.DoesNotContain(ps, world.Systems);
        float t = ps.PlaybackTime;
        run.Step(10, Dt);
        // The time was noted after the system was switched off, so ten further frames must not
        // have moved it.
        Assert.Equal(t, ps.PlaybackTime);
        ps.SceneObject.SetActive(true);
        Assert.Contains(ps, world.Systems);
    }

    [Fact]
    public void A_clone_has_its_own_particles()
    {
        var (run, ps) = OneSystem(p => { p.EmissionRate = 0f; p.StartLifetime = 10f; p.Bursts.Add(new ParticleBurst(0f, 3)); });
        using var _ = run;
        run.Step(1, Dt);
        var copy = SceneObject.Instantiate(ps.SceneObject).GetComponent<ParticleSystem>()!;
        // The clone's burst is changed before its first frame, so its own count tells which list
        // it fires from. The original must keep its burst of 3, which shows that the two lists are
        // separate.
        copy.Bursts[0] = new ParticleBurst(0f, 7);
        run.Step(1, Dt);
        Assert.Equal(7, copy.ParticleCount);
        Assert.Equal(3, ps.ParticleCount);
        Assert.Equal(3, ps.Bursts[0].Count);
        copy.Clear();
        Assert.Equal(3, ps.ParticleCount);
    }

    [Fact]
    public void Settings_out_of_range_are_refused_or_limited()
    {
        var (run, ps) = OneSystem(_ => { });
        using var __ = run;
        Assert.Throws<ArgumentOutOfRangeException>(() => ps.Duration = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => ps.MaxParticles = -1);
        Assert.Throws<ArgumentException>(() => ps.StartSpeed = new ValueRange(0f, float.NaN));
        Assert.Throws<ArgumentException>(() => new ParticleCurve());
        // Finite values outside the range of an angle or a rate are clamped rather than refused:
        // 400 becomes 180 and -3 becomes 0.
        ps.ShapeAngle = 400f;
        ps.EmissionRate = -3f;
        Assert.Equal((180f, 0f), (ps.ShapeAngle, ps.EmissionRate));

        ps.StartLifetime = 0f;
        ps.Emit(10);
        Assert.Equal(0, ps.ParticleCount);              // a particle with no life is never born
        ps.StartLifetime = 1f;
        ps.Emit(10);
        // Lowering the limit removes the surplus particles at once, with no step in between.
        ps.MaxParticles = 4;
        Assert.Equal(4, ps.ParticleCount);
    }
}
