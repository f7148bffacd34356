namespace HazardRide.Game.Content.Bicycle;

using HazardRide.Game.Bicycle;
using HazardRide.Game.Content.Sounds;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

/// <summary>
/// The BMX with its rider. The frame object is the root: its origin sits on the
/// ground between the wheels (the ground ray of the controller starts a metre above it), it
/// carries the frame body, its box collider, the controller, the status and the suspension. The
/// physics wheels hang on a sprung fork slider (front) and a swing arm (rear); the visible parts
/// are moved by the controller and the suspension.
/// </summary>
public static class BicycleTemplate
{
    public const string Name = "Bicycle";

    public const float WheelRadius = 0.3f;
    public static readonly Vector3 RearAxle = new(0f, WheelRadius, -0.5f);
    public static readonly Vector3 FrontAxle = new(0f, WheelRadius, 0.5f);
    public static readonly Vector3 BottomBracket = new(0f, 0.31f, -0.12f);

    /// <summary>The template: each instance is a fresh bicycle at the origin, facing +z.</summary>
    public static Template Template { get; } = new(Name, () => Build());

    /// <summary>Builds a bicycle as a root object at the given pose.</summary>
    public static SceneObject Build(Vector3? position = null, Quaternion? rotation = null)
    {
        Physics.IgnoreLayerCollision(BicycleController.BicycleLayer, BicycleController.BicycleLayer);
        var look = new BikeLook();
        var root = new SceneObject(Name) { Tag = "Player", Layer = BicycleController.BicycleLayer };
        root.Transform.SetPositionAndRotation(position ?? Vector3.zero, rotation ?? Quaternion.identity);
        var t = root.Transform;

        var frameMaterial = new PhysicsMaterial("BikeFrame") { StaticFriction = 0.5f, DynamicFriction = 0.4f };
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = BicycleTuning.FrameMass;
        rb.Drag = BicycleTuning.FrameDrag;
        rb.AngularDrag = BicycleTuning.FrameAngularDrag;
        rb.CenterOfMass = BicycleTuning.CenterOfMass;
        // A heavy frame on light wheels through two joints each needs a few more solver passes to sit still.
        rb.SolverIterations = BicycleTuning.SolverIterations;
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.86f, -0.05f);
        box.Size = new Vector3(0.36f, 0.72f, 1.0f);
        box.Material = frameMaterial;

        BuildFrame(t, look);
        var geometry = BuildSteering(t, look);
        var pedals = new PedalAdjustments();
        var chain = BuildDrive(t, look, geometry, pedals);

        var (fSlider, fWheel) = BuildFront(root, rb, look, geometry);
        var (swingArm, rWheel) = BuildRear(root, rb, look, geometry);

        var rider = RiderRig.Build(t, geometry, FigureKit.Rider());

        var crashColliders = BikeShapes.Node("CrashColliders", t, Vector3.zero);
        crashColliders.Layer = BicycleController.BicycleLayer;
        // When the rider is thrown off the wheels stop colliding; the frame lies on these instead.
        foreach (var z in new[] { RearAxle.z, FrontAxle.z })
        {
            var part = BikeShapes.Node("WheelStandIn", crashColliders.Transform, new Vector3(0f, WheelRadius, z));
            part.Layer = BicycleController.BicycleLayer;
            var s = part.AddComponent<SphereCollider>();
            s.Radius = WheelRadius;
            s.Material = frameMaterial;
        }
        crashColliders.SetActive(false);

        var controller = root.AddComponent<BicycleController>();
        controller.cycleGeometry = geometry;
        controller.pedalAdjustments = pedals;
        controller.fPhysicsWheel = fWheel;
        controller.rPhysicsWheel = rWheel;
        BicycleTuning.Apply(controller);
        controller.wheelFrictionSettings.fPhysicMaterial = fWheel.GetComponent<SphereCollider>()!.Material!;
        controller.wheelFrictionSettings.rPhysicMaterial = rWheel.GetComponent<SphereCollider>()!.Material!;
        RideRecordingOptions.ApplyTo(controller);
        BicycleSounds.Equip(root, controller);

        var status = root.AddComponent<BicycleStatus>();
        status.impactThreshold = BicycleTuning.ImpactThreshold;
        status.BIker = rider.Figure;
        status.inactiveColliders = crashColliders;

