namespace HazardRide.Desktop;

using HazardRide.Game.Bicycle;
using HazardRide.Platform.Core;

/// <summary>
/// What the frame log notes of a frame: that a scene came in (the active one of a single load, or
/// one added on top, such as a level's environment, after which the level starts), and that the
/// rider was thrown off and the ragdoll built, the frames where code and content are used for the
/// first time. The scene's bicycle (built with the level) is looked for once when a scene comes in;
/// after that a frame costs a few reads and allocates nothing.
/// </summary>
internal sealed class FrameNotes
{
    private Scene? scene, newest;
    private BicycleStatus? status;
    private bool thrown;

    /// <summary>The note for the frame just run, or "" when nothing noteworthy happened.</summary>
    public string Next(Engine engine)
    {
        string note = "";
        var active = engine.Scenes.ActiveScene;
        var added = Newest(engine.Scenes);
        if (!ReferenceEquals(active, scene))
        {
            scene = active;
            thrown = false;
            note = "scene " + active.Name;
            status = engine.Scenes.FindFirst<BicycleStatus>(includeInactive: true);
        }
        else if (!ReferenceEquals(added, newest) && added is not null)
            note = "scene " + added.Name;
        newest = added;
        bool nowThrown = status is not null && status.instantiatedRagdoll;
        if (nowThrown && !thrown) note = note.Length == 0 ? "ragdoll" : note + "; ragdoll";
        thrown = nowThrown;
        return note;
    }

    /// <summary>The scene loaded last, leaving out the survivors' (walked by index, allocating nothing).</summary>
    private static Scene? Newest(SceneManager scenes)
    {
        for (int i = scenes.LoadedSceneCount - 1; i >= 0; i--)
        {
            var s = scenes.LoadedScene(i);
            if (s.Name != SceneManager.SurvivorsSceneName) return s;
        }
        return null;
    }
}
