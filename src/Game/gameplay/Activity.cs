namespace HazardRide.Game.Gameplay;

using HazardRide.Game.Frontend;
using HazardRide.Platform.Core;

/// <summary>
/// One playable level of a level scene. Dormant until the registry activates it; then it places the
/// rider at its start point and, after <see cref="OnInitDelayTimer"/>, runs its start-up list and
/// starts the level music. Completion and failure hand over to the HUD.
/// </summary>
public class Activity : Behaviour
{
    public Transform? PlayerInitPosition;
    /// <summary>Coins awarded on completion.</summary>
    public int Cash = 100;
    /// <summary>Seconds of game time between activation and the start-up list.</summary>
    public float OnInitDelayTimer;
    public EventList? OnInit;
    public EventList? OnComplete;
    public EventList? OnFailed;
    private UIManager UI = null!;
    private MusicManager music_manager = null!;

    /// <summary>Game time at which the rider was put on the start line.</summary>
    public float StartedAt { get; private set; }

    // Activities placed active all sleep until the registry picks one.
    protected override void OnCreate() => SceneObject.SetActive(false);

    protected override void OnEnabled()
    {
        UI = UIManager.Instance;
        music_manager = MusicManager.instance!;
        if (PlayerInitPosition) GameManager.Instance.SetPlayerPosition(PlayerInitPosition!);
        StartedAt = Time.GameTime;
        StartRoutine(StartUp(OnInitDelayTimer));
    }

    /// <summary>Runs the start-up again after <see cref="OnInitDelayTimer"/>.</summary>
    public void OnActivityInit() => StartRoutine(StartUp(OnInitDelayTimer));

    private IEnumerator<object?> StartUp(float delay)
    {
        yield return new WaitSeconds(delay);
        if (OnInit is null) yield break;
        OnInit.Invoke();
        music_manager.Change_audio(0);
    }

    /// <summary>Completes the activity after <paramref name="delay"/> seconds of game time.</summary>
    public void ActivityComplete(float delay) => StartRoutine(CompleteAfter(delay));

    private IEnumerator<object?> CompleteAfter(float delay)
    {
        yield return new WaitSeconds(delay);
        ActivityComplete();
    }

    public void ActivityComplete()
    {
        // The level already has its result: no second unlock, coins or completion events.
        if (!UIManager.Instance.CanComplete) return;
        UIManager.Instance.NextActivityUnlocked();
        UI.MissionComplete(Cash);
        OnComplete?.Invoke();
    }

    public void ActivityFailed()
    {
        // The HUD keeps the first result on screen; after a skip it still reports the failure.
        bool first = !UI.HasResult;
        UI.MissionFailed();
        if (first) OnFailed?.Invoke();
    }
}
