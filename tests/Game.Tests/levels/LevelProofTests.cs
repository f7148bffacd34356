namespace HazardRide.Game.Tests.Levels;

using Xunit.Abstractions;
using HazardRide.Game.Bicycle;
using HazardRide.Game.Content;
using HazardRide.Game.Content.Autopilot;
using HazardRide.Game.Content.Level;
using HazardRide.Game.Gameplay;
using HazardRide.Game.Tests;
using HazardRide.Platform.Core;
using HazardRide.Platform.Input;

/// <summary>
/// Every level, ridden headless by the automated rider from its start to its finish: it must
/// finish without being thrown off, in the time the level allows. The rider steers, pedals,
/// brakes, hops and waits from what it sees of the level, so a change of the bicycle's tuning
/// that makes a level impossible fails here as that level.
/// </summary>
public sealed class LevelProofTests(ITestOutputHelper output) : GameTest
{
    public static TheoryData<int> EveryLevel() => new(Enumerable.Range(0, Levels.Count));

    public static TheoryData<int> LevelsWithHazards() => new(Enumerable.Range(0, Levels.Count).Where(i => Levels.All[i].Hazards.Length > 0));

    private (AutoRider Rider, BicycleStatus Status, UIManager Ui, float Start) Ride(int level, bool ignoreHazards = false)
    {
        var plan = Levels.All[level];
        InputState.For(Engine).Backend = new ScriptedInput();
        GameScenes.Register(Engine);
        Prefs.SetInt("Activity", level);
        Engine.Scenes.LoadNow(plan.World.LevelScene);
        Assert.True(Run.StepUntil(() => ActivityManager.Instance.CurrentActivity is not null, 10));
        var rider = AutoRider.Attach()!;
        rider.IgnoreHazards = ignoreHazards;
        return (rider, GameManager.Instance.Player.GetComponent<BicycleStatus>()!, UIManager.Instance, Time.GameTime);
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void The_automated_rider_finishes_the_level_in_the_time_it_allows(int level)
    {
        var plan = Levels.All[level];
        var (rider, status, ui, start) = Ride(level);
        bool thrown = false;
        int frames = (int)((plan.TimeAllowed + 20f) * 60f);
        for (int f = 0; f < frames && !ui.HasResult; f++)
        {
            Run.Step();
            thrown |= status.dislodged;
        }
        float took = Time.GameTime - start;
        output.WriteLine($"level {level} {plan.Title}: {ui.Result} after {took:0.0} s at {rider.S:0.0} m; allowed {plan.TimeAllowed} s");
        Assert.False(thrown, $"the rider was thrown off at {rider.S:0.0} m, {rider.Offset:0.00} m right of the middle");
        Assert.Equal(LevelResult.Completed, ui.Result);
        Assert.True(took <= plan.TimeAllowed, $"took {took:0.0} s of the {plan.TimeAllowed} s the level allows");
        Assert.DoesNotContain(Logs.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Put_back_at_a_checkpoint_by_the_respawn_button_the_rider_rides_that_stretch_again_and_on_to_the_finish()
    {
        const int level = 11;                        // a hurdle to hop and a hammer to time after the second checkpoint
        var (rider, status, ui, _) = Ride(level);
        Assert.True(Run.StepUntil(() => rider.S > 590f || status.dislodged, 60 * 120));
        Assert.False(status.dislodged);
        var respawn = Scenes.FindObject("Respawn")!.GetComponent<HazardRide.Platform.Ui.Button>()!;
        respawn.OnClick.Invoke();
        Run.Step();
        Assert.InRange(rider.S, 439f, 442f);
        bool thrown = false;
        Assert.True(Run.StepUntil(() => { thrown |= status.dislodged; return ui.HasResult; }, 60 * 120));
        Assert.False(thrown, $"thrown off at {rider.S:0.0} m after the respawn");
        Assert.Equal(LevelResult.Completed, ui.Result);
    }

    /// <summary>The same rider, blind to the hazards, is thrown off: they stand on its line, and the rides above pass them by riding round, over or between them.</summary>
    [Theory]
    [MemberData(nameof(LevelsWithHazards))]
    public void A_rider_who_ignores_the_hazards_is_thrown_off(int level)
    {
        var (rider, status, ui, _) = Ride(level, ignoreHazards: true);
        Assert.True(Run.StepUntil(() => status.dislodged || ui.HasResult, 60 * 150), "the ride never ended");
        output.WriteLine($"level {level}: thrown off at {rider.S:0.0} m");
        Assert.True(status.dislodged, $"level {level} was ridden to its end without meeting a hazard");
    }
}
