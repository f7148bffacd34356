namespace HazardRide.Game.Bicycle;

using HazardRide.Game.Gameplay;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

/// <summary>
/// The active ragdoll, on the root of the ragdoll copy made when the rider is thrown off. On its
/// first frame it takes the rider's place and the bicycle's speed, gives every joint a
/// <see cref="RagdollJointConfig"/> that pulls it towards the matching limb of the level's
/// reference figure, plays the death sound, hides the game controls and fails the level 4 s
/// later unless it is destroyed first (the rider got back on).
/// </summary>
public sealed class RagdollJointImitation : Behaviour
{
    /// <summary>Tag of the level's animated reference figure.</summary>
    public const string ReferenceTag = "AnimationToFollow";
    /// <summary>Name of the hips bone, a direct child of the ragdoll root and of the reference figure.</summary>
    public const string HipsName = "mixamorig:Hips";
    /// <summary>Seconds from the crash to the failed level.</summary>
    public const float FailDelay = 4f;
    /// <summary>The push of <see cref="ApplyForce"/> and of <see cref="ApplyForcecc"/>, per unit of direction.</summary>
    public const float Push = 20000f, StrongPush = 30000f;

    /// <summary>Tag of the reference figure's limbs the joints imitate (fixed).</summary>
    public readonly string limbTag = "TrackedLimb";
    /// <summary>The riding figure whose place and pose the ragdoll takes.</summary>
    public SceneObject? CharacterCopyPosition;
    /// <summary>The animated reference figure.</summary>
    public SceneObject? CharacterCopyAnimations;
    public BicycleController? bicycleController;
    /// <summary>The reference figure's hips.</summary>
    public Transform? animRoot;
    /// <summary>Mass of every limb.</summary>
    public int bodyPartMass = 1;
    /// <summary>Damper of every joint drive.</summary>
    public float jointAngularDamping = 100f;
    /// <summary>Spring of every joint drive.</summary>
    public float Stiffness = 1000f;
    /// <summary>Share of the bicycle's velocity every limb starts with.</summary>
    public float launchVelocityMultiplier = 1f;
    /// <summary>The reference figure's tracked limbs, in hierarchy order.</summary>
    public Transform[] allAnimTrans = [];
    /// <summary>The ragdoll's joints, in hierarchy order.</summary>
    public ConfigurableJoint[] confJoints = [];
    /// <summary>The body part hazards push.</summary>
    public SceneObject? go;
    public GameManager? gm;
    public UIManager? UI;

    private bool controlsHidden, failed;

    protected override void OnStart()
    {
        gm = GameManager.Instance;
        UI = UIManager.Instance;
        // The crash switched the controller off; it is still the bicycle to follow.
        bicycleController = Scenes.FindFirst<BicycleController>(includeInactive: true);
        CharacterCopyPosition = bicycleController ? bicycleController!.GetComponentInChildren<CyclistAnimController>(includeInactive: true)?.SceneObject : null;
        CharacterCopyAnimations = Scenes.FindWithTag(ReferenceTag);

        TakeRidersPlace();
        Populate();
        SetUpFollowing();

        Die_Audio();
        StartRoutine(Fail_Delay());
        if (UI && UI!.Game_Controls)
        {
            UI.Game_Controls.SetActive(false);
            controlsHidden = true;
        }
        Log.Info("Level Failed");
    }

    // Horizontally where the rider was, at the height of the bicycle frame, turned as the rider was.
    private void TakeRidersPlace()
    {
        if (!CharacterCopyPosition)
        {
            Log.Warning("RagdollJointImitation: no riding figure under the bicycle; the ragdoll stays where it was made.");
            return;
        }
        var rider = CharacterCopyPosition!.Transform;
        float y = bicycleController!.Transform.Position.y;
        Transform.SetPositionAndRotation(new Vector3(rider.Position.x, y, rider.Position.z), rider.Rotation);
    }

