namespace HazardRide.Game.Bicycle;

using HazardRide.Platform.Animation;
using HazardRide.Platform.Animation.Rigging;
using HazardRide.Platform.Core;
using HazardRide.Platform.Input;
using HazardRide.Platform.Mathematics;

/// <summary>
/// Feeds the rider's animator with the bicycle's speed and air state, gets the rider off the
/// parked bicycle and back on (Return), hides the rider after a crash and brings them back (R),
/// and blends the left foot between the pedal and the ground as the rider stops, starts and
/// pushes backwards.
/// </summary>
public sealed class CyclistAnimController : Behaviour
{
    public const string SpeedParameter = "Speed", AirborneParameter = "isAirborne";
    public const string OnBikeState = "OnBike", OnBikeFlippedState = "OnBikeFlipped", OffBikeState = "OffBike";
    public const string IdleClip = "Idle", IdleToStartClip = "IdleToStart", ReverseClip = "Reverse";
    /// <summary>Seconds between two switches between riding and walking.</summary>
    public const float SwitchCooldown = 1.5f;
    /// <summary>Forward speed up to which the rider may get off.</summary>
    public const float StandStillSpeed = 0.1f;

    // The keyboard key first, then its gamepad button (north face: get on or off; east face: back on after a crash).
    private static readonly KeyCode[] SwitchKeys = [KeyCode.Return, KeyCode.GamepadNorth];
    private static readonly KeyCode[] BackOnKeys = [KeyCode.R, KeyCode.GamepadEast];

    public BicycleController? bicycleController;
    public Animator? anim;
    /// <summary>The current clip of the animator this frame and last frame.</summary>
    public string? clipInfoCurrent, clipInfoLast;
    /// <summary>The bicycle's velocity along its own forward axis.</summary>
    public float speed;
    public bool isAirborne;
    public SceneObject? hipIK, chestIK, leftFootIK, leftFootIdleIK, headIK;
    public BicycleStatus? bicycleStatus;
    public Rig? rig;
    /// <summary>The riding figure.</summary>
    public SceneObject? cyclist;
    /// <summary>The figure beside the parked bicycle; may be empty.</summary>
    public SceneObject? externalCharacter;
    /// <summary>Cool-down after getting on or off (0..1.5 s).</summary>
    public float waitTime;
    /// <summary>Local x of the walking figure last frame.</summary>
    public float prevLocalPosX;

    protected override void OnStart()
    {
        bicycleController = Scenes.FindFirst<BicycleController>();
        bicycleStatus = Scenes.FindFirst<BicycleStatus>();
        rig = hipIK && hipIK!.Transform.Parent ? hipIK.Transform.Parent!.SceneObject.GetComponent<Rig>() : null;
        bool onBike = bicycleStatus ? bicycleStatus!.onBike : cyclist && cyclist!.ActiveSelf;
        if (cyclist) cyclist!.SetActive(onBike);
        if (externalCharacter) externalCharacter!.SetActive(!onBike);
        anim = GetComponent<Animator>();
        SetWeight<TwoBoneIKConstraint>(leftFootIK, 0f);
        SetWeight<TwoBoneIKConstraint>(chestIK, 0f);
        SetWeight<MultiParentConstraint>(hipIK, 0f);
        SetWeight<MultiAimConstraint>(headIK, 0f);
    }

    protected override void OnFrame()
    {
        var bc = bicycleController;
        if (!bc) return;
        var status = bicycleStatus ? bicycleStatus : null;
        float forward = bc!.rb ? bc.Transform.InverseTransformDirection(bc.rb.Velocity).z : 0f;

        if (cyclist && externalCharacter)
        {
            if (Pressed(SwitchKeys) && forward <= StandStillSpeed && waitTime == 0f && status is not null) Switch(status);
            prevLocalPosX = externalCharacter!.Transform.LocalPosition.x;
        }
        waitTime = Maths.Clamp(waitTime - Time.DeltaTime, 0f, SwitchCooldown);

        speed = forward;
        isAirborne = bc.isAirborne;
        if (anim)
        {
            anim!.SetFloat(SpeedParameter, speed);
            anim.SetBool(AirborneParameter, isAirborne);
        }

        if (status is not null)
        {
            if (status.dislodged)
            {
                if (cyclist) cyclist!.SetActive(false);
                if (Pressed(BackOnKeys))
                {
                    if (cyclist) cyclist!.SetActive(true);
                    status.dislodged = false;
                }
                return;
            }
            if (isAirborne || !status.onBike) return;
        }
        else if (isAirborne) return;

        WatchClips();
    }

