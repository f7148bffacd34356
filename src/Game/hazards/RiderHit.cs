namespace HazardRide.Game.Hazards;

using HazardRide.Game.Bicycle;
using HazardRide.Game.Gameplay;
using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;
using HazardRide.Platform.Effects;
using HazardRide.Platform.Mathematics;

/// <summary>The steps every hazard's hit shares, in the words of the hit sequences.</summary>
internal static class RiderHit
{
    /// <summary>
    /// Between the hit and the push on the rider's ragdoll: the bicycle status makes the ragdoll
    /// in its next frame, so it exists by then. One wait object serves every hazard.
    /// </summary>
    public static readonly WaitSeconds PushDelay = new(0.1f);

    /// <summary>The hit camera: close behind, high up, looking at the rider's feet.</summary>
    public const float HitLookAtHeight = 0f, HitDistance = 8f, HitHeight = 7f;

    /// <summary>The chase camera on the hub's camera object.</summary>
    public static BicycleCamera? CameraOf(GameManager hub) =>
        EngineObject.Required(hub.bicycle_camera, "the hub's chase camera object (bicycle_camera)").GetComponent<BicycleCamera>();

    /// <summary>The bicycle status on the hub's Player.</summary>
    public static BicycleStatus StatusOf(GameManager hub) =>
        EngineObject.Required(PlayerOf(hub).GetComponent<BicycleStatus>(), "the Player's bicycle status (BicycleStatus)");

    public static SceneObject PlayerOf(GameManager hub) => EngineObject.Required(hub.Player, "the hub's Player");

    public static void PullCameraBack(BicycleCamera? chase)
    {
        var camera = EngineObject.Required(chase, "the chase camera (m_camera)");
        camera.lookAtHeight = HitLookAtHeight;
        camera.distance = HitDistance;
        camera.height = HitHeight;
    }

    /// <summary>
    /// Plays one of the effects, chosen uniformly, and then the sound on the level's source.
    /// Without effects nothing plays, not even the sound.
    /// </summary>
    public static void PlayOneEffect(ParticleSystem[]? effects, AudioClip? sound, GameManager hub)
    {
        if (effects is null || effects.Length == 0) return;
        int chosen = RandomSource.Range(0, effects.Length);
        Play(EngineObject.Required(effects[chosen], $"hit effect {chosen} (hit_particles)"));
        if (sound is not null) SoundSourceOf(hub).PlayOneShot(sound);
    }

    public static AudioSource SoundSourceOf(GameManager hub) => EngineObject.Required(hub.m_audio_Source, "the hub's sound source (m_audio_Source)");

    /// <summary>Plays an effect together with the effects below it, which make up one effect (a blast's flash, smoke and sparks).</summary>
    public static void Play(ParticleSystem effect)
    {
        foreach (var part in effect.GetComponentsInChildren<ParticleSystem>(includeInactive: false)) part.Play();
    }

    /// <summary>Throws the rider off the bicycle and lets the child fall.</summary>
    public static void ThrowRiderOff(GameManager hub)
    {
        StatusOf(hub).dislodged = true;
        ReleaseChild(hub);
    }

    /// <summary>Lets the hub's child figure fall as a ragdoll of its own.</summary>
    public static void ReleaseChild(GameManager hub) =>
        EngineObject.Required(EngineObject.Required(hub.Child, "the hub's Child").GetComponent<Ragdoll>(), "the child's ragdoll (Ragdoll)").ActivateRagdollAndUnparent();

    /// <summary>
    /// Pushes the rider's ragdoll along <paramref name="direction"/>, harder for bombs. Without a
    /// ragdoll (the bicycle has no ragdoll template) the push is dropped.
    /// </summary>
    public static void PushRagdoll(GameManager hub, Vector3 direction, bool harder)
    {
        var ragdoll = StatusOf(hub).instantiatedRagdoll;
        if (!ragdoll) return;
        var imitation = EngineObject.Required(ragdoll!.GetComponent<RagdollJointImitation>(), "the ragdoll's imitation (RagdollJointImitation)");
        if (harder) imitation.ApplyForcecc(direction);
        else imitation.ApplyForce(direction);
    }
}
