namespace HazardRide.Game.Gameplay;

using HazardRide.Platform.Animation;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>
/// Makes an object follow a humanoid bone rigidly (a prop in the rider's hand): from the first
/// frame it takes the bone's position plus an offset and the figure's rotation plus a turn.
/// </summary>
public class TransformPositionLerp : Behaviour
{
    /// <summary>Follow the rider's own animator when none is assigned.</summary>
    public bool IsPlayer;
    /// <summary>Also hang the object under the figure while following.</summary>
    public bool MakeChild;
    public Animator? m_Animator;
    public HumanBone BoneToFollow;
    public Vector3 PositionOffset;
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 RotationOffset;
    private bool LerpPosition;
    private float PositionLerpTimer;
    private Transform? currentParent;

    public void StartLerp(bool value)
    {
        if (IsPlayer && !m_Animator) m_Animator = GameManager.Instance.Player.GetComponentInChildren<Animator>(includeInactive: true);
        LerpPosition = value;
        if (MakeChild)
        {
            if (value)
            {
                if (Transform.Parent is not null) currentParent = Transform.Parent;
                Transform.SetParent(m_Animator!.Transform, worldPositionStays: true);
            }
            else if (currentParent)
            {
                Transform.SetParent(currentParent, worldPositionStays: true);
            }
        }
        PositionLerpTimer = 0f;
    }

    protected override void OnFrame()
    {
        if (!m_Animator || !LerpPosition) return;
        PositionLerpTimer += Time.DeltaTime;
        var bone = m_Animator!.GetBoneTransform(BoneToFollow)!;
        Transform.Position = bone.Position + Transform.Rotation * PositionOffset;
        Transform.Rotation = m_Animator.Transform.Rotation * Quaternion.Euler(RotationOffset);
    }
}
