namespace HazardRide.Game.Frontend;

using HazardRide.Platform.Core;

/// <summary>The front end's scene change: a pause, then a load that replaces every loaded scene.</summary>
internal static class SceneSwitch
{
    /// <summary>
    /// Waits <paramref name="delay"/> seconds of game time, then loads <paramref name="scene"/> as the
    /// only scene (handing the operation to <paramref name="started"/>) and checks once a frame until it is done.
    /// </summary>
    public static IEnumerator<object?> After(float delay, string scene, Action<AsyncOp> started)
    {
        yield return new WaitSeconds(delay);
        var operation = Scenes.LoadAsync(scene);
        started(operation);
        while (!operation.IsDone) yield return null;
    }
}
