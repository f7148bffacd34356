/*
 * Fires hits by calling Intraction directly on a hazard placed 20 m up the lane, so no riding is
 * involved and the results can be read straight after the call. LoadHazard fills the shared hazard
 * field and must run before Effects or the hit is used. The tests then look at effects, voices,
 * camera settings, colliders and the rider's state, including a hit without effects, one without a
 * camera and a second one on the same hazard.
 */
namespace HazardRide.Game.Tests.Hazards;

using HazardRide.Game.Content.Hazards;
using HazardRide.Game.Gameplay;
using HazardRide.Game.Hazards;
using HazardRide.Platform.Core;
using HazardRide.Platform.Effects;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

/// <summary>The hit sequence of the hazards that play one of their hit effects: hammer, hurdle, blocker and needle roller.</summary>
public sealed class HitSequenceTests : HazardYard
{
    public enum Kind { Hammer, Hurdle, Blocker, NeedleRoller }

    public static TheoryData<Kind> Kinds => new(Enum.GetValues<Kind>());

    private Intractable hazard = null!;

    private void LoadHazard(Kind kind)
    {
        Load(root => Hazards.Place(root, new HazardSpot(kind switch
        {
            Kind.Hammer => HazardKind.Hammer,
            Kind.Hurdle => HazardKind.Hurdle,
            Kind.Blocker => HazardKind.Blocker,
            _ => HazardKind.NeedleRoller,
        }, new Vector3(0f, 0f, 20f))));
        // Exactly one hazard is placed, so the first find decides: hammer, hurdle and blocker are
        // found as Obstacles, and only the roller falls through to the second search.
        hazard = Scenes.FindFirst<Obstacles>() as Intractable ?? Scenes.FindFirst<NIddle_roller>()!;
    }

    /// <summary>
    /// Obstacles and the roller each have their own hit_particles, so the cast here lets one test
    /// body read or replace the array for all four kinds.
    /// </summary>
    private ParticleSystem[] Effects
    {
        get => hazard is Obstacles o ? o.hit_particles : ((NIddle_roller)hazard).hit_particles;
        set { if (hazard is Obstacles o) o.hit_particles = value; else ((NIddle_roller)hazard).hit_particles = value; }
    }

    private Collider FrameCollider => Bike.GetComponent<Collider>()!;

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_hit_pulls_the_camera_back_plays_one_effect_and_the_sound_and_throws_the_rider_off(Kind kind)
    {
        LoadHazard(kind);
        Assert.Equal(3, Effects.Length);
        int voices = Voices;
        // Taken before the hit, as the later comparison needs the earlier state. The bicycle's own
        // object is left out because its collider is checked separately, and the child's colliders
        // because the child is thrown off too.
        var others = Bike.GetComponentsInChildren<Collider>(includeInactive: true)
            .Where(c => c.SceneObject != Bike && !c.Transform.IsChildOf(Hub.Child.Transform)).Select(c => (c, c.Enabled)).ToArray();

        hazard.Intraction();

        Assert.Equal(1, Effects.Count(e => e.IsPlaying));
        // Voices is compared with the count from before the hit, so sounds that were already
        // playing do not matter.
        Assert.Equal(voices + 1, Voices);
        Assert.Equal((0f, 8f, 7f), (Chase.lookAtHeight, Chase.distance, Chase.height));
        Assert.True(Status.dislodged);
        Assert.Null(Hub.Child.Transform.Parent);                  // the child falls on its own
        Assert.All(Hub.Child.GetComponentsInChildren<Rigidbody>(), rb => Assert.False(rb.IsKinematic));
        // Plain hazards switch the frame's own colliders off, and only those; the roller leaves
        // them and stops the camera instead.
        bool roller = kind == Kind.NeedleRoller;
        Assert.Equal(roller, FrameCollider.Enabled);
        Assert.Equal(!roller, Chase.Enabled);
        Assert.All(others, o => Assert.Equal(o.Enabled, o.c.Enabled));
        // The ragdoll is counted only after one more frame, unlike the checks above, which hold as
        // soon as Intraction returns.
        Run.Step(1, Frame);
        Assert.Equal(1, Ragdolls);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Without_hit_effects_neither_an_effect_nor_the_sound_plays_but_the_rest_of_the_hit_runs(Kind kind)
    {
        LoadHazard(kind);
        // Keeps hold of the particle systems, so they can still be checked for silence once the
        // hazard's array is empty.
        var spare = Effects;
        Effects = [];
        int voices = Voices;

        hazard.Intraction();

        Assert.DoesNotContain(spare, e => e.IsPlaying);
        Assert.Equal(voices, Voices);
        Assert.True(Status.dislodged);
        Assert.Equal(8f, Chase.distance);
        Assert.Equal(kind == Kind.NeedleRoller, FrameCollider.Enabled);
    }

    [Fact]
    public void A_hit_that_meets_a_missing_camera_stops_there_with_an_error_naming_it()
    {
        Load(root =>
        {
            // Runs inside the load, after the yard has built the camera but before the settling
            // frames, so the hub is already without it when those run.
            Hub.bicycle_camera = null!;
            Hazards.Place(root, new HazardSpot(HazardKind.Hurdle, new Vector3(0f, 0f, 20f)));
        });
        Assert.True(Logs.Contains("The hub's chase camera object (bicycle_camera) is missing."));

        var error = Assert.Throws<MissingReferenceException>(() => Scenes.FindFirst<Hurdle>()!.Intraction());
        Assert.Equal("The chase camera (m_camera) is missing.", error.Message);
        // What comes before the camera is done (the frame's colliders are off), what comes after is not.
        Assert.False(Bike.GetComponent<Collider>()!.Enabled);
        Assert.False(Status.dislodged);
    }

    [Fact]
    public void Each_hit_plays_exactly_one_of_three_effects_each_about_a_third_of_the_time()
    {
        LoadHazard(Kind.Hurdle);
        var counts = new int[3];
        // With a chance of 1/3 per hit, one count has a standard deviation of √(3000 × 1/3 × 2/3)
        // ≈ 25.8, which makes the range below wide enough to pass reliably.
        const int hits = 3000;
        for (int i = 0; i < hits; i++)
        {
            // No frames run between hits, so an effect left over from the last round would still
            // be playing and would break the count of one.
            foreach (var e in Effects) e.Stop(clear: true);
            hazard.Intraction();
            var playing = Enumerable.Range(0, 3).Where(k => Effects[k].IsPlaying).ToArray();
            Assert.Single(playing);
            counts[playing[0]]++;
        }
        // A third is 1000; four standard deviations either side is about ±100.
        Assert.All(counts, n => Assert.InRange(n, 900, 1100));
    }

    [Fact]
    public void A_hazard_touched_again_after_a_hit_runs_its_whole_hit_again_without_a_second_ragdoll()
    {
        LoadHazard(Kind.Hammer);
        hazard.Intraction();
        Seconds(0.5f);
        foreach (var e in Effects) e.Stop(clear: true);
        // Moved off the hit's value of 8, so that finding 8 again proves the second hit set the
        // camera itself.
        Chase.distance = 3f;
        int voices = Voices;

        hazard.Intraction();

        Assert.Equal(1, Effects.Count(e => e.IsPlaying));
        Assert.Equal(voices + 1, Voices);
        Assert.Equal(8f, Chase.distance);
        Seconds(0.5f);
        Assert.Equal(1, Ragdolls);
    }
}
