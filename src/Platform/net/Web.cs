namespace HazardRide.Platform.Net;

using HazardRide.Platform.Core;

/// <summary>
/// The engine's running web requests: each frame, before the game's code runs, the ones whose
/// answer has arrived are finished on the main thread. Also the folders that <c>file://</c>
/// addresses may read (the bundled content by default).
/// </summary>
public sealed class Web
{
    private readonly List<WebRequest> running = new();

    private Web(Engine engine)
    {
        engine.AddHook(FramePhase.Input, _ => FinishArrived());
        FileRoots.Add(Path.Combine(AppContext.BaseDirectory, "content"));
    }

    public static Web Of(Engine engine) => engine.Service(e => new Web(e));

    /// <summary>Folders whose files <c>file://</c> addresses may read; nothing outside them is read.</summary>
    public List<string> FileRoots { get; } = new();

    /// <summary>Requests still waiting for their answer.</summary>
    public int Running => running.Count;

    internal void Track(WebRequest request) => running.Add(request);

    private void FinishArrived()
    {
        // In start order; a callback may start new requests, which are appended and wait their turn.
        for (int i = 0; i < running.Count;)
        {
            if (running[i].TryFinish()) running.RemoveAt(i);
            else i++;
        }
    }
}
