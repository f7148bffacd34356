/*
 * Watches the blocker rise and sink over time and meet the bicycle. LoadBlocker builds one raised
 * block at SlotZ and keeps the component and its collider for the tests. The collider's state
 * doubles as the phase signal: it is on while the block rises and rests high, off while it sinks
 * and rests low, so the tests wait on it to find the start of a leg. Speed is the duration of a
 * leg in seconds, so a larger value makes the block slower.
 */
namespace HazardRide.Game.Tests.Hazards;

using HazardRide.Game.Content.Hazards;
using HazardRide.Game.Hazards;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

public sealed class BlockerTests : HazardYard
{
    private const float SlotZ = 4f;
    private Blocker blocker = null!;
    private Collider col = null!;

    private void LoadBlocker(float speed, Vector3? bikeAt = null)
    {
        Load(root => BlockerTemplate.Build(root, new Vector3(0f, 0f, SlotZ), speed: speed, raised: true), bikeAt);
        blocker = Scenes.FindFirst<Blocker>()!;
        col = blocker.GetComponent<Collider>()!;
    }

    /// <summary>
    /// The block's position is its centre, so half the height is added to reach the top face.
    /// </summary>
    private float Top => blocker.Transform.Position.y + BlockerTemplate.Height / 2f;

    [Fact]
    public void With_legs_of_2_s_a_cycle_lasts_5_s_with_the_collider_on_for_2_5_s_while_rising_and_resting_high()
    {
        LoadBlocker(speed: 2f);
        var switchedOn = new List<float>();
        var switchedOff = new List<float>();
        float highest = float.NegativeInfinity, lowest = float.PositiveInfinity;
        bool was = col.Enabled;
        float lastY = blocker.Transform.Position.y;
        for (int frame = 0; frame < 60 * 17; frame++)
        {
            Run.Step(1, Frame);
            float y = blocker.Transform.Position.y;
            if (col.Enabled) Assert.True(y >= lastY - 1e-4f, $"moving down with the collider on at {Time.GameTime:F2} s");
            else Assert.True(y <= lastY + 1e-4f, $"moving up with the collider off at {Time.GameTime:F2} s");
            lastY = y;
            highest = MathF.Max(highest, Top);
            lowest = MathF.Min(lowest, Top);
            // Only changes are recorded, each with its game time, so the lists hold the edges of
            // the phases.
            if (col.Enabled != was) (col.Enabled ? switchedOn : switchedOff).Add(Time.GameTime);
            was = col.Enabled;
        }

        Assert.True(switchedOn.Count >= 3, $"switched on {switchedOn.Count} times");
        // Two legs of 2 s and two rests of half a second make the 5 s cycle. The collider is on
        // for one leg and one rest, 2.5 s.
        for (int i = 1; i < switchedOn.Count; i++) Assert.Equal(5f, switchedOn[i] - switchedOn[i - 1], 0.07f);
        foreach (float on in switchedOn)
        {
            // First throws when no later switch-off exists, so the frame count must not end the
            // run while the collider is on.
            float off = switchedOff.First(t => t > on);
            Assert.Equal(2.5f, off - on, 0.05f);
        }
        Assert.Equal(BlockerTemplate.Height, highest, 3);
        Assert.Equal(-BlockerTemplate.Sunk, lowest, 3);
    }

    [Fact]
    public void A_sinking_or_lowered_blocker_lets_the_bicycle_through_and_a_rising_one_under_it_throws_the_rider()
    {
        LoadBlocker(speed: 3f, bikeAt: new Vector3(0f, 0f, SlotZ - 5f));
        // Set off as it starts to sink, so the bicycle rides through it going down and over the slot.
        Assert.True(Run.StepUntil(() => !col.Enabled && blocker.Transform.Position.y > 0f, 60 * 10));
        Assert.True(RideUntil(() => Bike.Transform.Position.z > SlotZ, 4f), $"bicycle at {Bike.Transform.Position}");
        Assert.False(col.Enabled);
        Assert.False(Status.dislodged);

        // Wait on the slot: the block comes up under the wheels.
        Keys.Hold(Platform.Input.KeyCode.DownArrow);
        Assert.True(Run.StepUntil(() => Status.dislodged, 60 * 8), $"top at {Top}, bicycle at {Bike.Transform.Position}");
        Assert.True(col.Enabled);
        // It came as the block's top met a tyre, within the few centimetres it rises in a physics step and a frame.
        float half = BlockerTemplate.DefaultWidth / 2f, depth = BlockerTemplate.Depth / 2f;
        // The box is the block as it stands at the moment of the throw, with its underside taken
        // well below ground so that the top face decides the gap. A negative gap is overlap.
        float gap = TyreGap(new Vector3(-half, -1f, SlotZ - depth), new Vector3(half, Top, SlotZ + depth));
        Assert.True(gap > -0.06f && gap < 0.02f, $"gap {gap}, top {Top}, bike {Bike.Transform.Position}, slot at {SlotZ}");
    }

    [Fact]
    public void A_moved_target_and_a_new_speed_are_taken_up_from_the_next_leg_on()
    {
        LoadBlocker(speed: 1f);
        // Wait for a down leg to begin, then move the raised position up by a metre and slow the legs.
        Assert.True(Run.StepUntil(() => !col.Enabled && blocker.Transform.Position.y > 0f, 60 * 5));
        // Both changes are made during a down leg, so the up leg that follows is the first to use
        // them. It still takes 2 s although the path is now a metre longer.
        blocker.target_up!.Position += new Vector3(0f, 1f, 0f);
        blocker.speed = 2f;
        Assert.True(Run.StepUntil(() => col.Enabled, 60 * 5));          // the next up leg starts
        float started = Time.GameTime;
        Assert.True(Run.StepUntil(() => MathF.Abs(blocker.Transform.Position.y - blocker.target_up.Position.y) < 1e-3f, 60 * 5));
        Assert.Equal(2f, Time.GameTime - started, 0.05f);
        Assert.Equal(BlockerTemplate.Height / 2f + 1f, blocker.Transform.Position.y, 3);
    }

    [Fact]
    public void A_hit_does_not_stop_the_movement()
    {
        LoadBlocker(speed: 1f);
        blocker.Intraction();
        float y = blocker.Transform.Position.y;
        // With 1 s legs and the two rests a cycle lasts 3 s, so from its raised start the block is
        // just past half a cycle and far from where it began.
        Seconds(1.6f);
        Assert.NotEqual(y, blocker.Transform.Position.y, 2);
    }
}