        var suspension = root.AddComponent<SuspensionManager>();
        suspension.enable = true;
        suspension.fSuspension = fSlider;
        suspension.rSuspension = swingArm;
        suspension.frontSpring = BicycleTuning.FrontSpring;
        suspension.frontDamper = BicycleTuning.FrontDamper;
        suspension.rearSpring = BicycleTuning.RearSpring;
        suspension.rearDamper = BicycleTuning.RearDamper;
        suspension.chain = chain;

        RideRecordingOptions.AttachRecorder(controller);
        return root;
    }

    private static void BuildFrame(Transform t, BikeLook look)
    {
        var frame = BikeShapes.Node("FrameTubes", t, Vector3.zero);
        var f = frame.Transform;
        var cyl = look.UnitCylinder;
        var bb = BottomBracket;
        var seatCluster = new Vector3(0f, 0.74f, -0.25f);
        var headBottom = new Vector3(0f, 0.64f, 0.44f);
        var headTop = new Vector3(0f, 0.83f, 0.41f);
        BikeShapes.Tube("HeadTube", f, cyl, look.Frame, headBottom, headTop, 0.024f);
        BikeShapes.Tube("TopTube", f, cyl, look.Frame, seatCluster + new Vector3(0, -0.02f, 0.01f), new Vector3(0f, 0.79f, 0.415f), 0.018f);
        BikeShapes.Tube("DownTube", f, cyl, look.Frame, bb, new Vector3(0f, 0.67f, 0.435f), 0.022f);
        BikeShapes.Tube("SeatTube", f, cyl, look.Frame, bb, seatCluster, 0.019f);
        foreach (float side in new[] { -1f, 1f })
        {
            var axle = RearAxle + new Vector3(0.055f * side, 0f, 0f);
            BikeShapes.Tube("SeatStay", f, cyl, look.Frame, seatCluster + new Vector3(0.02f * side, -0.02f, 0f), axle, 0.012f);
            BikeShapes.Tube("ChainStay", f, cyl, look.Frame, bb + new Vector3(0.04f * side, 0f, 0f), axle, 0.014f);
        }
        BikeShapes.Part("BottomBracketShell", f, cyl, look.Frame, bb, Quaternion.Euler(0, 0, 90)).Transform.LocalScale = new Vector3(0.05f, 0.075f, 0.05f);
        BikeShapes.Tube("SeatPost", f, cyl, look.Chrome, seatCluster, new Vector3(0f, 0.86f, -0.28f), 0.014f);
        var seat = BikeShapes.Part("Seat", f, look.UnitBox, look.Seat, new Vector3(0f, 0.875f, -0.27f), Quaternion.Euler(-6f, 0f, 0f));
        seat.Transform.LocalScale = new Vector3(0.13f, 0.045f, 0.25f);
    }

    private static CycleGeometry BuildSteering(Transform t, BikeLook look)
    {
        var g = new CycleGeometry();
        var cyl = look.UnitCylinder;

        // The fork turns about the upright through the front axle, so the visible fork stays on the wheel.
        var forkPivot = new Vector3(0f, 0.66f, FrontAxle.z);
        g.lowerFork = BikeShapes.Node("LowerFork", t, forkPivot);
        var fk = g.lowerFork.Transform;
        var crown = BikeShapes.Part("Crown", fk, look.UnitBox, look.Chrome, new Vector3(0f, -0.03f, -0.05f));
        crown.Transform.LocalScale = new Vector3(0.14f, 0.03f, 0.05f);
        BikeShapes.Tube("Steerer", fk, cyl, look.Chrome, new Vector3(0f, -0.02f, -0.05f), new Vector3(0f, 0.2f, -0.1f), 0.016f);
        foreach (float side in new[] { -1f, 1f })
            BikeShapes.Tube("ForkLeg", fk, cyl, look.Chrome, new Vector3(0.055f * side, -0.03f, -0.05f), new Vector3(0.055f * side, FrontAxle.y - forkPivot.y, 0f), 0.013f);

        var barPivot = new Vector3(0f, 0.85f, 0.41f);
        g.handles = BikeShapes.Node("Handles", t, barPivot);
        var h = g.handles.Transform;
        BikeShapes.Tube("Stem", h, cyl, look.Chrome, Vector3.zero, new Vector3(0f, 0.03f, 0.06f), 0.02f);
        var barBase = new Vector3(0f, 0.03f, 0.06f);
        foreach (float side in new[] { -1f, 1f })
        {
            var low = barBase + new Vector3(0.09f * side, 0f, 0f);
            var high = new Vector3(0.2f * side, 0.2f, 0.02f);
            BikeShapes.Tube("Riser", h, cyl, look.Chrome, low, high, 0.011f);
            BikeShapes.Tube("Bar", h, cyl, look.Chrome, high, new Vector3(0.3f * side, 0.205f, 0.0f), 0.011f);
            BikeShapes.Tube(side < 0 ? "LeftGrip" : "RightGrip", h, cyl, look.Grip, new Vector3(0.27f * side, 0.205f, 0.005f), new Vector3(0.37f * side, 0.205f, -0.005f), 0.017f);
        }
        BikeShapes.Tube("LowerBar", h, cyl, look.Chrome, barBase + new Vector3(-0.09f, 0f, 0f), barBase + new Vector3(0.09f, 0f, 0f), 0.011f);
        BikeShapes.Tube("CrossBar", h, cyl, look.Chrome, new Vector3(-0.15f, 0.13f, 0.035f), new Vector3(0.15f, 0.13f, 0.035f), 0.009f);
        return g;
    }

    private static SceneObject BuildDrive(Transform t, BikeLook look, CycleGeometry g, PedalAdjustments pedals)
    {
        var bb = BottomBracket;
        const float crankRadius = 0.17f;
        g.crank = BikeShapes.Node("Crank", t, bb);
        var c = g.crank.Transform;
        BikeShapes.Tube("Spindle", c, look.UnitCylinder, look.Drive, new Vector3(-0.085f, 0f, 0f), new Vector3(0.085f, 0f, 0f), 0.01f);
        // The right arm points along the crank's +y, the left one opposite (half a turn apart).
        BikeShapes.Tube("RightArm", c, look.UnitCylinder, look.Drive, new Vector3(0.08f, 0f, 0f), new Vector3(0.085f, crankRadius, 0f), 0.012f);
        BikeShapes.Tube("LeftArm", c, look.UnitCylinder, look.Drive, new Vector3(-0.08f, 0f, 0f), new Vector3(-0.085f, -crankRadius, 0f), 0.012f);

        pedals.rPedalOffset = bb + new Vector3(0.12f, 0f, 0f);
        pedals.lPedalOffset = bb + new Vector3(-0.12f, 0f, 0f);
        pedals.crankRadius = crankRadius;
        pedals.pedalingSpeed = BicycleTuning.PedalingSpeed;
        g.rPedal = Pedal("RPedal", t, look, pedals.rPedalOffset + new Vector3(0f, crankRadius, 0f));
        g.lPedal = Pedal("LPedal", t, look, pedals.lPedalOffset - new Vector3(0f, crankRadius, 0f));

        const float ringRadius = 0.095f, sprocketRadius = 0.04f, chainSide = 0.06f;
        g.fGear = BikeShapes.Node("ChainRing", t, bb + new Vector3(chainSide, 0f, 0f));
        Gear(g.fGear.Transform, look, ringRadius, 28);

        // The chain hangs from the swing arm's pivot and turns with it.
        var chain = BikeShapes.Node("Chain", t, bb);
        var ch = chain.Transform;
        var rear = RearAxle - bb;
        BikeShapes.Tube("ChainTop", ch, look.UnitCylinder, look.Drive, new Vector3(chainSide, ringRadius, 0f), new Vector3(chainSide, rear.y + sprocketRadius, rear.z), 0.006f);
        BikeShapes.Tube("ChainBottom", ch, look.UnitCylinder, look.Drive, new Vector3(chainSide, -ringRadius, 0f), new Vector3(chainSide, rear.y - sprocketRadius, rear.z), 0.006f);
        return chain;
    }

    private static SceneObject Pedal(string name, Transform parent, BikeLook look, Vector3 at)
    {
        var pedal = BikeShapes.Node(name, parent, at);
        BikeShapes.Part("Platform", pedal.Transform, look.UnitBox, look.Drive, Vector3.zero).Transform.LocalScale = new Vector3(0.1f, 0.02f, 0.08f);
        return pedal;
    }

    /// <summary>A toothed disc turning about x, drawn under a node whose world rotation is set by the controller.</summary>
    internal static void Gear(Transform node, BikeLook look, float radius, int teeth)
    {
        var sideways = Quaternion.Euler(0f, 0f, 90f);
        var disc = BikeShapes.Part("Disc", node, look.UnitCylinder, look.Chrome, Vector3.zero, sideways);
        disc.Transform.LocalScale = new Vector3(radius * 2f, 0.006f, radius * 2f);
        for (int i = 0; i < teeth; i++)
        {
            float a = 360f * i / teeth;
            var dir = Quaternion.Euler(a, 0f, 0f) * Vector3.up;
            var tooth = BikeShapes.Part("Tooth", node, look.UnitBox, look.Chrome, dir * (radius + 0.006f), Quaternion.Euler(a, 0f, 0f));
            tooth.Transform.LocalScale = new Vector3(0.005f, 0.012f, 0.008f);
        }
    }

    private static (SceneObject Slider, SceneObject Wheel) BuildFront(SceneObject root, Rigidbody frameBody, BikeLook look, CycleGeometry g)
    {
        var t = root.Transform;
        var slider = SuspensionPart("FrontSuspension", t, FrontAxle);
        // The fork slides up and down; the suspension sets how far and how stiffly.
        Join(slider, frameBody, slide: JointMotion.Free);

        // The controller sets this wheel's attitude every step (steering, no roll, whatever the
        // frame's lean), so only its axle is held; it spins, steers and stays upright freely.
        var wheel = PhysicsWheel("FrontWheel", t, FrontAxle, "FrontTyre");
        Join(wheel, slider.GetComponent<Rigidbody>()!, spin: JointMotion.Free, steer: JointMotion.Free, roll: JointMotion.Free);

        g.fWheelVisual = BikeShapes.Node("FrontWheelVisual", t, FrontAxle);
        BikeShapes.Wheel("FrontWheelMesh", g.fWheelVisual.Transform, Vector3.zero, look, WheelRadius);
        return (slider, wheel);
    }

    private static (SceneObject Arm, SceneObject Wheel) BuildRear(SceneObject root, Rigidbody frameBody, BikeLook look, CycleGeometry g)
    {
        var t = root.Transform;
        var arm = SuspensionPart("SwingArm", t, BottomBracket);
        // The swing arm pivots about the bottom bracket; the suspension springs it.
        Join(arm, frameBody, spin: JointMotion.Free);

        var wheel = PhysicsWheel("RearWheel", t, RearAxle, "RearTyre");
        Join(wheel, arm.GetComponent<Rigidbody>()!, spin: JointMotion.Free);
        g.RWheel = BikeShapes.Wheel("RearWheelMesh", wheel.Transform, Vector3.zero, look, WheelRadius);
        g.rGear = BikeShapes.Node("Sprocket", wheel.Transform, new Vector3(0.06f, 0f, 0f));
        Gear(g.rGear.Transform, look, 0.04f, 9);
        return (arm, wheel);
    }

    private static SceneObject SuspensionPart(string name, Transform parent, Vector3 at)
    {
        var part = BikeShapes.Node(name, parent, at);
        part.AddComponent<Rigidbody>().Mass = BicycleTuning.SuspensionPartMass;
        return part;
    }

    private static SceneObject PhysicsWheel(string name, Transform parent, Vector3 at, string materialName)
    {
        var wheel = BikeShapes.Node(name, parent, at);
        wheel.Layer = BicycleController.BicycleLayer;
        var body = wheel.AddComponent<Rigidbody>();
        body.Mass = BicycleTuning.WheelMass;
        body.AngularDrag = BicycleTuning.WheelAngularDrag;
        var sphere = wheel.AddComponent<SphereCollider>();
        sphere.Radius = WheelRadius;
        sphere.Material = new PhysicsMaterial(materialName) { FrictionCombine = MaterialCombine.Maximum };
        return wheel;
    }

    /// <summary>
    /// Joins a part to the body it hangs on, in the bicycle's axes (x to the right, y up, z ahead):
    /// sideways and lengthways it never moves; up and down it slides as <paramref name="slide"/>
    /// says; about x it spins, about y it steers and about z it rolls as the other three say.
    /// </summary>
    private static void Join(SceneObject part, Rigidbody to, JointMotion slide = JointMotion.Locked,
        JointMotion spin = JointMotion.Locked, JointMotion steer = JointMotion.Locked, JointMotion roll = JointMotion.Locked)
    {
        var joint = part.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = to;
        joint.Axis = Vector3.right;
        joint.SecondaryAxis = Vector3.up;
        joint.XMotion = JointMotion.Locked;
        joint.YMotion = slide;
        joint.ZMotion = JointMotion.Locked;
        joint.AngularXMotion = spin;
        joint.AngularYMotion = steer;
        joint.AngularZMotion = roll;
    }
}
