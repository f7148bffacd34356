namespace HazardRide.Game.Tests.Levels;

using HazardRide.Game.Bicycle;
using HazardRide.Game.Content;
using HazardRide.Game.Content.Frontend;
using HazardRide.Game.Gameplay;
using HazardRide.Platform.Core;
using HazardRide.Platform.Input;

/// <summary>The game's own scenes built as a window builds them: a piece a frame, the old scene running meanwhile.</summary>
public class PiecewiseLoadTests : GameTest
{
    [Fact]
    public void A_level_and_its_restart_load_a_piece_a_frame_and_start_as_a_whole()
    {
        InputState.For(Engine).Backend = new ScriptedInput();
        GameScenes.Register(Engine);
        Prefs.SetInt("Activity", 11);
        Engine.Scenes.BuildBudget = TimeSpan.Zero;
        Engine.Scenes.LoadNow(LevelSelectionScene.Name);

        var op = Scenes.LoadAsync(GameScenes.SceneOfLevel(11));
        Run.Step(3);
        // The world's level scene takes frames of its own, the selection screen running meanwhile.
        Assert.False(op.IsDone);
        Assert.Equal(LevelSelectionScene.Name, Scenes.ActiveSceneName);
        Assert.Empty(Engine.Scenes.FindAll<GameManager>(includeInactive: true));
        Assert.True(Run.StepUntil(() => op.IsDone, 600));
        Assert.True(Run.StepUntil(() => ActivityManager.Instance?.CurrentActivity is not null, 600));
        var first = GameManager.Instance;
        AssertOneLevel(11);

        UIManager.Instance!.Restart();
        Assert.True(Run.StepUntil(() => GameManager.Instance != first && ActivityManager.Instance?.CurrentActivity is not null, 1200));
        AssertOneLevel(11);
        Assert.False(first);                      // the old level went as the new one came in
    }

    private void AssertOneLevel(int level)
    {
        Assert.Equal(GameScenes.SceneOfLevel(level), Scenes.ActiveSceneName);
        Assert.Equal(level, ActivityManager.Instance!.CurrentLevel);
        Assert.Single(Engine.Scenes.FindAll<BicycleStatus>());
        Assert.Single(Engine.Scenes.FindAll<GameManager>());
        Assert.NotNull(Scenes.FindObject("Environment"));
        Assert.Equal(2, Engine.Scenes.LoadedScenes().Count(s => s.Name != SceneManager.SurvivorsSceneName));
    }
}
