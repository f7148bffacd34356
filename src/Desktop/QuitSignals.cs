namespace HazardRide.Desktop;

using System.Runtime.InteropServices;
using HazardRide.Platform.Core;

/// <summary>
/// Turns SIGINT (Ctrl+C), SIGTERM (a service manager, `kill`) and SIGHUP (the terminal closed)
/// into a clean quit, like closing the window: the loop ends after its frame, the quit
/// notifications run and what is unsaved is written. A second signal while the quit is under way
/// ends the process at once, for a game that no longer gets to the end of its frame.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;

    public QuitSignals(Engine engine)
    {
        void OnSignal(PosixSignalContext context)
        {
            if (engine.QuitRequested) return;           // not cancelled: the default action ends the process
            context.Cancel = true;
            engine.RequestQuit();
        }
        registrations = [.. new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP }.Select(s => PosixSignalRegistration.Create(s, OnSignal))];
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
