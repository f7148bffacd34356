namespace HazardRide.Game.Frontend;

using HazardRide.Platform.Core;

/// <summary>
/// The list that maps level indices to scene names. The first list loaded survives scene loads and
/// serves the whole run; a later copy removes its own object.
/// </summary>
public class SceneDataHandler : Behaviour
{
    /// <summary>Entry i names the scene of level i.</summary>
    public SceneData[] scenesData = [];

    private static SceneDataHandler? instance;

    public static SceneDataHandler Instance
    {
        get
        {
            if (!instance) instance = Scenes.FindFirst<SceneDataHandler>();
            return instance!;
        }
    }

    protected override void OnCreate()
    {
        // The accessor may have found this very list before it was created (a scene reading it
        // while being built): that is no earlier list.
        if (instance && instance != this)
        {
            Destroy(SceneObject);
            return;
        }
        instance = this;
        SceneObject.SurviveSceneLoads();
    }
}
