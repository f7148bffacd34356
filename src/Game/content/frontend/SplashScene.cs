namespace HazardRide.Game.Content.Frontend;

using HazardRide.Game.Content.Level;
using HazardRide.Game.Frontend;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>
/// The first scene: title, bike and a bar filling over ten seconds, then the main menu. It brings
/// the music player and the level scene list, which survive into every later scene.
/// </summary>
public static class SplashScene
{
    public const string Name = "Splash";

    public static void Build()
    {
        LevelScene.AddMusic();
        LevelScene.AddSceneList();

        var (_, root) = MenuKit.Screen("Splash screen");
        MenuKit.Backdrop(root);
        MenuKit.Title(root, MenuKit.BannerBand, 0.85f);
        MenuKit.Icon("Bike", root, Icons.Bmx, new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(180f, 180f), UiKit.Cream);
        UiKit.Label(UiKit.Rect("Loading", root, new Vector2(0.5f, 0f), new Vector2(0f, 180f), new Vector2(600f, 40f)), "Loading...", 30f, UiKit.Cream);
        var bar = MenuKit.Bar(root, new Vector2(0.5f, 0f), new Vector2(0f, 135f), new Vector2(560f, 30f), UiKit.Sun);
        var hint = UiKit.Rect("Skip hint", root, new Vector2(0.5f, 0f), new Vector2(0f, 78f), new Vector2(600f, 40f));
        UiKit.Label(hint, "Press any key to skip", 26f, UiKit.Cream with { a = 0.85f });
        hint.SceneObject.SetActive(false);

        var splash = new SceneObject("Splash").AddComponent<Splash>();
        splash.slider = bar;
        splash.Scene_Name = MainMenuScene.Name;
        splash.SkipHint = hint.SceneObject;
    }
}
