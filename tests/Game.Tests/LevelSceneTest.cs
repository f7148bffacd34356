namespace HazardRide.Game.Tests;

using HazardRide.Game.Content;
using HazardRide.Game.Content.Level;
using HazardRide.Game.Gameplay;
using HazardRide.Platform.Core;
using HazardRide.Platform.Input;

/// <summary>Base of tests that ride the game's own level and environment scenes with scripted keys.</summary>
public abstract class LevelSceneTest : GameTest
{
    protected readonly ScriptedInput keys = new();

    protected LevelSceneTest() { }

    /// <param name="persistPreferences">True keeps the preferences in a folder of their own.</param>
    /// <param name="readOnlyPreferences">True opens that store read-only, as a watched replay does.</param>
    protected LevelSceneTest(bool persistPreferences, bool readOnlyPreferences) : base(persistPreferences, readOnlyPreferences) { }

    /// <summary>Loads the level scene on the given activity and runs until that activity has started.</summary>
    protected void LoadLevel(int activity)
    {
        InputState.For(Engine).Backend = keys;
        GameScenes.Register(Engine);
        if (activity != 0) Prefs.SetInt("Activity", activity);
        Engine.Scenes.LoadNow(GameScenes.SceneOfLevel(activity));
        Assert.True(Run.StepUntil(() => ActivityManager.Instance.CurrentActivity is not null, 10));
    }
}
