/*
 * Rides the real level scenes from start to finish by holding keys and stepping the engine until
 * something happens. LoadLevel sets the activity up, RideUntil and BrakeToAStop do the driving in
 * the ferry test, and the hub, the UI and the rider's transform show the outcome. The waits have a
 * step limit, so a rider who gets stuck fails the test instead of hanging it.
 */
namespace HazardRide.Game.Tests.Gameplay;

using HazardRide.Game.Content.Environment;
using HazardRide.Game.Content.Level;
using HazardRide.Game.Gameplay;
using HazardRide.Game.Tests;
using HazardRide.Platform.Core;
using HazardRide.Platform.Input;
using HazardRide.Platform.Physics;

/// <summary>The real level and environment scenes, ridden with the keyboard.</summary>
public class LevelScenarioTests : LevelSceneTest
{
    [Fact]
    public void Riding_activity_0_through_its_checkpoint_to_the_finish_completes_it()
    {
        LoadLevel(0);
        var hub = GameManager.Instance;
        var ui = UIManager.Instance;
        var activity = ActivityManager.Instance.CurrentActivity;
        // The last argument is a number of decimals, so the rider may be off by a few thousandths
        // after settling.
        Assert.Equal(0f, hub.Player.Transform.Position.z, 2);
        Assert.True(hub.m_audio_Source);
        Assert.Contains(Engine.Scenes.LoadedScenes(), s => s.Name == EnvironmentScene.Name);

        keys.Hold(KeyCode.UpArrow);
        var checkpoint = activity.GetComponentInChildren<Check_points>()!;
        // The limit is 1200 steps, 20 s of game time at the default 60 steps a second. The
        // throttle stays held from here through to the finish.
        Assert.True(Run.StepUntil(() => hub.last_check_point == checkpoint.Transform, 60 * 20), $"rider at {hub.Player.Transform.Position}");
        Assert.True(checkpoint.Flag.ActiveSelf);
        Assert.True(Run.StepUntil(() => ui.MissionCompletePanel.ActiveSelf, 60 * 20), $"rider at {hub.Player.Transform.Position}");

        Assert.Equal(activity.Cash, Prefs.GetInt("Coin"));
        Assert.Equal(1, Prefs.GetInt("UnlockedLevel"));
        Assert.True(hub.Player.GetComponent<Rigidbody>()!.IsKinematic);

        keys.Release(KeyCode.UpArrow);
        keys.Hold(KeyCode.R);                             // the complete panel's Restart, from the keyboard
        Run.Step();
        keys.Release(KeyCode.R);
        // Waits for a new hub and then for its activity, because the hub may exist before the
        // activity has been chosen.
        Assert.True(Run.StepUntil(() => GameManager.Instance != hub && ActivityManager.Instance.CurrentActivity is not null, 10));
        // A checkpoint kept from the first ride would make the restart begin there instead of at z
        // = 0.
        Assert.Null(GameManager.Instance.last_check_point);
        Assert.Equal(0f, GameManager.Instance.Player.Transform.Position.z, 2);
        Assert.DoesNotContain(Logs.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_ferry_carries_the_rider_over_the_river_to_the_far_bank()
    {
        LoadLevel(2);
        var rider = GameManager.Instance.Player.Transform;
        var body = rider.GetComponent<Rigidbody>()!;
        var ferry = Scenes.FindObject("Ferry")!.Transform;
        var deck = ferry.Find("Deck")!;
        Assert.Equal(185f, rider.Position.z, 1);

        // Leaves 11 units between the point where braking starts and the latest allowed stop, one
        // unit short of the river.
        RideUntil(() => rider.Position.z > Course.RiverStart - 12f);   // up to the near bank, and stop there
        BrakeToAStop(body);
        Assert.InRange(rider.Position.z, Course.RiverStart - 12f, Course.RiverStart - 1f);

        // Roll on board while the ferry waits at the near bank, then stop on the deck.
        Assert.True(Run.StepUntil(() => ferry.Position.z < Course.RiverStart + 4.1f, 60 * 15));
        // The deck becomes the rider's parent on boarding, and that is what carries the rider
        // along; the test uses it as the sign of being on board.
        RideUntil(() => rider.Parent == deck);
        BrakeToAStop(body);
        Assert.True(Run.StepUntil(() => ferry.Position.z > Course.RiverEnd - 4.1f, 60 * 15));
        // Still parented after the crossing, so the rider neither rolled off nor was dropped on
        // the way.
        Assert.Same(deck, rider.Parent);
        Assert.True(rider.Position.z > Course.RiverEnd - 8f, $"rider at {rider.Position}, ferry at {ferry.Position}");

        RideUntil(() => UIManager.Instance.MissionCompletePanel.ActiveSelf);
        // Riding ashore must detach the rider, or the ferry would take the rider back with it.
        Assert.Null(rider.Parent);
        Assert.False(UIManager.Instance.MissionFailedPanel.ActiveSelf);
    }

    /// <summary>
    /// Holds the throttle until the condition is met, for at most 1800 steps or 30 s. Releasing the
    /// key does not stop the bike, so a caller who needs it to stand still follows with
    /// BrakeToAStop.
    /// </summary>
    private void RideUntil(Func<bool> condition)
    {
        keys.Hold(KeyCode.UpArrow);
        Assert.True(Run.StepUntil(condition, 60 * 30), $"rider at {GameManager.Instance.Player.Transform.Position}");
        keys.Release(KeyCode.UpArrow);
    }

    /// <summary>
    /// Below 0.2 forward speed counts as stopped, and 180 steps, or 3 s, are allowed for it. The
    /// brake is let go at once afterwards.
    /// </summary>
    private void BrakeToAStop(Rigidbody body)
    {
        keys.Hold(KeyCode.DownArrow);
        Assert.True(Run.StepUntil(() => body.Velocity.z < 0.2f, 60 * 3), $"still rolling at {body.Velocity}");
        keys.Release(KeyCode.DownArrow);
    }
}
