namespace HazardRide.Game.Hazards;

using HazardRide.Game.Bicycle;
using HazardRide.Game.Gameplay;
using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;
using HazardRide.Platform.Effects;

/// <summary>
/// A spiked roller: a touch stops the chase camera where it is, plays a hit effect and sound,
/// throws the rider off, lets the child fall, and 0.2 s later hooks the rider's ragdoll onto the
/// roller, which carries it away. The camera follows again once the rider is back on the
/// bicycle. It never disarms.
/// </summary>
public class NIddle_roller : Behaviour, Intractable
{
    private GameManager game_manager = null!;
    private BicycleCamera? m_camera;
    public AudioClip? Hit_audio_clip;
    public ParticleSystem[] hit_particles = [];

    /// <summary>Seconds from the hit to the ragdoll being hooked on.</summary>
    public const float AttachSeconds = 0.2f;
    private static readonly WaitSeconds AttachDelay = new(AttachSeconds);

    protected override void OnStart()
    {
        game_manager = GameManager.Instance;
        m_camera = RiderHit.CameraOf(game_manager);
    }

    public void Intraction() => Hurdles();

    public void Hurdles()
    {
        RiderHit.PullCameraBack(m_camera);
        m_camera!.Enabled = false;
        RiderHit.PlayOneEffect(hit_particles, Hit_audio_clip, game_manager);
        RiderHit.ThrowRiderOff(game_manager);
        StartRoutine(Attach());
    }

    private IEnumerator<object?> Attach()
    {
        yield return AttachDelay;
        var status = RiderHit.StatusOf(game_manager);
        var ragdoll = status.instantiatedRagdoll;
        if (ragdoll)   // without a ragdoll template there is nothing to carry
        {
            ragdoll!.Transform.SetParent(Transform, worldPositionStays: true);
            ragdoll.Transform.Position = Transform.Position;
        }
        // The view stays where it is while the rider is off the bicycle. Nothing else turns the
        // camera back on, so a rider who gets back on would ride off out of a frozen view.
        yield return new WaitUntil(() => !status.dislodged);
        m_camera!.Enabled = true;
    }
}
