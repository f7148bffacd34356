/*
 * Covers what sets the roller apart from the plain hazards: it stops the camera, hooks the ragdoll
 * onto itself and carries it along its lane. LoadRoller puts it at LaneZ and keeps it in the
 * roller field for the tests that follow it over time. Most hits are fired by hand with
 * Intraction, while one test lets the roller reach a waiting bicycle and another checks the drum's
 * turning against its travel.
 */
namespace HazardRide.Game.Tests.Hazards;

using HazardRide.Game.Content.Hazards;
using HazardRide.Game.Hazards;
using HazardRide.Platform.Core;
using HazardRide.Platform.Input;
using HazardRide.Platform.Mathematics;

public sealed class NeedleRollerTests : HazardYard
{
    private const float LaneZ = 3f;
    private NIddle_roller roller = null!;

    private void LoadRoller(Vector3? bikeAt = null)
    {
        Load(root => NeedleRollerTemplate.Build(root, new Vector3(0f, 0f, LaneZ)), bikeAt);
        roller = Scenes.FindFirst<NIddle_roller>()!;
    }

    [Fact]
    public void After_a_hit_the_camera_stays_where_it_was_and_the_ragdoll_is_hooked_on_0_2_s_later_and_carried_away()
    {
        LoadRoller();
        roller.Intraction();
        Vector3 cameraAt = Chase.Transform.Position;
        Assert.False(Chase.Enabled);

        // The two waits bracket the delay: at 0.15 s the ragdoll is still free, and at 0.25 s it
        // hangs on the roller.
        Seconds(0.15f);
        var ragdoll = Status.instantiatedRagdoll!.Transform;
        Assert.Null(ragdoll.Parent);
        Seconds(0.1f);
        Assert.Same(roller.Transform, ragdoll.Parent);
        Assert.Equal(0f, Vector3.Distance(roller.Transform.Position, ragdoll.Position), 3);

        float x = ragdoll.Position.x;
        Seconds(1f);
        // Both positions must still agree to three decimals after a second of travel, and the next
        // check rules out that they agree only because nothing moved.
        Assert.Equal(0f, Vector3.Distance(roller.Transform.Position, ragdoll.Position), 3);
        Assert.True(MathF.Abs(ragdoll.Position.x - x) > 0.5f, "the roller did not carry the ragdoll");
        Assert.False(Chase.Enabled);
        Assert.Equal(cameraAt, Chase.Transform.Position);
    }

    [Fact]
    public void The_camera_follows_again_once_the_rider_is_back_on_the_bicycle()
    {
        LoadRoller();
        roller.Intraction();
        Seconds(1f);
        Assert.False(Chase.Enabled);
        Status.dislodged = false;          // what getting back on does
        Run.Step(1, Frame);
        Assert.True(Chase.Enabled);
        Vector3 cameraAt = Chase.Transform.Position;
        // The bicycle has to move here, since a camera that is enabled but following a standing
        // bicycle could stay where it is.
        Keys.Hold(KeyCode.UpArrow);
        Seconds(1f);
        Assert.NotEqual(cameraAt, Chase.Transform.Position);
    }

    [Fact]
    public void Without_a_ragdoll_there_is_nothing_to_hook_on_and_nothing_fails()
    {
        // The template is cleared after loading and before the hit, so no ragdoll can appear and
        // the delayed hooking has nothing to find.
        Load(root => NeedleRollerTemplate.Build(root, new Vector3(0f, 0f, LaneZ)), ragdoll: false);
        Scenes.FindFirst<NIddle_roller>()!.Intraction();
        Seconds(0.5f);
        Assert.Null(Status.instantiatedRagdoll);
        Assert.DoesNotContain(Logs.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_bicycle_waiting_in_its_lane_is_hit_when_the_spikes_reach_its_grips()
    {
        // The bicycle stands at the lane's own z, so only the roller's movement along x can bring
        // the two together.
        LoadRoller(bikeAt: new Vector3(0f, 0f, LaneZ));
        Assert.True(Run.StepUntil(() => Status.dislodged, 60 * 6), "the roller never reached the bicycle");
        // The grips are the first to meet the spikes: the drum's axis is within their reach, and no further.
        float apart = MathF.Abs(roller.Transform.Position.x - Bike.Transform.Position.x);
        Assert.InRange(apart, 0.6f, 1.05f);
    }

    [Fact]
    public void The_drum_rolls_on_its_spike_tips_without_slipping()
    {
        LoadRoller();
        var drum = roller.Transform.Find("Drum")!;
        float r = NeedleRollerTemplate.RollRadius;
        int checkedFrames = 0;
        for (int frame = 0; frame < 60 * 5; frame++)
        {
            // The point of the drum now at the bottom stays put for a frame; a drum turning the
            // wrong way would move it twice as far as its axis.
            Vector3 local = drum.InverseTransformPoint(drum.Position - new Vector3(0f, r, 0f));
            Vector3 axis = drum.Position;
            Run.Step(1, Frame);
            // Compares where the former bottom point is now with where it was before the step.
            // Even perfect rolling lifts it slightly: a turn of 0.1 rad moves it by about 5% of
            // the axis's travel, hence the leeway of 15%.
            float moved = Vector3.Distance(drum.TransformPoint(local), axis - new Vector3(0f, r, 0f));
            float axisMoved = Vector3.Distance(drum.Position, axis);
            // Below 2 cm of travel in a frame, as when the drum is slow or standing, the ratio
            // says little, so the frame is skipped.
            if (axisMoved < 0.02f) continue;
            checkedFrames++;
            Assert.True(moved < 0.15f * axisMoved, $"the bottom point slid {moved:F3} m while the axis moved {axisMoved:F3} m");
        }
        // Guards against an empty pass: if nearly all of the 300 frames were skipped, the loop
        // would have proved nothing.
        Assert.True(checkedFrames > 60, $"the drum hardly moved ({checkedFrames} frames)");
    }
}
