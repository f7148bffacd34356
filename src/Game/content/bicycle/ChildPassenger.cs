namespace HazardRide.Game.Content.Bicycle;

using HazardRide.Game.Bicycle;
using HazardRide.Game.Gameplay;
using HazardRide.Platform.Animation;
using HazardRide.Platform.Core;
using HazardRide.Platform.Graphics;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

/// <summary>
/// The child who rides along: a small figure in a child seat over the bicycle's back wheel,
/// holding the seat's bar and looking about. A passive <see cref="Ragdoll"/>: carried while
/// riding, thrown off as a ragdoll of its own when a hazard releases it.
/// </summary>
public static class ChildPassenger
{
    public const string Name = "Child";
    public const float Scale = 0.58f;
    public const float LimbMass = 2.5f;

    // The seat pan over the back wheel, behind the rider's saddle.
    private static readonly Vector3 SeatPan = new(0f, 0.72f, -0.72f);

    /// <summary>Puts the child seat and the child on a bicycle; returns the child (for the level hub's <c>Child</c>).</summary>
    public static SceneObject Build(SceneObject bicycle)
    {
        var bike = bicycle.Transform;
        AddSeat(bike);
        var child = RagdollBody.Build(Name, Scale, FigureKit.Child(), LimbMass, kinematic: true);
        child.Transform.SetParent(bike, worldPositionStays: false);
        // Seated: the hips just above the pan.
        float hipsAbovePan = 0.09f * Scale;
        child.Transform.LocalPosition = SeatPan + new Vector3(0f, hipsAbovePan - RiderFigure.StandingHipHeight * Scale, 0f);
        var own = child.AddComponent<SphereCollider>();
        own.IsTrigger = true;
        own.Radius = 0.2f;
        own.Center = new Vector3(0f, RiderFigure.StandingHipHeight * Scale + 0.15f, 0f);
        child.AddComponent<Animator>().Controller = Controller;
        child.AddComponent<Ragdoll>();
        child.AddComponent<Child>();
        return child;
    }

    private static void AddSeat(Transform bike)
    {
        var plastic = new Material(new Color(0.1f, 0.7f, 0.75f), "ChildSeat");
        var metal = new Material(new Color(0.25f, 0.25f, 0.27f), "ChildSeatRack");
        var box = Mesh.Box(1f);
        var cylinder = Mesh.Cylinder(0.5f, 1f, 10);
        var seat = BikeShapes.Node("ChildSeat", bike, SeatPan);
        var s = seat.Transform;
        void Slab(string name, Vector3 at, Vector3 size) => BikeShapes.Part(name, s, box, plastic, at).Transform.LocalScale = size;
        Slab("Pan", Vector3.zero, new Vector3(0.3f, 0.04f, 0.3f));
        Slab("Back", new Vector3(0f, 0.2f, -0.16f), new Vector3(0.32f, 0.42f, 0.04f));
        foreach (float side in new[] { -1f, 1f })
        {
            Slab("Side", new Vector3(0.16f * side, 0.09f, -0.02f), new Vector3(0.03f, 0.18f, 0.3f));
            Slab("Footrest", new Vector3(0.13f * side, -0.24f, 0.24f), new Vector3(0.07f, 0.02f, 0.09f));
            // Struts down to the back axle and forward to the seat post.
            BikeShapes.Tube("Strut", s, cylinder, metal, new Vector3(0.1f * side, -0.02f, 0.05f), BicycleTemplate.RearAxle - SeatPan + new Vector3(0.07f * side, 0f, 0f), 0.01f);
            BikeShapes.Tube("FootrestStay", s, cylinder, metal, new Vector3(0.13f * side, -0.24f, 0.2f), new Vector3(0.1f * side, -0.02f, 0.12f), 0.008f);
        }
        BikeShapes.Tube("Stay", s, cylinder, metal, new Vector3(0f, -0.02f, 0.14f), new Vector3(0f, 0.0f, 0.42f), 0.012f);
        BikeShapes.Tube("Bar", s, cylinder, metal, new Vector3(-0.15f, 0.2f, 0.16f), new Vector3(0.15f, 0.2f, 0.16f), 0.012f);
    }

    private static readonly AnimatorController Controller = BuildController();

    // Sitting, knees apart, hands on the bar, looking about.
    private static AnimatorController BuildController()
    {
        var c = new AnimatorController();
        FigurePose Sit(float look, float bob) => new FigurePose()
            .Turn(RiderFigure.Spine, 8f + bob).Turn(RiderFigure.Head, -4f - bob, look)
            .Both(RiderFigure.LeftArm, -62f + 4f * bob, 0f, 10f).Both(RiderFigure.LeftForeArm, -48f)
            .Both(RiderFigure.LeftUpLeg, -88f, 0f, -16f).Both(RiderFigure.LeftLeg, 82f);
        c.AddState("RideAlong", FigurePose.Clip("RideAlong", true,
            (0f, Sit(0f, 0f)), (1.2f, Sit(25f, 2f)), (2.6f, Sit(-20f, -1f)), (3.6f, Sit(0f, 0f))));
        return c;
    }
}