    private void Populate()
    {
        animRoot = CharacterCopyAnimations ? CharacterCopyAnimations!.Transform.Find(HipsName) : null;
        if (!animRoot)
        {
            animRoot = null;
            Log.Warning($"RagdollJointImitation: no reference figure tagged '{ReferenceTag}' with a '{HipsName}'; the ragdoll falls limp.");
        }
        allAnimTrans = animRoot is null ? [] : animRoot.Hierarchy().Where(t => t.Tag == limbTag).ToArray();

        var joints = new List<ConfigurableJoint>();
        foreach (var t in Transform.Hierarchy())
        {
            var joint = t.SceneObject.GetComponent<ConfigurableJoint>();
            if (joint is null) continue;
            joints.Add(joint);
            joint.ProjectionMode = JointProjectionMode.PositionAndRotation;
            joint.ProjectionDistance = 5f;
            joint.ProjectionAngle = 5f;
            joint.EnablePreprocessing = false;
        }
        confJoints = joints.ToArray();

        // Every body of the figure leaves with the bicycle's speed, the hips included: a root left
        // behind at rest would tear at the limbs flying on.
        Vector3 launch = bicycleController && bicycleController!.rb ? bicycleController.rb.Velocity * launchVelocityMultiplier : Vector3.zero;
        foreach (var rb in GetComponentsInChildren<Rigidbody>())
        {
            rb.SolverIterations = 4;
            rb.Mass = bodyPartMass;
            rb.Velocity = launch;
            rb.MaxAngularVelocity = float.PositiveInfinity;
        }
    }

    private void SetUpFollowing()
    {
        foreach (var joint in confJoints)
        {
            var config = joint.SceneObject.AddComponent<RagdollJointConfig>();
            foreach (var limb in allAnimTrans)
            {
                if (limb.Name != joint.Name) continue;
                config.torqueForce = Stiffness;
                config.angularDamping = jointAngularDamping;
                config.target = limb;
            }
        }
    }

    /// <summary>The ragdoll takes the riding figure's pose, and the reference figure the ragdoll's.</summary>
    public void CopyInitialPositions()
    {
        var rider = CharacterCopyPosition ? CharacterCopyPosition!.Transform : null;
        var reference = CharacterCopyAnimations ? CharacterCopyAnimations!.Transform : null;
        foreach (var t in Transform.Hierarchy())
        {
            bool jointed = t.SceneObject.GetComponent<ConfigurableJoint>() is not null;
            if (!jointed && t.Name != HipsName) continue;
            if (rider is not null)
                foreach (var c in rider.Hierarchy())
                    if (c.Name == t.Name) t.LocalRotation = c.LocalRotation;
            if (jointed && reference is not null)
                foreach (var c in reference.Hierarchy())
                    if (c.Name == t.Name) c.LocalRotation = t.LocalRotation;
        }
    }

    /// <summary>A hazard's push: direction × 20000 on <see cref="go"/>, once, as a force over one physics step.</summary>
    public void ApplyForce(Vector3 direction) => PushBody(direction * Push);

    /// <summary>The stronger push of the exploding hazards: direction × 30000.</summary>
    public void ApplyForcecc(Vector3 direction) => PushBody(direction * StrongPush);

    private void PushBody(Vector3 force)
    {
        var body = go ? go!.GetComponent<Rigidbody>() : null;
        if (body is null)
        {
            Log.Warning("RagdollJointImitation: no body to push ('go' is not set or has no rigid body).");
            return;
        }
        body.AddForce(force, ForceMode.Force);
    }

    /// <summary>Plays one of the rider's death sounds, chosen at random, on the level's sound source.</summary>
    public void Die_Audio()
    {
        var clips = bicycleController ? bicycleController!.mobileControls.Player_Die_audio_clips : null;
        if (clips is null || clips.Length == 0) return;
        var source = gm ? gm!.m_audio_Source : null;
        if (!source) return;
        source!.PlayOneShot(clips[RandomSource.Range(0, clips.Length)]);
    }

    /// <summary>Fails the level 4 s of game time after the crash.</summary>
    public IEnumerator<object?> Fail_Delay()
    {
        yield return new WaitSeconds(FailDelay);
        failed = true;
        var registry = ActivityManager.Instance;
        if (registry && registry.CurrentActivity) registry.CurrentActivity.ActivityFailed();
    }

    protected override void OnDestroyed()
    {
        // Gone because the rider got back on before the level failed: the controls come back. A
        // ragdoll destroyed with its scene leaves them alone (the rider is still thrown off then).
        var status = bicycleController ? bicycleController!.GetComponent<BicycleStatus>() : null;
        bool backOn = status && !status!.dislodged;
        if (controlsHidden && !failed && backOn && UI && UI!.Game_Controls) UI.Game_Controls.SetActive(true);
    }
}
