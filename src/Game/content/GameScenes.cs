namespace HazardRide.Game.Content;

using HazardRide.Game.Content.Environment;
using HazardRide.Game.Content.Frontend;
using HazardRide.Game.Content.Level;
using HazardRide.Game.Frontend;
using HazardRide.Platform.Core;

/// <summary>
/// The game's scenes, registered in build order: the splash first, so the program starts there.
/// Registering also puts the player's stored display choices into the engine, so they hold from
/// the first frame whatever scene the program starts in.
/// </summary>
public static class GameScenes
{
    public static void Register(Engine engine)
    {
        engine.Scenes.Register(SplashScene.Name, SplashScene.Build);
        engine.Scenes.Register(MainMenuScene.Name, MainMenuScene.Build);
        engine.Scenes.Register(LevelSelectionScene.Name, LevelSelectionScene.Build);
        engine.Scenes.Register(LevelScene.Name, LevelScene.Build);
        engine.Scenes.Register(EnvironmentScene.Name, EnvironmentScene.Build);
        engine.Scenes.Register(Ads.AdTestScene.Name, Ads.AdTestScene.Build);
        PlayerOptions.Apply(engine);
    }
}
