namespace HazardRide.Game.Bicycle;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

/// <summary>
/// Chases the bicycle from behind and above: follows its heading with a critically damped turn
/// (unless a drag is turning the camera), its height at <see cref="heightDamping"/>, and keeps
/// <see cref="distance"/> behind it. Runs after every per-frame step.
/// </summary>
public sealed class BicycleCamera : Behaviour
{
    public Transform? target;
    /// <summary>Follow a point at the frame's box-collider centre instead of the frame's origin.</summary>
    public bool stuntCamera;
    public float distance = 20f;
    public float height = 5f;
    public float heightDamping = 2f;
    public float lookAtHeight;
    public float rotationSnapTime = 0.3f;
    /// <summary>The look-at offset of this frame: the previous frame's <see cref="lookAtHeight"/>.</summary>
    public Vector3 lookAtVector;
    public float usedDistance;
    public float wantedRotationAngle;
    public float currentRotationAngle;
    public float wantedHeight;
    public float currentHeight;
    public Vector3 wantedPosition;
    public float yVelocity;
    public float zVelocity;
    public PerfectMouseLook? perfectMouseLook;

    /// <summary>The distance follow's smoothing time: a new distance is reached within a few tenths of a second.</summary>
    private const float DistanceSnapTime = 0.1f;

    protected override void OnStart()
    {
        perfectMouseLook = GetComponent<PerfectMouseLook>();
        var bike = Required(Scenes.FindFirst<BicycleController>(), "a bicycle (BicycleController) in the scene");
        var frame = bike.Transform;
        if (!stuntCamera)
        {
            target = frame;
            return;
        }
        var follow = new SceneObject("Follow", frame);
        Vector3 centre = Required(bike.GetComponent<BoxCollider>(), "the frame's box collider").Center;
        follow.Transform.Position = frame.Position + centre;
        target = follow.Transform;
        height -= centre.y;
        lookAtHeight -= centre.y;
    }

    protected override void OnAfterFrame()
    {
        // Without a target the camera stays where it is.
        if (!target) return;
        var cam = Transform;
        Vector3 goal = target!.Position;
        wantedHeight = goal.y + height;
        currentHeight = cam.Position.y;
        wantedRotationAngle = target.EulerAngles.y;
        currentRotationAngle = cam.EulerAngles.y;
        if (!Required(perfectMouseLook, "the drag look (PerfectMouseLook) on the camera").movement)
            currentRotationAngle = DampedFollow.StepAngle(currentRotationAngle, wantedRotationAngle, ref yVelocity, rotationSnapTime, float.PositiveInfinity, Time.DeltaTime);
        // The height follows at a rate per physics step, whatever the frame rate.
        currentHeight = Maths.Lerp(currentHeight, wantedHeight, heightDamping * Time.FixedDeltaTime);
        wantedPosition = new Vector3(goal.x, currentHeight, goal.z);
        usedDistance = DampedFollow.StepAngle(usedDistance, distance, ref zVelocity, DistanceSnapTime, float.PositiveInfinity, Time.DeltaTime);
        wantedPosition += Quaternion.Euler(0f, currentRotationAngle, 0f) * new Vector3(0f, 0f, -usedDistance);
        cam.Position = wantedPosition;
        cam.LookAt(goal + lookAtVector, Vector3.up);
        lookAtVector = new Vector3(0f, lookAtHeight, 0f);
    }
}
