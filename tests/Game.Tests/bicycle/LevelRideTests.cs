/*
 * Rides the bicycle through the level scene with scripted keys alone, from the start over an added
 * block and through the checkpoint to the finish, and fails if the rider comes off or an error is
 * logged. The test is a chain of waits, each stepping the engine until a condition holds or its
 * budget of steps runs out, so each wait relies on the one before having brought the bicycle
 * further along. The forward key stays held to the end; only the hop key is pressed and released
 * on the way.
 */
namespace HazardRide.Game.Tests.Bicycle;

using Xunit.Abstractions;
using HazardRide.Game.Bicycle;
using HazardRide.Game.Content.Bicycle;
using HazardRide.Game.Content.Level;
using HazardRide.Game.Content;
using HazardRide.Game.Gameplay;
using HazardRide.Game.Tests;
using HazardRide.Platform.Core;
using HazardRide.Platform.Input;
using HazardRide.Platform.Mathematics;

/// <summary>The bicycle ridden through the game's level with the desktop's keys.</summary>
public sealed class LevelRideTests(ITestOutputHelper output) : GameTest
{
    private readonly ScriptedInput keys = new();
    private const float Frame = 1f / 60f;
    private const float ObstacleZ = 62f, ObstacleHeight = 0.3f;

    [Fact]
    public void From_the_start_through_the_checkpoint_and_a_hop_over_an_obstacle_to_the_finish_without_a_crash()
    {
        InputState.For(Engine).Backend = keys;
        GameScenes.Register(Engine);
        Engine.Scenes.LoadNow(LevelScene.Name);
        Assert.True(Run.StepUntil(() => ActivityManager.Instance.CurrentActivity is not null, 10));
        // A low block across the track after the first hump; and a crash would now count.
        BikeTestTrack.Block("Obstacle", new Vector3(0f, ObstacleHeight / 2f, ObstacleZ), new Vector3(2f * Course.HalfWidth, ObstacleHeight, 0.3f));
        var hub = GameManager.Instance;
        var bike = hub.Player.Transform;
        var status = hub.Player.GetComponent<BicycleStatus>()!;
        var controller = hub.Player.GetComponent<BicycleController>()!;
        // The name matters: the count of objects called "Ragdoll" at the end must be zero, which
        // shows that no crash made a copy during the ride.
        status.ragdollPrefab = new Template("Ragdoll", () => new SceneObject("Ragdoll"));
        var checkpoint = ActivityManager.Instance.CurrentActivity.GetComponentInChildren<Check_points>()!;
        var ui = UIManager.Instance;

        keys.Hold(KeyCode.UpArrow);
        Assert.True(Run.StepUntil(() => bike.Position.z > ObstacleZ - 5.5f, 60 * 30), $"bicycle at {bike.Position}");
        // Space goes down at z = 56.5 and up at z = 58.8, so the hop is prepared over about 2.3 m
        // and starts 3.2 m before the block.
        keys.Hold(KeyCode.Space);
        Assert.True(Run.StepUntil(() => bike.Position.z > ObstacleZ - 3.2f, 60 * 5));
        keys.Release(KeyCode.Space);
        float lowest = float.PositiveInfinity;
        Assert.True(Run.StepUntil(() =>
        {
            // A wheel counts while its centre is within 0.15 m of the block's middle, half the
            // block's 0.3 m depth. Its lowest point is the centre's height less the radius, and
            // the smaller value of both wheels is kept.
            foreach (var w in new[] { controller.fPhysicsWheel, controller.rPhysicsWheel })
                if (MathF.Abs(w.Transform.Position.z - ObstacleZ) < 0.15f)
                    lowest = MathF.Min(lowest, w.Transform.Position.y - BicycleTemplate.WheelRadius);
            return bike.Position.z > ObstacleZ + 3f;
        }, 60 * 5));
        Assert.True(lowest > ObstacleHeight, $"a wheel went over the obstacle at {lowest} m");

        // The finish is awaited only after the hub has taken this checkpoint, so a ride that
        // misses it fails here.
        Assert.True(Run.StepUntil(() => hub.last_check_point == checkpoint.Transform, 60 * 20), $"bicycle at {bike.Position}");
        Assert.True(Run.StepUntil(() => ui.MissionCompletePanel.ActiveSelf, 60 * 30), $"bicycle at {bike.Position}");
        output.WriteLine($"finished at {bike.Position} after {Time.GameTime:F1} s of game time; wheels cleared the obstacle by {lowest - ObstacleHeight:F2} m");

        Assert.False(status.dislodged);
        Assert.Equal(0, Engine.Scenes.AllObjects().Count(o => o.Name == "Ragdoll"));
        Assert.DoesNotContain(Logs.Lines, l => l.Level == LogLevel.Error);
    }
}
