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

/// <summary>Every level, ridden headless by the automated rider from its start to its finish.</summary>
public sealed class LevelProofTests(ITestOutputHelper output) : GameTest
{
    public static TheoryData<int> EveryLevel()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < Levels.Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void The_automated_rider_finishes_the_level_in_the_time_it_allows(int level)
    {
        var plan = Levels.All[level];
        InputState.For(Engine).Backend = new ScriptedInput();
        GameScenes.Register(Engine);
        Prefs.SetInt("Activity", level);
        Engine.Scenes.LoadNow(plan.World.LevelScene);
        Assert.True(Run.StepUntil(() => ActivityManager.Instance.CurrentActivity is not null, 10));
        var rider = AutoRider.Attach()!;
        var ui = UIManager.Instance;
        var status = GameManager.Instance.Player.GetComponent<BicycleStatus>()!;
        float start = Time.GameTime;
        int frames = (int)((plan.TimeAllowed + 20f) * 60f);
        bool thrown = false;
        float lastLog = 0f;
        for (int f = 0; f < frames && !ui.HasResult; f++)
        {
            Run.Step();
            thrown |= status.dislodged;
            if (Time.GameTime - lastLog > 5f) { lastLog = Time.GameTime; output.WriteLine($"t {Time.GameTime - start,5:0.0} s {rider.S,6:0.0} off {rider.Offset,5:0.00} v {rider.Speed,5:0.0} want {rider.TargetSpeed,5:0.0}"); }
        }
        float took = Time.GameTime - start;
        output.WriteLine($"level {level} {plan.Title}: {ui.Result} after {took:0.0} s at s {rider.S:0.0} offset {rider.Offset:0.00}; allowed {plan.TimeAllowed}");
        Assert.False(thrown, $"the rider was thrown off at s {rider.S:0.0}");
        Assert.Equal(LevelResult.Completed, ui.Result);
        Assert.True(took <= plan.TimeAllowed, $"took {took:0.0} s of the {plan.TimeAllowed} s the level allows");
    }
}
