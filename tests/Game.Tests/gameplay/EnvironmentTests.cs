/*
 * Checks that a level first loads the environment scene chosen by the stored "EnironmentIndex" and
 * starts its activity only after that load is done. LevelWithEnvironment registers two small
 * scenes and adds a loader that lists them; the tests then step frame by frame through request,
 * completion and activity start. An index outside the list leaves the level without environment or
 * activity.
 */
namespace HazardRide.Game.Tests.Gameplay;

using HazardRide.Game.Gameplay;
using HazardRide.Game.Tests;
using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

public class EnvironmentTests : GameTest
{
    /// <summary>
    /// The scenes are registered before the level loads, under the names the loader lists. The
    /// loading panel and the environment root start inactive, so the tests can see the loader
    /// switch them on.
    /// </summary>
    private LevelFixture LevelWithEnvironment()
    {
        foreach (var name in new[] { "env A", "env B" })
            Engine.Scenes.Register(name, () => new SceneObject("ground of " + name));
        LevelFixture? f = null;
        Run.Load("level", () => f = LevelFixture.Build([0], more: level =>
        {
            var loader = new SceneObject("environment loader").AddComponent<EnvironmentSceneLoadManager>();
            loader.sceneName = ["env A", "env B"];
            loader.Loading = new SceneObject("env loading", level.Hud.Transform);
            loader.Loading.SetActive(false);
            loader.env = new SceneObject("env root");
            loader.env.SetActive(false);
        }));
        return f!;
    }

    [Theory]
    [InlineData(0, "env A")]
    [InlineData(1, "env B")]
    public void The_stored_index_picks_the_environment_and_the_activity_waits_for_it(int index, string expected)
    {
        // Index 0 is left unstored, so this row also checks that a missing value picks the first
        // environment.
        if (index != 0) Prefs.SetInt("EnironmentIndex", index);
        // A value other than 1, so that the reset by the loader can be seen.
        AudioListener.Volume = 0.2f;
        var f = LevelWithEnvironment();
        var loader = EnvironmentSceneLoadManager.Instance;
        Assert.True(loader.env.ActiveSelf);

        Run.Step();                              // first frame: the load is asked for
        Assert.Equal(1f, AudioListener.Volume);
        Assert.True(loader.Loading.ActiveSelf);
        Assert.Null(f.Registry.CurrentActivity);
        // Still at the origin, because it is the activity that places the rider and none has
        // started.
        Assert.Equal(Vector3.zero, f.Hub.Player.Transform.Position);

        Run.Step();                              // the load reports done
        Assert.False(loader.Loading.ActiveSelf);
        Assert.Same(f.Activities[0], f.Registry.CurrentActivity);
        Assert.Contains(Engine.Scenes.LoadedScenes(), s => s.Name == expected);
        // The environment is loaded beside the level, which stays the active scene.
        Assert.Equal("level", Scenes.ActiveSceneName);
        Run.Step();
        Assert.Equal(["init 0"], f.Events);
    }

    /// <summary>
    /// With two environments the valid indices are 0 and 1, so these are the nearest values on
    /// either side.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void A_stored_index_outside_the_environment_list_loads_nothing_and_the_activity_never_starts(int index)
    {
        Prefs.SetInt("EnironmentIndex", index);
        var f = LevelWithEnvironment();
        // A valid index has its activity after two steps; five leave room to show that none comes.
        Run.Step(5);
        Assert.DoesNotContain(Engine.Scenes.LoadedScenes(), s => s.Name.StartsWith("env ", StringComparison.Ordinal));
        Assert.Null(f.Registry.CurrentActivity);
        Assert.True(Logs.Contains($"Environment index {index} names none of the level's 2 environment scenes; nothing is loaded."));
    }
}
