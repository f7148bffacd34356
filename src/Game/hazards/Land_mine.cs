namespace HazardRide.Game.Hazards;

using HazardRide.Game.Bicycle;
using HazardRide.Game.Gameplay;
using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;
using HazardRide.Platform.Effects;
using HazardRide.Platform.Physics;

/// <summary>
/// A mine that goes off once at the first touch: its collider goes off, the camera pulls back,
/// the rider is thrown off and the child falls, the bang and the blast play, a tenth of a second
/// later the rider's ragdoll is thrown along the mine's up axis, and 3 s after that the mine is gone.
/// </summary>
public class Land_mine : Behaviour, Intractable
{
    public ParticleSystem? Bomb_particle;
    public AudioClip? _bomb_Audio_clip;
    private GameManager gm = null!;
    private BicycleCamera? m_camera;
    /// <summary>Throws forwards and harder instead of upwards.</summary>
    protected bool cylinder_bomb;

    /// <summary>Seconds from the push to the mine's object being switched off.</summary>
    public const float VanishSeconds = 3f;
    private static readonly WaitSeconds Vanish = new(VanishSeconds);

    protected override void OnStart()
    {
        gm = GameManager.Instance;
        m_camera = RiderHit.CameraOf(gm);
    }

    public void Intraction()
    {
        Required(GetComponent<Collider>(), "the mine's collider").Enabled = false;   // it goes off once
        Bomb();
        RiderHit.Play(Required(Bomb_particle, "the explosion effect (Bomb_particle)"));
    }

    public virtual void Bomb()
    {
        RiderHit.PullCameraBack(m_camera);
        RiderHit.StatusOf(gm).dislodged = true;
        StartRoutine(Blast());
        RiderHit.ReleaseChild(gm);
        RiderHit.SoundSourceOf(gm).PlayOneShot(_bomb_Audio_clip);
        Log.Info("Land_mine");
    }

    private IEnumerator<object?> Blast()
    {
        yield return RiderHit.PushDelay;
        RiderHit.PushRagdoll(gm, cylinder_bomb ? Transform.Forward : Transform.Up, harder: cylinder_bomb);
        yield return Vanish;
        SceneObject.SetActive(false);
    }
}