    private void Switch(BicycleStatus status)
    {
        waitTime = SwitchCooldown;
        PlaceBeside();
        bool wasOn = status.onBike;
        status.onBike = !wasOn;
        if (wasOn)
        {
            Play(OffBikeState);
            StartRoutine(AdjustRigWeight(1));
        }
        else
        {
            Play(prevLocalPosX < 0f ? OnBikeState : OnBikeFlippedState);
            StartRoutine(AdjustRigWeight(0));
        }
    }

    // The walking figure stands half a metre to the rider's left, a little forward.
    private void PlaceBeside()
    {
        var root = cyclist!.Transform.Root;
        externalCharacter!.Transform.Position = root.Position - 0.5f * Transform.Right + 0.1f * Transform.Forward;
    }

    private void WatchClips()
    {
        if (!anim) return;
        clipInfoCurrent = anim!.CurrentClipName;
        if (clipInfoCurrent is null) return;
        if (clipInfoCurrent == IdleToStartClip && clipInfoLast == IdleClip) StartRoutine(LeftFootIK(0));
        else if (clipInfoCurrent == IdleClip && clipInfoLast == IdleToStartClip) StartRoutine(LeftFootIK(1));
        else if (clipInfoCurrent == IdleClip && clipInfoLast == ReverseClip) StartRoutine(LeftFootIdleIK(0));
        else if (clipInfoCurrent == ReverseClip && clipInfoLast == IdleClip) StartRoutine(LeftFootIdleIK(1));
        clipInfoLast = clipInfoCurrent;
    }

    /// <summary>
    /// The weight ramps of getting on and off and of the left foot: counting t up from 0, offset 0
    /// ramps from −0.05 to 1.05 and offset 1 from 1.05 to −0.05 (weights are then limited to 0..1).
    /// </summary>
    public static float RampWeight(int offset, float t) => MathF.Min(MathF.Abs(offset - t), 1f) * 1.1f - 0.05f;

    /// <summary>Moves the left foot between the pedal (offset 0) and the ground (offset 1), over a second of physics steps.</summary>
    public IEnumerator<object?> LeftFootIK(int offset)
    {
        float t = 0f;
        do
        {
            t += Time.FixedDeltaTime;
            float w = Maths.Clamp01(RampWeight(offset, t));
            SetWeight<TwoBoneIKConstraint>(leftFootIK, w);
            SetWeight<TwoBoneIKConstraint>(leftFootIdleIK, 1f - w);
            yield return null;
        } while (t <= 1f);
    }

    /// <summary>Plants the left foot on the ground (offset 0) or lifts it (offset 1) to push backwards.</summary>
    public IEnumerator<object?> LeftFootIdleIK(int offset)
    {
        float t = 0f;
        do
        {
            t += Time.FixedDeltaTime;
            SetWeight<TwoBoneIKConstraint>(leftFootIdleIK, RampWeight(offset, t));
            yield return null;
        } while (t <= 1f);
    }

    /// <summary>
    /// Getting on (0): the rider is shown at once and the rig fades in. Getting off (1): the rig
    /// fades out over a second while the rider climbs off, then the walking figure takes over.
    /// </summary>
    public IEnumerator<object?> AdjustRigWeight(int offset)
    {
        StartRoutine(LeftFootIK(1));
        if (offset == 0)
        {
            if (cyclist) cyclist!.SetActive(true);
            if (externalCharacter) externalCharacter!.SetActive(false);
        }
        float t = 0f;
        do
        {
            t += Time.DeltaTime;
            if (rig) rig!.Weight = RampWeight(offset, t);
            yield return null;
        } while (t <= 1f);
        if (offset != 1) yield break;
        yield return new WaitSeconds(0.2f);
        if (cyclist) cyclist!.SetActive(false);
        if (!externalCharacter) yield break;
        externalCharacter!.SetActive(true);
        PlaceBeside();
        var e = externalCharacter.Transform.EulerAngles;
        externalCharacter.Transform.Rotation = Quaternion.Euler(e.x, cyclist!.Transform.Root.EulerAngles.y + 80f, e.z);
    }

    private void Play(string state)
    {
        if (anim) anim!.Play(state);
    }

    private static bool Pressed(KeyCode[] keys)
    {
        foreach (var k in keys) if (Input.GetKeyDown(k)) return true;
        return false;
    }

    private static void SetWeight<T>(SceneObject? holder, float weight) where T : RigConstraint
    {
        var c = holder ? holder!.GetComponent<T>() : null;
        if (c is not null) c.Weight = weight;
    }
}
