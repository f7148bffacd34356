namespace HazardRide.Game.Gameplay;

using HazardRide.Game.Ads;
using HazardRide.Game.Frontend;
using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

/// <summary>
/// The level HUD: result, pause, timer and loading panels, the game controls, and every flow step
/// that leaves or restarts the level. Level results become progress ("UnlockedLevel", "Coin") here.
/// A level has one result: the first completion or failure stands, one panel shows at a time, and
/// only Skip turns a failure into a completion (once). Pause does not open over a result or while
/// the level is being left.
/// </summary>
public class UIManager : Behaviour, IUpdateOptimizer
{
    /// <summary>True: references are fetched through the hub's init list; false: before the first frame.</summary>
    public bool InitFromGameManager = true;
    public SceneObject MissionCompletePanel = null!;
    public SceneObject MissionFailedPanel = null!;
    public SceneObject pausePanel = null!;
    public SceneObject Game_Controls = null!;
    public SceneObject timer_panl = null!;
    public Text Timer_text = null!;
    public AudioClip Level_compt_clip = null!;
    public AudioClip Level_Fail_clip = null!;
    public SceneObject Loading = null!;
    private SceneDataHandler DataHandler = null!;
    private AsyncOp? operation;
    private GameManager gameManager = null!;
    /// <summary>Number of levels.</summary>
    public int Total_activites;
    /// <summary>Set by Skip: the completion that follows sends no analytics and asks for no interstitial.</summary>
    public bool level_skiped;

    /// <summary>The complete panel's line of coins won and time taken; may be empty.</summary>
    public Text? MissionComplete_text;
    /// <summary>The complete panel's caption, which says whether the coins were saved; may be empty.</summary>
    public Text? MissionComplete_caption;
    /// <summary>The failed panel's title and caption, set from the cause of the failure; may be empty.</summary>
    public Text? MissionFailed_title;
    public Text? MissionFailed_caption;

    private (string Title, string Caption)? failCause;

    /// <summary>The level's result so far.</summary>
    public LevelResult Result { get; private set; }

    /// <summary>True once the level is completed or failed.</summary>
    public bool HasResult => Result != LevelResult.None;

    /// <summary>A completion counts only while the level has no result, or to turn a failure into a skip.</summary>
    public bool CanComplete => Result == LevelResult.None || (Result == LevelResult.Failed && level_skiped);

    private static UIManager? instance;

    public static UIManager Instance
    {
        get
        {
            if (!instance) instance = Scenes.FindFirst<UIManager>();
            return instance!;
        }
    }

    protected override void OnCreate()
    {
        if (!instance) instance = this;
        if (InitFromGameManager) GameManager.Instance.m_InitAllBehavior += Init;
    }

    protected override void OnEnabled() => AddUpdate();

    protected override void OnDisabled() => RemoveUpdate();

    protected override void OnStart()
    {
        if (!InitFromGameManager) Init();
    }

    public void Init()
    {
        gameManager = GameManager.Instance;
        DataHandler = SceneDataHandler.Instance;
    }

    public void AddUpdate() => GameManager.Instance.m_TickUpdate += TickUpdate;

    public void RemoveUpdate()
    {
        // Disabling also happens while the level is torn down, after its hub may already be gone:
        // asking the accessor then would make a stray hub that outlives the level.
        var hub = GameManager.Existing;
        if (hub) hub!.m_TickUpdate -= TickUpdate;
    }

    public void TickUpdate() { }

    // ---- results ----

    /// <summary>Unlocks the next level when the level being played is the highest unlocked.</summary>
    public void NextActivityUnlocked()
    {
        if (Prefs.GetInt("UnlockedLevel") != Prefs.GetInt("Activity")) return;
        Log.Info("Unlocked");
        Prefs.SetInt("UnlockedLevel", Prefs.GetInt("UnlockedLevel") + 1);
    }

    public void MissionComplete(int Coins)
    {
        if (!CanComplete) return;
        Result = LevelResult.Completed;
        gameManager.m_audio_Source.PlayOneShot(Level_compt_clip);
        // One panel at a time: the complete panel replaces the one it follows.
        MissionFailedPanel.SetActive(false);
        pausePanel.SetActive(false);
        MissionCompletePanel.SetActive(true);
        // A watched ride (a replay, the automated rider) earns nothing: the panel's coin total
        // stays what the player has.
        if (!Prefs.ReadOnly) Prefs.SetInt("Coin", Prefs.GetInt("Coin") + Coins);
        // The unlock and the coins go to disk together now, so the panel can say whether they did.
        bool saved = Prefs.Save();
        ShowCompletion(Coins, saved);
        CurrentTimer().Enabled = false;
        if (level_skiped) return;
        AdsManager.Analytics("Activity" + Prefs.GetInt("Activity") + "Complete");
        AdsManager.Interstitial_Ad();
    }

