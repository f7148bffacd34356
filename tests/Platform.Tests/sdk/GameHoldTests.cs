/*
 * Checks how several holders can slow or stop the game and pause its sound, and how both return
 * once the last one lets go. A holder is identified by an object, and the tests read the effective
 * time scale and the mixer after each hold and release. The game's own settings are kept apart
 * from the holds, so changes made during a hold take effect afterwards.
 */
namespace HazardRide.Platform.Tests.Sdk;

using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;
using HazardRide.Platform.Sdk;

public class GameHoldTests : IDisposable
{
    private readonly HeadlessRunner run = new();

    public void Dispose() => run.Dispose();

    private GameHold Hold => GameHold.Of(run.Engine);
    private bool SoundPaused => AudioMixer.Of(run.Engine).Paused;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Holders_over_one_another_give_the_game_back_as_it_was_whichever_lets_go_first(bool firstLetsGoFirst)
    {
        // Plain objects are enough, since only their identity matters.
        object window = new(), ad = new();
        Time.TimeScale = 0.7f;
        Hold.Hold(window, 0.0001f);
        Hold.Hold(ad, 0f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(SoundPaused);

        Hold.Release(firstLetsGoFirst ? window : ad);
        // The remaining holder's terms apply: 0 if the ad is left, 0.0001 if the window is. The
        // game's 0.7 returns only after both are gone.
        Assert.Equal(firstLetsGoFirst ? 0f : 0.0001f, Time.TimeScale);
        Assert.True(SoundPaused);
        Hold.Release(firstLetsGoFirst ? ad : window);
        Assert.Equal(0.7f, Time.TimeScale);
        Assert.False(SoundPaused);
        Assert.False(Hold.IsHeld);
    }

    [Fact]
    public void Game_time_stands_while_held_and_what_the_game_sets_meanwhile_is_what_it_gets_back()
    {
        var dialog = new object();
        run.Step(10);
        float before = Time.GameTime;
        Hold.Hold(dialog, 0f, pauseSound: false);
        Assert.False(SoundPaused);                // a dialog leaves the sound playing
        Time.TimeScale = 0f;                      // the player's pause, asked for under the dialog
        // OwnTimeScale gives what the game asked for, while TimeScale stays at the held 0.
        Assert.Equal(0f, Time.OwnTimeScale);
        Time.TimeScale = 1f;                      // and the resume
        run.Step(30);
        Assert.Equal(before, Time.GameTime);
        Assert.Equal(0f, Time.TimeScale);

        Hold.Release(dialog);
        Hold.Release(dialog);                     // a second release is nothing
        Assert.Equal(1f, Time.TimeScale);
        run.Step(30);
        // Thirty frames at 60 a second add 0.5 s, compared to three decimals because the time is a
        // float sum.
        Assert.Equal(before + 0.5f, Time.GameTime, 3);
    }

    [Fact]
    public void Sound_the_game_had_paused_itself_stays_paused_after_the_hold()
    {
        var ad = new object();
        AudioListener.Pause = true;
        Hold.Hold(ad);
        Hold.Hold(ad, 0f, pauseSound: false);     // new terms for the same holder, still one hold
        // One release is enough although Hold was called twice, because the second call replaced
        // the first one's terms.
        Hold.Release(ad);
        Assert.True(SoundPaused);
        Assert.False(Hold.IsHeldBy(ad));
    }
}
