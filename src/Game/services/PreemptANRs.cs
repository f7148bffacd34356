namespace HazardRide.Game.Services;

using HazardRide.Platform.Core;
using HazardRide.Platform.Sdk;

/// <summary>Starts the device's not-responding watchdog once per run and keeps its object for the whole run.</summary>
public class PreemptANRs : Behaviour
{
    protected override void OnStart()
    {
        SceneObject.SurviveSceneLoads();
        ANRSupervisor.create();
        ANRSupervisor.start();
    }

    /// <summary>For a diagnostic button: makes the main thread stall so the watchdog has something to report.</summary>
    public void OnTestButtonClicked()
    {
        ANRSupervisor.start();
        ANRSupervisor.generateANROnMainThreadTEST();
    }
}
