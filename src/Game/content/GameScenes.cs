namespace HazardRide.Game.Content;

using HazardRide.Game.Content.Environment;
using HazardRide.Game.Content.Frontend;
using HazardRide.Game.Content.Level;
using HazardRide.Game.Content.Sounds;
using HazardRide.Game.Frontend;
using HazardRide.Game.Gameplay;
using HazardRide.Platform.Core;

/// <summary>
/// The game's scenes, registered in build order: the splash first, so the program starts there;
/// then the front end, and each world's level scene with its environment. Registering also checks
/// the stored progress (<see cref="SavedProgress"/>) and puts
/// the player's stored display choices into the engine, so they hold from the first frame
/// whatever scene the program starts in.
/// </summary>
public static class GameScenes
{
    public static void Register(Engine engine)
    {
        engine.Scenes.Register(SplashScene.Name, SplashScene.Build);
        engine.Scenes.Register(MainMenuScene.Name, MainMenuScene.Build);
        engine.Scenes.Register(LevelSelectionScene.Name, LevelSelectionScene.Build);
        foreach (var world in Worlds.All)
        {
            engine.Scenes.Register(world.LevelScene, () => LevelScene.Build(world));
            engine.Scenes.Register(world.EnvironmentScene, () => EnvironmentScene.Build(world));
        }
        engine.Scenes.Register(Ads.AdTestScene.Name, Ads.AdTestScene.Build);
        SavedProgress.Check(engine, Levels.Count);
        PlayerOptions.Apply(engine);
        GameSounds.RenderWorldMusicAhead();
    }

    /// <summary>The level scene that plays level <paramref name="level"/> (0 to 11).</summary>
    public static string SceneOfLevel(int level) => Levels.All[level].World.LevelScene;

    /// <summary>The number of levels.</summary>
    public static int LevelCount => Levels.Count;
}
