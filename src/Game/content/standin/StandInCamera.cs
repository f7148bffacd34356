using HazardRide.Platform;

namespace HazardRide.Game;

/// <summary>A stand-in chase camera: eases to a point behind and above the bicycle and looks just above it.</summary>
internal sealed class StandInCamera : Behaviour
{
    public Transform Target = null!;
    public float Distance = 6.5f;
    public float Height = 2.8f;
    public float LookAtHeight = 1.1f;
    /// <summary>How fast the camera closes in, per second.</summary>
    public float Follow = 4f;

    protected override void OnStart() => Snap();

    /// <summary>Jumps straight to the chase pose (after a teleport of the bicycle).</summary>
    public void Snap()
    {
        if (!Target) return;
        Transform.Position = Goal();
        Transform.LookAt(Target.Position + Vector3.up * LookAtHeight);
    }

    private Vector3 Goal()
    {
        var flat = Target.Forward;
        flat.y = 0f;
        if (flat.sqrMagnitude < 1e-6f) flat = Vector3.forward;
        return Target.Position - flat.normalized * Distance + Vector3.up * Height;
    }

    protected override void OnAfterFrame()
    {
        if (!Target) return;
        float k = 1f - MathF.Exp(-Follow * Time.DeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, Goal(), k);
        Transform.LookAt(Target.Position + Vector3.up * LookAtHeight);
    }
}
