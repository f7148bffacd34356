namespace HazardRide.Game.Tests.Hazards;

using HazardRide.Game.Content.Bicycle;
using HazardRide.Game.Content.Hazards;
using HazardRide.Platform.Graphics;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

/// <summary>The reach the hazards' volumes are sized by is the bicycle's as it is built and drawn.</summary>
public sealed class BikeReachTests : HazardYard
{
    [Fact]
    public void The_sensing_box_and_the_wheels_are_the_bicycles()
    {
        Load(_ => { }, bikeAt: Vector3.zero);
        var box = Bike.GetComponent<BoxCollider>()!;
        Assert.Equal(BikeReach.SenseBottom, box.Center.y - box.Size.y / 2f, 3);
        Assert.Equal(BikeReach.SenseTop, box.Center.y + box.Size.y / 2f, 3);
        Assert.Equal(BikeReach.SenseHalfWidth, box.Size.x / 2f, 3);
        Assert.Equal(BikeReach.SenseFront, box.Center.z + box.Size.z / 2f, 3);
        Assert.Equal(BikeReach.SenseBack, box.Center.z - box.Size.z / 2f, 3);
        Assert.Equal(BikeReach.Axle, BicycleTemplate.FrontAxle.z, 3);
        Assert.Equal(-BikeReach.Axle, BicycleTemplate.RearAxle.z, 3);
        Assert.Equal(BikeReach.WheelRadius, BicycleTemplate.WheelRadius, 3);
    }

    [Fact]
    public void Every_drawn_part_of_the_bicycle_and_rider_lies_inside_the_silhouette_and_each_band_is_reached()
    {
        Load(_ => { }, bikeAt: Vector3.zero);
        const float slack = 0.02f;
        // The widest point each band alone covers: a band wider than any of them would make
        // touches that look like misses.
        var needed = new float[BikeReach.Silhouette.Length];
        var outside = new List<string>();
        foreach (var r in Bike.GetComponentsInChildren<MeshRenderer>())
            foreach (var v in r.Mesh!.Vertices)
            {
                Vector3 p = Bike.Transform.InverseTransformPoint(r.Transform.TransformPoint(v));
                var covering = Enumerable.Range(0, needed.Length).Where(i =>
                {
                    var band = BikeReach.Silhouette[i];
                    return p.y >= band.Bottom - slack && p.y <= band.Top + slack && MathF.Abs(p.x) <= band.HalfWidth + slack;
                }).ToArray();
                if (covering.Length == 0) outside.Add($"{r.Name} at {p}");
                if (covering.Length == 1) needed[covering[0]] = MathF.Max(needed[covering[0]], MathF.Abs(p.x));
            }
        Assert.True(outside.Count == 0, $"{outside.Count} points outside, e.g. {string.Join("; ", outside.Take(5))}");
        for (int i = 0; i < needed.Length; i++)
        {
            var band = BikeReach.Silhouette[i];
            Assert.True(needed[i] > band.HalfWidth - 0.05f, $"nothing needs the {band.Name} band's width {band.HalfWidth}: widest {needed[i]:F3}");
        }
    }
}
