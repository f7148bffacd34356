namespace HazardRide.Game.Tests.Hazards;

using HazardRide.Game.Content.Hazards;
using HazardRide.Game.Hazards;
using HazardRide.Platform.Core;
using HazardRide.Platform.Effects;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

public sealed class LandMineTests : HazardYard
{
    private const float MineZ = 3f;

    [Theory]
    [InlineData(HazardKind.LandMine)]
    [InlineData(HazardKind.CylinderBomb)]
    public void A_touch_sets_it_off_once_with_its_blast_and_bang_and_it_is_gone_3_1_s_later(HazardKind kind)
    {
        Load(root => Hazards.Place(root, new HazardSpot(kind, new Vector3(0f, 0f, MineZ))));
        var mine = Scenes.FindFirst<Land_mine>()!;
        int voices = Voices;

        mine.Intraction();

        Assert.False(mine.GetComponent<Collider>()!.Enabled);
        Assert.Contains(Logs.Lines, l => l.Message == "Land_mine");
        Assert.Equal(voices + 1, Voices);
        Assert.All(mine.Bomb_particle!.GetComponentsInChildren<ParticleSystem>(), p => Assert.True(p.IsPlaying, p.Name));
        Assert.Equal((0f, 8f, 7f), (Chase.lookAtHeight, Chase.distance, Chase.height));
        Assert.True(Status.dislodged);
        Assert.Null(Hub.Child.Transform.Parent);
        Assert.True(Bike.GetComponent<Collider>()!.Enabled);     // a mine leaves the bicycle's colliders alone

        // The blast leaves a scorch mark where the charge was.
        Run.Step(1, Frame);
        Assert.False(mine.Transform.Find("Body")!.SceneObject.ActiveSelf);
        Assert.True(mine.Transform.Find("Scorch")!.SceneObject.ActiveSelf);

        Seconds(3f);
        Assert.True(mine.SceneObject.ActiveSelf);
        Seconds(0.15f);
        Assert.False(mine.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.22f, true)]      // the tyre runs over the plate's edge
    [InlineData(0.55f, false)]     // clear of the tyre and of the rider's foot at the bottom of the pedal stroke
    [InlineData(-0.7f, false)]
    public void Riding_past_a_mine_sets_it_off_exactly_when_a_tyre_runs_onto_it(float offset, bool tyreOnIt)
    {
        Load(root => LandMineTemplate.BuildMine(root, new Vector3(offset, 0f, MineZ)), bikeAt: new Vector3(0f, 0f, MineZ - 6f));
        var mine = Scenes.FindFirst<Land_mine>()!;
        var armed = mine.GetComponent<Collider>()!;
        float r = LandMineTemplate.MineRadius;
        var plateMin = new Vector3(offset - r, 0f, MineZ - r);
        var plateMax = new Vector3(offset + r, LandMineTemplate.MineHeight, MineZ + r);
        float closest = float.PositiveInfinity, atGoingOff = float.NaN;

        Assert.True(RideUntil(() =>
        {
            // Up to the frame it went off in, or until the bicycle is past.
            if (float.IsNaN(atGoingOff))
            {
                float gap = TyreGap(plateMin, plateMax);
                closest = MathF.Min(closest, gap);
                if (!armed.Enabled) atGoingOff = gap;
            }
            return Bike.Transform.Position.z > MineZ + 1.5f;
        }, 6f), $"bicycle at {Bike.Transform.Position}");

        Assert.True(tyreOnIt == closest < 0f, $"closest {closest}, at going off {atGoingOff}, armed {armed.Enabled}, bike {Bike.Transform.Position}");    // the ride went as meant
        Assert.Equal(tyreOnIt, !armed.Enabled);
        Assert.Equal(tyreOnIt, Status.dislodged);
        if (tyreOnIt) Assert.InRange(atGoingOff, -0.08f, 0f);   // it went off at the touch, not before or later
    }
}
