/*
 * Assembles the rider once from primitives in the bicycle's local space, then leaves its limbs to
 * PlaceholderRiderPose. Torso, neck, head and helmet get their final places here. Thighs, shins
 * and arms are created without a pose, and the component stretches them after each frame between
 * the joints and contacts wired up below.
 */
namespace HazardRide.Game.Content.Bicycle;

using HazardRide.Game.Bicycle;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>A seated rider figure made of primitives, hands on the grips and feet on the pedals.</summary>
internal static class PlaceholderRider
{
    public static SceneObject Build(Transform bike, BikeLook look, CycleGeometry g)
    {
        var rider = BikeShapes.Node("Rider", bike, Vector3.zero);
        var r = rider.Transform;
        var cyl = look.UnitCylinder;
        // The upper body and the hip and shoulder joints are offsets from these two points, so
        // moving one carries its parts along: the head centre comes out at (0, 1.58, 0.04).
        var pelvis = new Vector3(0f, 0.95f, -0.26f);
        var chest = new Vector3(0f, 1.36f, -0.04f);
        BikeShapes.Tube("Torso", r, cyl, look.Shirt, pelvis, chest, 0.13f);
        var hips = BikeShapes.Part("Hips", r, look.UnitBox, look.Trousers, pelvis + new Vector3(0f, -0.01f, 0f));
        hips.Transform.LocalScale = new Vector3(0.27f, 0.12f, 0.2f);
        BikeShapes.Tube("Neck", r, cyl, look.Skin, chest, chest + new Vector3(0f, 0.12f, 0.04f), 0.045f);
        var headCentre = chest + new Vector3(0f, 0.22f, 0.08f);
        BikeShapes.Part("Head", r, look.UnitSphere, look.Skin, headCentre).Transform.LocalScale = Vector3.one * 0.2f;
        var helmet = BikeShapes.Part("Helmet", r, look.UnitSphere, look.Helmet, headCentre + new Vector3(0f, 0.04f, -0.01f));
        helmet.Transform.LocalScale = new Vector3(0.23f, 0.19f, 0.25f);

        var pose = rider.AddComponent<PlaceholderRiderPose>();
        // Empty nodes mark the joints; the left hip lies at (-0.09, 0.93, -0.26).
        pose.leftHip = BikeShapes.Node("LeftHip", r, pelvis + new Vector3(-0.09f, -0.02f, 0f)).Transform;
        pose.rightHip = BikeShapes.Node("RightHip", r, pelvis + new Vector3(0.09f, -0.02f, 0f)).Transform;
        pose.leftShoulder = BikeShapes.Node("LeftShoulder", r, chest + new Vector3(-0.19f, -0.02f, 0f)).Transform;
        pose.rightShoulder = BikeShapes.Node("RightShoulder", r, chest + new Vector3(0.19f, -0.02f, 0f)).Transform;
        // At 0.1 across, the ball is wider than the 0.08 arm and covers its end.
        BikeShapes.Part("LeftShoulderBall", pose.leftShoulder, look.UnitSphere, look.Shirt, Vector3.zero).Transform.LocalScale = Vector3.one * 0.1f;
        BikeShapes.Part("RightShoulderBall", pose.rightShoulder, look.UnitSphere, look.Shirt, Vector3.zero).Transform.LocalScale = Vector3.one * 0.1f;
        pose.leftPedal = g.lPedal.Transform;
        pose.rightPedal = g.rPedal.Transform;
        // The names must match nodes under the handles, since the pose reads both grips every
        // frame.
        pose.leftGrip = g.handles.Transform.Find("LeftGrip")!;
        pose.rightGrip = g.handles.Transform.Find("RightGrip")!;
        // All six limbs must share this parent: the pose computes both arms in the left arm's
        // parent space, and each shin in its thigh's.
        pose.leftThigh = BikeShapes.Part("LeftThigh", r, cyl, look.Trousers, Vector3.zero).Transform;
        pose.leftShin = BikeShapes.Part("LeftShin", r, cyl, look.Trousers, Vector3.zero).Transform;
        pose.rightThigh = BikeShapes.Part("RightThigh", r, cyl, look.Trousers, Vector3.zero).Transform;
        pose.rightShin = BikeShapes.Part("RightShin", r, cyl, look.Trousers, Vector3.zero).Transform;
        pose.leftArm = BikeShapes.Part("LeftArm", r, cyl, look.Shirt, Vector3.zero).Transform;
        pose.rightArm = BikeShapes.Part("RightArm", r, cyl, look.Shirt, Vector3.zero).Transform;
        return rider;
    }
}
