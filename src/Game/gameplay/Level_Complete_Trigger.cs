namespace HazardRide.Game.Gameplay;

using HazardRide.Platform.Core;
using HazardRide.Platform.Physics;

/// <summary>The finish volume: freezes the bicycle and completes the current activity half a second later.</summary>
public class Level_Complete_Trigger : Behaviour, Intractable
{
    private ActivityManager a_m = null!;
    private GameManager gm = null!;

    protected override void OnStart()
    {
        a_m = ActivityManager.Instance;
        gm = GameManager.Instance;
    }

    public void Intraction() => Level_complete();

    public void Level_complete()
    {
        // Fires once: the volume switches itself off.
        GetComponent<Collider>()!.Enabled = false;
        gm.Player.GetComponent<Rigidbody>()!.IsKinematic = true;
        gm.Player.GetComponent<Collider>()!.Enabled = false;
        StartRoutine(CompleteLater());
    }

    private IEnumerator<object?> CompleteLater()
    {
        yield return new WaitSeconds(0.5f);
        a_m.CurrentActivity.ActivityComplete();
    }
}
