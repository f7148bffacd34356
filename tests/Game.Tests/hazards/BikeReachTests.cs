/*
 * Ties the constants in BikeReach to the bicycle that is really built, so hazards sized by them
 * cannot drift from its shape. One test compares the sensing box and wheels directly; the others
 * ride for 2 s first and then measure the child's collider and the vertices of the drawn meshes.
 * Measured points are converted into the bicycle's own space, because the constants are given
 * relative to it.
 */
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
    public void The_child_passengers_collider_is_the_only_other_sensor_and_reaches_back_to_the_childs_seat()
    {
        Load(_ => { }, bikeAt: Vector3.zero);
        Keys.Hold(Platform.Input.KeyCode.UpArrow);   // riding, where the suspension sits lower
        Seconds(2f);
        // Keeps colliders that belong to the bicycle's own body but sit on a child object. That
        // leaves out the main sensing box and anything with a rigidbody of its own.
        var sensors = Bike.GetComponentsInChildren<Collider>()
            .Where(c => c.AttachedRigidbody is { } rb && rb.SceneObject == Bike && c.SceneObject != Bike).ToArray();
        var child = Assert.Single(sensors);
        Assert.True(child.IsTrigger);
        // Bounds are aligned with the world's axes, so this corner matches the collider's low rear
        // corner only while the bicycle rides straight along z and nearly upright.
        Vector3 min = Bike.Transform.InverseTransformPoint(child.Bounds.Min);
        Assert.InRange(min.y, BikeReach.ChildSenseBottom - 0.005f, BikeReach.ChildSenseBottom + 0.05f);
        Assert.Equal(BikeReach.ChildSenseBack, min.z, 2);
        // What is drawn at the collider's heights reaches back nearly as far.
        float drawnBack = Bike.GetComponentsInChildren<MeshRenderer>()
            .SelectMany(r => r.Mesh!.Vertices.ToArray().Select(v => Bike.Transform.InverseTransformPoint(r.Transform.TransformPoint(v))))
            .Where(p => p.y >= min.y && p.y <= Bike.Transform.InverseTransformPoint(child.Bounds.Max).y).Min(p => p.z);
        // The drawn shape may end up to 5 cm short of the sensor's back but may not stick out
        // behind it, or a visible touch would go unsensed.
        Assert.InRange(drawnBack - BikeReach.ChildSenseBack, 0f, 0.05f);
    }

    [Fact]
    public void Every_drawn_part_of_the_riding_bicycle_and_rider_lies_inside_the_silhouette_and_each_band_is_needed()
    {
        Load(_ => { }, bikeAt: Vector3.zero);
        // Riding, feet on the pedals (at a standstill the rider puts a foot down).
        Keys.Hold(Platform.Input.KeyCode.UpArrow);
        Seconds(2f);
        const float slack = 0.02f;
        // The widest point each band alone covers: a band wider than any of them would make
        // touches that look like misses.
        var needed = new float[BikeReach.Silhouette.Length];
        var outside = new List<string>();
        foreach (var r in Bike.GetComponentsInChildren<MeshRenderer>())
            foreach (var v in r.Mesh!.Vertices)
            {
                Vector3 p = Bike.Transform.InverseTransformPoint(r.Transform.TransformPoint(v));
                // A point in no band is outside the silhouette. A point in exactly one band shows
                // how wide that band must be; a point shared by several proves nothing about any
                // of them and is passed over.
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
            // A band of half width 0.30, for example, needs a point more than 0.25 from the centre
            // line that no other band covers. A band with no point of its own stays at 0 and fails
            // unless it is under 5 cm in half width.
            Assert.True(needed[i] > band.HalfWidth - 0.05f, $"nothing needs the {band.Name} band's width {band.HalfWidth}: widest {needed[i]:F3}");
        }
    }
}
