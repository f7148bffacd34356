/*
 * Rides the bicycle with scripted keys at a solid bar across the lane, once straight into it and
 * once hopping over it. Both tests measure the tyres' distance from the box between BarMin and
 * BarMax with TyreGap, where a negative value means overlap. That ties being thrown off to real
 * contact rather than to position alone.
 */
namespace HazardRide.Game.Tests.Hazards;

using HazardRide.Game.Content.Hazards;
using HazardRide.Platform.Input;
using HazardRide.Platform.Mathematics;

public sealed class HurdleTests : HazardYard
{
    private const float HurdleZ = 8f, Width = 4f;

    /// <summary>
    /// With a width of 4 and the bar at z = 8, the box runs from x = -2 to 2 and z = 7.94 to 8.06,
    /// from the ground up.
    /// </summary>
    private static Vector3 BarMin => new(-Width / 2f, 0f, HurdleZ - 0.06f);
    private static Vector3 BarMax => new(Width / 2f, HurdleTemplate.Height, HurdleZ + 0.06f);

    private void LoadHurdle() =>
        Load(root => HurdleTemplate.Build(root, new Vector3(0f, 0f, HurdleZ), width: Width), bikeAt: new Vector3(0f, 0f, HurdleZ - 14f));

    [Fact]
    public void Riding_into_the_bar_throws_the_rider_as_the_tyre_meets_it_and_the_bicycle_stops_against_it()
    {
        LoadHurdle();
        float atHit = float.NaN;
        Assert.True(RideUntil(() =>
        {
            if (Status.dislodged) { atHit = TyreGap(BarMin, BarMax); return true; }
            return false;
        }, 6f), $"bicycle at {Bike.Transform.Position}");
        // The tyre may be up to 10 cm into the bar or 1 cm short of it in the frame where the hit
        // is first seen.
        Assert.InRange(atHit, -0.1f, 0.01f);
        // The bar is solid: the thrown-off bicycle stops against it or rolls over it, not through it.
        float lowest = float.PositiveInfinity;
        // The condition never holds, so all 90 frames run and it only samples the height near the
        // bar. If the bicycle never comes that close, lowest stays infinite and the check passes.
        Run.StepUntil(() =>
        {
            if (MathF.Abs(Bike.Transform.Position.z - HurdleZ) < 0.3f) lowest = MathF.Min(lowest, Bike.Transform.Position.y);
            return false;
        }, 90);
        Assert.True(float.IsPositiveInfinity(lowest) || lowest > HurdleTemplate.Height / 2f, $"the frame crossed the bar at {lowest:F2} m");
    }

    [Fact]
    public void A_hop_that_clears_the_bar_is_no_hit()
    {
        LoadHurdle();
        float closest = float.PositiveInfinity;
        Keys.Hold(KeyCode.UpArrow);
        // Space is held from z = 2.5 to z = 4.8, and letting go there leaves 3.2 m to the bar.
        Assert.True(Run.StepUntil(() => Bike.Transform.Position.z > HurdleZ - 5.5f, 60 * 10));
        Keys.Hold(KeyCode.Space);
        Assert.True(Run.StepUntil(() => Bike.Transform.Position.z > HurdleZ - 3.2f, 60 * 5));
        Keys.Release(KeyCode.Space);
        Assert.True(Run.StepUntil(() =>
        {
            closest = MathF.Min(closest, TyreGap(BarMin, BarMax));
            return Bike.Transform.Position.z > HurdleZ + 2f || Status.dislodged;
        }, 60 * 5));
        Keys.Release(KeyCode.UpArrow);

        Assert.True(closest > 0f, $"the hop did not clear the bar: {closest:F2} m");
        Assert.False(Status.dislodged, $"cleared by {closest:F2} m and still thrown off");
    }
}
