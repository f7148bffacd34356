namespace HazardRide.Game.Hazards;

using HazardRide.Game.Bicycle;
using HazardRide.Game.Gameplay;
using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;
using HazardRide.Platform.Effects;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

/// <summary>
/// A hazard that knocks the rider off at the first touch, whatever the speed: the bicycle's own
/// colliders go off, the chase camera pulls back, one hit effect and the hit sound play, the
/// rider is thrown off, the child falls, and a tenth of a second later the rider's ragdoll is
/// pushed along <see cref="forc_direction"/>, which each kind sets from its own pose.
/// </summary>
public abstract class Obstacles : Behaviour, Intractable
{
    /// <summary>Hit effects; one of them, chosen at random, plays per hit. Empty: no effect and no sound.</summary>
    public ParticleSystem[] hit_particles = [];
    protected GameManager game_manager = null!;
    private BicycleCamera? m_camera;
    protected Vector3 forc_direction;
    /// <summary>Played on the level's sound source after the hit effect; may be empty.</summary>
    public AudioClip? Hit_audio_clip;

    protected override void OnStart()
    {
        game_manager = GameManager.Instance;
        m_camera = RiderHit.CameraOf(game_manager);
    }

    public void Intraction() => Hurdles();

    /// <summary>The hit sequence; each kind sets <see cref="forc_direction"/> first.</summary>
    public virtual void Hurdles()
    {
        // Only the frame's own colliders: its child colliders are the bicycle's to manage.
        foreach (var collider in RiderHit.PlayerOf(game_manager).GetComponents<Collider>()) collider.Enabled = false;
        RiderHit.PullCameraBack(m_camera);
        RiderHit.PlayOneEffect(hit_particles, Hit_audio_clip, game_manager);
        RiderHit.ThrowRiderOff(game_manager);
        StartRoutine(Push(forc_direction));
    }

    private IEnumerator<object?> Push(Vector3 direction)
    {
        yield return RiderHit.PushDelay;
        RiderHit.PushRagdoll(game_manager, direction, harder: false);
    }
}