    private void ShowCompletion(int coins, bool saved)
    {
        var activity = ActivityManager.Instance ? ActivityManager.Instance.CurrentActivity : null;
        string time = level_skiped || !activity ? "SKIPPED" : "TIME " + LevelRecords.FormatTime(Time.GameTime - activity!.StartedAt);
        if (MissionComplete_text) MissionComplete_text!.Value = Prefs.ReadOnly ? time : $"+{coins} COINS    {time}";
        if (MissionComplete_caption) MissionComplete_caption!.Value = CompletionCaption(saved);
    }

    // What became of the coins and how many the player has now, and what NEXT does after the
    // last level (a random one of the first ten).
    private string CompletionCaption(bool saved)
    {
        if (Prefs.ReadOnly) return "Just watching: nothing is saved.";
        if (!saved) return "Your coins could not be saved.";
        string total = CoinTotal.Format(Prefs.GetInt("Coin"));
        if (Prefs.GetInt("Activity") >= Total_activites - 1) return $"All levels done! {total} coins. NEXT rides a random level.";
        return (level_skiped ? "Level skipped." : "Nice riding!") + $" Coins added: {total} in all.";
    }

    /// <summary>
    /// Says what the next failure is about (the failed panel's title and caption); without it the
    /// panel keeps the texts the scene gave it. Ignored once the level has its result.
    /// </summary>
    public void FailBecause(string title, string caption)
    {
        if (!HasResult) failCause = (title, caption);
    }

    public void MissionFailed()
    {
        if (HasResult)
        {
            // The first result stays on screen, but a failure after a skip is still reported and
            // still asks for an interstitial, as a failure always does.
            if (Result == LevelResult.Completed && level_skiped)
            {
                AdsManager.Analytics("Activity" + Prefs.GetInt("Activity") + "Failed");
                AdsManager.Interstitial_Ad();
            }
            return;
        }
        Result = LevelResult.Failed;
        if (failCause is var (title, caption))
        {
            if (MissionFailed_title) MissionFailed_title!.Value = title;
            if (MissionFailed_caption) MissionFailed_caption!.Value = caption;
            failCause = null;
        }
        CurrentTimer().Enabled = false;
        gameManager.m_audio_Source.PlayOneShot(Level_Fail_clip);
        pausePanel.SetActive(false);
        MissionFailedPanel.SetActive(true);
        AdsManager.Analytics("Activity" + Prefs.GetInt("Activity") + "Failed");
        AdsManager.Interstitial_Ad();
    }

    private static Timerr CurrentTimer() => ActivityManager.Instance.CurrentActivity.GetComponent<Timerr>()!;

    // ---- buttons ----

    public void Pause()
    {
        // Over a result panel, or while the level is being left, there is nothing to pause.
        if (HasResult || operation is not null) return;
        pausePanel.SetActive(true);
        LevelTimer().Pause_time(true);
        Time.TimeScale = 0f;
        AdsManager.Interstitial_Ad();
    }

    public void Resume()
    {
        pausePanel.SetActive(false);
        LevelTimer().Pause_time(false);
        Time.TimeScale = 1f;
    }

    // A timer left over from an unloaded level is as missing as none at all: the step stops here.
    private static Timerr LevelTimer() =>
        Timerr.instance ? Timerr.instance! : throw new InvalidOperationException("The level has no live timer to pause or resume.");

    public void Restart() => StartRoutine(LoadingScene(Scenes.ActiveSceneName));

    public void MainMenu() => StartRoutine(LoadingScene("Mainmenu"));

    public void LoadScene(string str) => StartRoutine(LoadingScene(str));

    /// <summary>The following level, or a random one of levels 0 to 9 after the last.</summary>
    public void Next()
    {
        int activity = Prefs.GetInt("Activity");
        int next = activity < Total_activites - 1 ? activity + 1 : RandomSource.Range(0, 10);
        Prefs.SetInt("Activity", next);
        StartRoutine(LoadingScene(DataHandler.scenesData[Prefs.GetInt("Activity")].SceneName));
    }

    /// <summary>Completes the level without finishing it; takes effect at once and only once, whatever the rewarded ad that follows does.</summary>
    public void SkipLevel()
    {
        if (level_skiped || Result == LevelResult.Completed) return;
        level_skiped = true;
        ActivityManager.Instance.CurrentActivity.ActivityComplete();
        NextActivityUnlocked();
        AdsManager.Analytics("Activity" + Prefs.GetInt("Activity") + "Skip");
        AdsManager.Rewarded_Ad();
    }

    public void RateUs() => AdsManager.Rate_Us();

    // ---- small helpers for scene bindings ----

    public void Focus(bool focus) { }

    public void HudFader() { }

    public float BoolFloat(bool Value, float PositiveValue, float NegativeValue) => Value ? PositiveValue : NegativeValue;

    public bool FloatBool(float value, float PositiveValue, float NegativeValue) => Maths.Approximately(value, PositiveValue);

    private IEnumerator<object?> LoadingScene(string scene)
    {
        Time.TimeScale = 1f;
        Loading.SetActive(true);
        operation = Scenes.LoadAsync(scene);
        while (!operation.IsDone) yield return null;
    }
}
