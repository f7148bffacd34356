namespace HazardRide.Game.Gameplay;

using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;

/// <summary>
/// Adds the level's environment scene on top of it behind a loading panel, and starts the activity
/// registry only once that scene is there.
/// </summary>
public class EnvironmentSceneLoadManager : Behaviour
{
    /// <summary>Environment scene names, chosen by "EnironmentIndex".</summary>
    public string[] sceneName = [];
    private AsyncOp? operation;
    public SceneObject Loading = null!;
    public SceneObject env = null!;

    private static EnvironmentSceneLoadManager? instance;

    public static EnvironmentSceneLoadManager Instance
    {
        get
        {
            if (!instance) instance = Scenes.FindFirst<EnvironmentSceneLoadManager>();
            return instance!;
        }
    }

    protected override void OnCreate()
    {
        env.SetActive(true);
        if (!instance) instance = this;
    }

    protected override void OnStart() => Init();

    public void Init()
    {
        AudioListener.Volume = 1f;
        int index = Prefs.GetInt("EnironmentIndex");
        if ((uint)index >= (uint)sceneName.Length)
        {
            // Nothing in the game writes the index: one out of range comes from an edited store.
            Log.Warning($"Environment index {index} names none of the level's {sceneName.Length} environment scenes; nothing is loaded.");
            return;
        }
        StartRoutine(LoadRoutine(sceneName[index]));
    }

    public void LoadScene(string str) => StartRoutine(LoadRoutine(str));

    public void InitActivtityManager() => ActivityManager.Instance.NextActivity();

    private IEnumerator<object?> LoadRoutine(string scene)
    {
        Time.TimeScale = 1f;
        Loading.SetActive(true);
        operation = Scenes.LoadAsync(scene, LoadMode.Additive);
        while (!operation.IsDone) yield return null;
        Loading.SetActive(false);
        _ = GameManager.Instance;
        InitActivtityManager();
    }
}
