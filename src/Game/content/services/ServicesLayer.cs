namespace HazardRide.Game.Content.Services;

using HazardRide.Game.Content.Level;
using HazardRide.Game.Services;
using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;
using HazardRide.Platform.Sdk;

/// <summary>
/// The phone-services layer of the game's first scene: the rate dialog and no-internet message,
/// the not-responding watchdog and the reminder sent while the game is in the background.
/// It survives scene loads; a scene that brings it again while it lives adds nothing.
/// </summary>
public static class ServicesLayer
{
    public const string ObjectName = "Services";

    /// <summary>Adds the layer to the scene being built, unless one is alive already.</summary>
    public static SceneObject Add()
    {
        if (PopupView.Instance is { } existing) return existing.SceneObject;
        var o = new SceneObject(ObjectName);
        UseGameLook(o.AddComponent<AudioSource>());
        o.AddComponent<PopupView>();
        o.AddComponent<PreemptANRs>();
        o.AddComponent<NotificationController>().notificationPrefab = Reminders.Channel;
        o.AddComponent<KiroAppNotifications>().messeges = Reminders.Texts();
        o.SurviveSceneLoads();
        return o;
    }

    // The popups are drawn by the dialogs stand-in; it gets the HUD's palette and click.
    private static void UseGameLook(AudioSource clicks)
    {
        if (NativeDialogs.Current is not NativeDialogs dialogs) return;
        dialogs.Look = new DialogLook
        {
            Shade = UiKit.Shade,
            Card = UiKit.Cream,
            TitleBand = UiKit.Sun,
            TitleText = UiKit.Ink,
            MessageText = UiKit.Ink,
            ButtonText = UiKit.Cream,
            Buttons = [UiKit.Leaf, UiKit.Sky, UiKit.Ink],
            CornerRadius = 28f,
            TitleSize = 46f,
            MessageSize = 30f,
            ButtonTextSize = 32f,
            ClickSound = () => UiKit.Click(clicks),
        };
    }
}
