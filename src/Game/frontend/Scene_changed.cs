namespace HazardRide.Game.Frontend;

using HazardRide.Game.Ads;
using HazardRide.Platform.Core;
using HazardRide.Platform.Ui;

/// <summary>
/// Level selection: one button per level, levels 0 to "UnlockedLevel" selectable and the rest
/// behind their locks. Choosing a level stores it as "Activity" and, after a two-second loading
/// panel, loads that level's scene from the scene list.
/// </summary>
public class Scene_changed : Behaviour
{
    /// <summary>Seconds the loading panel shows before the next scene loads.</summary>
    public const float LoadDelay = 2f;

    /// <summary>Button i selects level i.</summary>
    public Button[] levels = [];
    /// <summary>Lock overlay i sits on button i.</summary>
    public SceneObject[] lockImgs = [];
    public SceneObject Loading = null!;
    public Slider slider = null!;
    public float fillDuration = 10f;
    private AsyncOp? operation;
    private SceneDataHandler DataHandler = null!;

    private static Scene_changed? instance;

    public static Scene_changed Instance
    {
        get
        {
            if (!instance) instance = Scenes.FindFirst<Scene_changed>();
            return instance!;
        }
    }

    /// <summary>The load the last choice started, once it has started.</summary>
    public AsyncOp? Operation => operation;

    protected override void OnCreate()
    {
        if (!instance) instance = this;
    }

    protected override void OnStart() => Start();

    /// <summary>Fetches the scene list and unlocks the levels; a scene may call it again.</summary>
    public void Start()
    {
        DataHandler = SceneDataHandler.Instance;
        UnlockedLevels();
        AdsManager.Analytics("LEvel_Selection");
    }

    /// <summary>
    /// Makes buttons 0 to "UnlockedLevel" interactable and hides their locks; the others keep their
    /// scene state. The first level is always open: a stored value below 0 (the game never writes
    /// one) counts as 0 rather than locking the player out of every level.
    /// </summary>
    public void UnlockedLevels()
    {
        for (int i = 0; i <= Math.Max(0, Prefs.GetInt("UnlockedLevel")) && i < levels.Length && i < lockImgs.Length; i++)
        {
            levels[i].Interactable = true;
            lockImgs[i].SetActive(false);
        }
    }

    /// <summary>Plays level <paramref name="index"/>: stores it as "Activity" and loads its scene after the loading panel.</summary>
    public void SelectLevel(int index)
    {
        // A level the scene list does not name is refused before anything is stored, so the
        // saved "Activity" always names a level that exists.
        if (index < 0 || index >= DataHandler.scenesData.Length)
        {
            Log.Error($"Level {index} is not in the scene list ({DataHandler.scenesData.Length} levels); nothing was changed.");
            return;
        }
        Prefs.SetInt("Activity", index);
        string scene = DataHandler.scenesData[Prefs.GetInt("Activity")].SceneName;
        StartRoutine(LoadRoutine(scene));
        StartRoutine(LoadingBar.Fill(slider, fillDuration));
        AdsManager.Analytics("Activity" + index + "Selected");
        AdsManager.Interstitial_Ad();
    }

    /// <summary>Leaves for <paramref name="str"/> behind the loading panel (no bar).</summary>
    public void Back(string str) => StartRoutine(LoadRoutine(str));

    public void Rateus() => AdsManager.Rate_Us();

    public void FocusItem() { }

    public void Animation_wait() => StartRoutine(Wait(3f));

    private static IEnumerator<object?> Wait(float seconds)
    {
        yield return new WaitSeconds(seconds);
    }

    private IEnumerator<object?> LoadRoutine(string scene)
    {
        Time.TimeScale = 1f;
        Loading.SetActive(true);
        yield return SceneSwitch.After(LoadDelay, scene, op => operation = op);
    }
}
