namespace HazardRide.Platform.Sdk;

/// <summary>Puts notifications on the desktop and takes them away again. Its tasks may finish on any thread.</summary>
public interface IDesktopNotifier
{
    /// <summary>Shows a notification; the result is the desktop's id of it. Fails when there is no notification service.</summary>
    Task<uint> ShowAsync(string appName, string title, string body, NotificationImportance importance);

    /// <summary>Takes a shown notification away (one the player closed already is no error).</summary>
    Task CloseAsync(uint id);
}
