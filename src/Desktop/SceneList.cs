namespace HazardRide.Desktop;

using HazardRide.Platform.Core;

/// <summary>
/// The build's scene list: the one place the program registers scenes. The first scene
/// registered is the one the program starts in unless <c>--scene</c> names another.
/// </summary>
public static class SceneList
{
    public static void Register(Engine engine)
    {
        HazardRide.Game.Content.GameScenes.Register(engine);
        engine.Scenes.Register(DemoScene.Name, DemoScene.Build);
    }

    /// <summary>The scene started when none is named.</summary>
    public static string DefaultScene(Engine engine) =>
        engine.Scenes.BuildList.Count > 0 ? engine.Scenes.BuildList[0] : throw new InvalidOperationException("the build list is empty");
}
