namespace HazardRide.Game.Gameplay;

using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;

/// <summary>
/// The hub of a level scene: how level code reaches the bicycle, the child figure, the chase camera,
/// the shared one-shot sound source and the respawn point, and the list of components that ask to
/// be initialised together when the hub starts.
/// </summary>
public class GameManager : Behaviour
{
    /// <summary>Callbacks run together when the hub starts.</summary>
    public delegate void m_InitAll();
    /// <summary>Per-frame registrations.</summary>
    public delegate void TickUpdate();
    /// <summary>Per-physics-step registrations.</summary>
    public delegate void FixedTickUpdate();

    public SceneObject Player = null!;
    public SceneObject Child = null!;
    public SceneObject bicycle_camera = null!;
    public AudioSource m_audio_Source = null!;
    public Transform? last_check_point;
    // Registration lists only: nothing in the game relies on the two tick lists being invoked,
    // so the hub leaves them alone and every component does its own per-frame work.
    public m_InitAll? m_InitAllBehavior;
    public TickUpdate? m_TickUpdate;
    public FixedTickUpdate? m_FixedTickUpdate;

    private static GameManager? instance;

    /// <summary>The hub of the loaded level; an empty one is made when the level has none.</summary>
    public static GameManager Instance
    {
        get
        {
            if (!instance)
            {
                instance = Scenes.FindFirst<GameManager>();
                if (!instance) instance = new SceneObject("GameManager").AddComponent<GameManager>();
            }
            return instance!;
        }
    }

    /// <summary>
    /// The hub when one is alive, without making one. Used while a level is being torn down, where
    /// making a fresh hub would leave a stray one behind to shadow the next level's own.
    /// </summary>
    internal static GameManager? Existing => instance ? instance : Scenes.FindFirst<GameManager>();

    protected override void OnCreate()
    {
        if (!instance) instance = this;
    }

    protected override void OnStart() => InitAllBehavior();

    /// <summary>Asks for 60 frames a second, then runs the init list (again, when called later).</summary>
    public void InitAllBehavior()
    {
        Application.TargetFrameRate = 60;
        m_InitAllBehavior?.Invoke();
    }

    /// <summary>Puts the bicycle at the pose of <paramref name="t"/> in one step.</summary>
    public void SetPlayerPosition(Transform t) => Player.Transform.SetPositionAndRotation(t.Position, t.Rotation);
}
