namespace HazardRide.Game.Content.Bicycle;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>
/// Keeps the placeholder rider's feet on the pedals and hands on the grips, after the bicycle
/// moved them: each leg is a thigh and a shin from the hip to the pedal, bent at a knee in front;
/// each arm is one straight limb from the shoulder to the grip.
/// </summary>
public sealed class PlaceholderRiderPose : Behaviour
{
    public Transform leftHip = null!, rightHip = null!;
    public Transform leftPedal = null!, rightPedal = null!;
    public Transform leftThigh = null!, leftShin = null!, rightThigh = null!, rightShin = null!;
    public Transform leftShoulder = null!, rightShoulder = null!;
    public Transform leftGrip = null!, rightGrip = null!;
    public Transform leftArm = null!, rightArm = null!;
    public float thighLength = 0.42f;
    public float shinLength = 0.44f;
    public float legRadius = 0.055f;
    public float armRadius = 0.04f;

    protected override void OnAfterFrame()
    {
        PlaceLeg(leftHip, leftPedal, leftThigh, leftShin);
        PlaceLeg(rightHip, rightPedal, rightThigh, rightShin);
        var parent = leftArm.Parent!;
        Stretch(leftArm, parent.InverseTransformPoint(leftShoulder.Position), parent.InverseTransformPoint(leftGrip.Position), armRadius);
        Stretch(rightArm, parent.InverseTransformPoint(rightShoulder.Position), parent.InverseTransformPoint(rightGrip.Position), armRadius);
    }

    private void PlaceLeg(Transform hip, Transform pedal, Transform thigh, Transform shin)
    {
        var parent = thigh.Parent!;
        Vector3 h = parent.InverseTransformPoint(hip.Position);
        Vector3 f = parent.InverseTransformPoint(pedal.Position) + new Vector3(0f, 0.03f, 0f);
        Vector3 d = f - h;
        float len = Maths.Clamp(d.magnitude, 0.05f, thighLength + shinLength - 1e-3f);
        Vector3 dir = d.normalized;
        // Law of cosines for the hip angle; of the two knees it allows, the one in front.
        float cos = (thighLength * thighLength + len * len - shinLength * shinLength) / (2f * thighLength * len);
        float hipAngle = MathF.Acos(Maths.Clamp(cos, -1f, 1f)) * Maths.Rad2Deg;
        Vector3 a = h + Quaternion.AngleAxis(hipAngle, Vector3.right) * dir * thighLength;
        Vector3 b = h + Quaternion.AngleAxis(-hipAngle, Vector3.right) * dir * thighLength;
        Vector3 knee = a.z > b.z ? a : b;
        Stretch(thigh, h, knee, legRadius);
        Stretch(shin, knee, f, legRadius);
    }

    private static void Stretch(Transform limb, Vector3 from, Vector3 to, float radius)
    {
        Vector3 d = to - from;
        limb.SetLocalPositionAndRotation((from + to) * 0.5f, Quaternion.FromToRotation(Vector3.up, d));
        limb.LocalScale = new Vector3(radius * 2f, d.magnitude, radius * 2f);
    }
}
