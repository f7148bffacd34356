namespace HazardRide.Game.Gameplay;

using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;
using HazardRide.Platform.Physics;
using HazardRide.Platform.Tween;

/// <summary>
/// A checkpoint volume. Taking it plays its sound, shows and animates its flag, hides its effect
/// and switches its collider off for good; <see cref="Check_points"/> also records the respawn point.
/// </summary>
public abstract class Check_point_handler : Behaviour, Intractable
{
    protected GameManager game_manger = null!;
    public AudioClip Check_point_audio = null!;
    public SceneObject Flag = null!;
    public SceneObject flag_particles = null!;

    protected override void OnStart()
    {
        game_manger = GameManager.Instance;
        Flag.SetActive(false);
    }

    public void Intraction() => Assign_Transform();

    public virtual void Assign_Transform()
    {
        game_manger.m_audio_Source.PlayOneShot(Check_point_audio);
        Flag.SetActive(true);
        GetComponent<Collider>()!.Enabled = false;
        flag_particles.SetActive(false);
        Flag.GetComponent<TweenAnimation>()!.Play();
    }
}
