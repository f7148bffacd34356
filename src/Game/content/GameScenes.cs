namespace HazardRide.Game.Content;

using HazardRide.Game.Content.Environment;
using HazardRide.Game.Content.Level;
using HazardRide.Platform.Core;

/// <summary>The game's scenes, registered in build order: the level first, so the program starts there.</summary>
public static class GameScenes
{
    public static void Register(Engine engine)
    {
        engine.Scenes.Register(LevelScene.Name, LevelScene.Build);
        engine.Scenes.Register(EnvironmentScene.Name, EnvironmentScene.Build);
        engine.Scenes.Register(Ads.AdTestScene.Name, Ads.AdTestScene.Build);
    }
}
