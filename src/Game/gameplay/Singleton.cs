namespace HazardRide.Game.Gameplay;

using HazardRide.Platform.Core;

/// <summary>
/// Base of single-instance services that must exist in every scene: the accessor finds the one in
/// the loaded scenes or makes one that survives scene loads. Once any instance of T is destroyed
/// (normally at quit) the accessor stays closed for the rest of the run.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    private static T? _instance;
    private static readonly object _lock = new();
    private static bool applicationIsQuitting;

    static Singleton() => ClassState.Register(() => applicationIsQuitting = false);

    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).FullName + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            lock (_lock)
            {
                if (!EngineObject.IsAlive(_instance))
                {
                    var found = Scenes.FindAll<T>();
                    _instance = found.Length > 0 ? found[0] : null;
                    if (found.Length > 1)
                    {
                        Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.");
                    }
                    else if (found.Length == 0)
                    {
                        var singleton = new SceneObject();
                        _instance = singleton.AddComponent<T>();
                        singleton.Name = "~" + typeof(T).FullName;
                        singleton.SurviveSceneLoads();
                        Log.Info("[Singleton] An instance of " + typeof(T).FullName + " is needed in the scene, so '" + singleton + "' was created to survive scene loads.");
                    }
                    else
                    {
                        Log.Info("[Singleton] Using instance already created: " + _instance!.SceneObject.Name);
                    }
                }
                return _instance;
            }
        }
    }

    protected override void OnDestroyed() => applicationIsQuitting = true;
}
