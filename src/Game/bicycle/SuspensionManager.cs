namespace HazardRide.Game.Bicycle;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

/// <summary>
/// Makes the front fork slide and the rear swing arm turn on sprung joints (or locks both for a
/// rigid bicycle), and keeps the front wheel visual, the chain, the fork sleeve and the rear
/// spring mesh in line with the sprung physics.
/// </summary>
public sealed class SuspensionManager : Behaviour
{
    public bool enable;
    /// <summary>Carries the front suspension's joint (slides along its y axis); may be empty.</summary>
    public SceneObject? fSuspension;
    /// <summary>Carries the rear swing arm's joint (turns about its x axis); may be empty.</summary>
    public SceneObject? rSuspension;
    public float frontSpring;
    public float frontDamper;
    public float rearSpring;
    public float rearDamper;
    public SceneObject? chain;
    public SceneObject? frontSuspensionMesh;
    public SceneObject? spring;
    public BicycleController? bicycleController;
    public JointDrive fDrive;
    public JointDrive rDrive;
    public JointLimit fLimit;
    public JointLimitSpring fSpring;
    public Vector3 initialSpringScale;

    protected override void OnStart()
    {
        bicycleController = Scenes.FindFirst<BicycleController>();
        // Either suspension part may be left out; one that is there must carry its joint.
        var front = fSuspension ? Required(fSuspension!.GetComponent<ConfigurableJoint>(), "the front suspension's joint") : null;
        var rear = rSuspension ? Required(rSuspension!.GetComponent<ConfigurableJoint>(), "the rear suspension's joint") : null;
        if (enable)
        {
            if (front)
            {
                front!.YMotion = JointMotion.Limited;
                fLimit = new JointLimit(0.01f);
                front.LinearLimit = fLimit;
                fSpring = new JointLimitSpring(10000f, 500f);
                front.LinearLimitSpring = fSpring;
                fDrive = new JointDrive(frontSpring, frontDamper, float.PositiveInfinity);
                front.YDrive = fDrive;
            }
            if (rear)
            {
                rear!.AngularXMotion = JointMotion.Free;
                rDrive = new JointDrive(rearSpring, rearDamper, float.PositiveInfinity);
                rear.AngularXDrive = rDrive;
            }
        }
        else
        {
            if (front) front!.YMotion = JointMotion.Locked;
            if (rear) rear!.AngularXMotion = JointMotion.Locked;
        }
        if (spring) initialSpringScale = spring!.Transform.LocalScale;
    }

    protected override void OnFrame()
    {
        if (!enable) return;
        var bike = Required(bicycleController, "the bicycle (bicycleController)");
        bike.cycleGeometry.fWheelVisual.Transform.Position = bike.fPhysicsWheel.Transform.Position;
        if (chain) chain!.Transform.Rotation = Required(rSuspension, "the swing arm (rSuspension) the chain follows").Transform.Rotation;
        if (frontSuspensionMesh) frontSuspensionMesh!.Transform.Rotation = bike.cycleGeometry.lowerFork.Transform.Rotation;
        if (spring && rSuspension)
        {
            float p = rSuspension!.Transform.EulerAngles.x;
            if (p > 0f && p < 20f)
                spring!.Transform.LocalScale = new Vector3(initialSpringScale.x, initialSpringScale.y - Maths.Clamp01(p / 20f), initialSpringScale.z);
        }
    }
}
