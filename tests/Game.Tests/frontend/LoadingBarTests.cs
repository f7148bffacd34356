/*
 * Runs LoadingBar.Fill as a routine on a bare slider, advances game time by hand and checks how
 * full the bar is.
 */
namespace HazardRide.Game.Tests.Frontend;

using HazardRide.Game.Frontend;
using HazardRide.Game.Tests;
using HazardRide.Platform.Core;
using HazardRide.Platform.Ui;

public class LoadingBarTests : GameTest
{
    private sealed class Owner : Behaviour { }

    private Slider Start(float fillDuration)
    {
        Slider? slider = null;
        Run.Load("bar", () => slider = new SceneObject("bar").AddComponent<Slider>());
        Run.Step();
        slider!.SceneObject.AddComponent<Owner>().StartRoutine(LoadingBar.Fill(slider, fillDuration));
        return slider;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2.5f, 0.25f)]
    [InlineData(5f, 0.5f)]
    [InlineData(10f, 1f)]
    [InlineData(30f, 1f)]
    public void The_bar_follows_the_clock_over_ten_seconds(float seconds, float expected)
    {
        var slider = Start(10f);
        // Frames of 0.02 s make 50 to the second: 2.5 s is 125 frames, a quarter of the fill.
        Run.Step((int)(seconds * 50), 0.02f);
        Assert.Equal(expected, slider.Value, 2);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_fill_time_of_nothing_fills_the_bar_at_once(float fillDuration)
    {
        var slider = Start(fillDuration);
        // No frame runs between Start and this check, so the bar must be filled within the
        // StartRoutine call itself.
        Assert.Equal(1f, slider.Value);
        Run.Step();
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void The_bar_holds_while_game_time_stands_still()
    {
        var slider = Start(10f);
        Run.Step(100, 0.02f);
        Time.TimeScale = 0f;
        Run.Step(100, 0.02f);
        // The first 100 frames are 2 s, a fifth of the fill; the next 100 add nothing.
        Assert.Equal(0.2f, slider.Value, 2);
    }
}
