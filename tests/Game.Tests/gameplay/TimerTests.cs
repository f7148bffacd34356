/*
 * Drives the level countdown frame by frame and checks its text, its warning sound, its end and
 * the ways it can be frozen. Running builds a one-activity level, starts the timer and hands back
 * both; the tests then step 0.02 s frames, so the time left follows from the number of steps.
 * Sound is checked through LevelFixture.Voices, which is why the level music is kept from
 * starting.
 */
namespace HazardRide.Game.Tests.Gameplay;

using HazardRide.Game.Gameplay;
using HazardRide.Game.Tests;

public class TimerTests : GameTest
{
    private (LevelFixture Level, Timerr Timer) Running(float total)
    {
        LevelFixture? f = null;
        Run.Load("level", () => f = LevelFixture.Build([0]));
        f!.Activities[0].OnInit = null;          // keep the level music out of the voice count
        var timer = f.Activities[0].GetComponent<Timerr>()!;
        // The total and the end events are set before the activity opens and the clock starts, so
        // the countdown begins from this test's values. The one frame stepped before StartTimer is
        // not taken off the total.
        timer.TotalTime = total;
        timer.OnTimerEndEvents = f.Record("time up");
        f.Registry.NextActivity();
        Run.Step();
        timer.StartTimer(true);
        return (f, timer);
    }

    [Theory]
    [InlineData(65.2f, "01:06")]
    [InlineData(59.5f, "01:00")]
    [InlineData(9.5f, "00:10")]
    [InlineData(0.5f, "00:01")]
    [InlineData(5999.5f, "100:00")]
    public void Display_runs_one_second_ahead(float remaining, string shown)
    {
        // The extra 0.02 s is used up by the single step, leaving exactly the time under test. The
        // text is the whole seconds left plus one: 65.2 gives 66, shown as 01:06, and 5999.5 gives
        // 6000, shown as 100:00.
        var (f, _) = Running(remaining + 0.02f);
        Run.Step(1, 0.02f);
        Assert.Equal(shown, f.TimerText.Value);
    }

    [Fact]
    public void A_running_clock_shows_every_second_and_allocates_nothing()
    {
        var (f, _) = Running(130f);
        Run.Step(10, 0.02f);
        var shown = new HashSet<string>(capacity: 128);
        // Three half minutes of frames (30 changes of the text each). The runtime itself may
        // allocate now and then while it compiles hot code in the background; the clock must not,
        // so at least one whole round of changing texts is free of allocation.
        var rounds = new long[3];
        for (int round = 0; round < rounds.Length; round++)
            for (int i = 0; i < 1500; i++)
            {
                // Only the step lies between the two readings, so what the test itself allocates
                // for its set of texts is not charged to the clock.
                long before = GC.GetAllocatedBytesForCurrentThread();
                Run.Step(1, 0.02f);
                rounds[round] += GC.GetAllocatedBytesForCurrentThread() - before;
                shown.Add(f.TimerText.Value);
            }
        // The first 10 steps leave 129.8 s, shown as 02:10. The 4500 measured steps take 90 s more
        // and leave 39.8 s, shown as 00:40. Counting both ends, 130 down to 40 is 91 texts.
        Assert.Equal(91, shown.Count);
        Assert.Contains("02:10", shown);
        Assert.Contains("00:41", shown);
        Assert.Equal(0, rounds.Min());
    }

    [Fact]
    public void Warning_sounds_once_when_ten_seconds_or_less_remain()
    {
        var (_, timer) = Running(30f);
        Run.Step(999, 0.02f);                    // 19.98 s: 10.02 s remain
        Assert.False(timer.check_time);
        Assert.Equal(0, LevelFixture.Voices);
        // 1001 steps make 20.02 s, so 9.98 s remain and the threshold has just been crossed.
        Run.Step(2, 0.02f);
        Assert.True(timer.check_time);
        Assert.Equal(1, LevelFixture.Voices);
        Run.Step(200, 0.02f);
        Assert.Equal(1, LevelFixture.Voices);
    }

    [Fact]
    public void A_ten_second_timer_warns_in_its_first_running_frame()
    {
        var (_, timer) = Running(10f);
        Run.Step(1, 0.02f);
        Assert.True(timer.check_time);
        Assert.Equal(1, LevelFixture.Voices);
    }

    [Fact]
    public void Time_up_runs_the_end_events_once_and_stops_the_timer()
    {
        var (f, timer) = Running(1f);
        Assert.True(f.TimerText.SceneObject.ActiveInHierarchy);
        // This is 4 s for a 1 s timer, leaving time for the end events to show up twice if they
        // could repeat.
        Run.Step(200, 0.02f);
        Assert.Equal(["time up"], f.Events);
        Assert.False(timer.timerIsRunning);
        // The remaining time is back at the total, not at zero, once the timer has ended.
        Assert.Equal(1f, timer.timeRemaining);
        Assert.False(f.TimerText.SceneObject.ActiveSelf);
        Assert.False(f.TimerText.Transform.Parent!.SceneObject.ActiveSelf);
        Assert.True(f.Hud.timer_panl.ActiveSelf);
    }

    [Fact]
    public void Pause_flag_and_disabling_freeze_the_countdown()
    {
        var (f, timer) = Running(20f);
        Run.Step(10, 0.02f);
        float left = timer.timeRemaining;
        string shown = f.TimerText.Value;
        timer.Pause_time(true);
        Run.Step(50, 0.02f);
        Assert.Equal(left, timer.timeRemaining);
        Assert.Equal(shown, f.TimerText.Value);

        // The flag is lifted first, so the second freeze can come only from the timer being
        // disabled.
        timer.Pause_time(false);
        f.Registry.CurrentActivityFail();        // the HUD disables the timer of the current activity
        Run.Step(50, 0.02f);
        Assert.Equal(left, timer.timeRemaining);
    }
}
