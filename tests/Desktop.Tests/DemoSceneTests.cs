/*
 * Plays the demo scene without a window, first letting its bodies settle and then pressing its
 * button through scripted input. The press takes the normal route from input state through
 * UiSystem to the button.
 */
namespace HazardRide.Desktop.Tests;

using HazardRide.Desktop;
using HazardRide.Platform.Core;
using HazardRide.Platform.Input;
using HazardRide.Platform.Ui;

public class DemoSceneTests
{
    [Fact]
    public void Boxes_and_ball_fall_and_rest_on_the_ground_and_the_button_drops_the_ball_again()
    {
        using var run = new HeadlessRunner();
        var input = new ScriptedInput();
        InputState.For(run.Engine).Backend = input;
        run.Load(DemoScene.Name, DemoScene.Build);
        var ball = run.Engine.Scenes.FindObject("Ball")!;
        float startY = ball.Transform.Position.y;

        run.Step(240);
        Assert.True(ball.Transform.Position.y < startY - 3f, $"the ball stayed at {ball.Transform.Position}");
        for (int i = 0; i < 6; i++)
        {
            var box = run.Engine.Scenes.FindObject($"Box {i}")!;
            // The lower bound catches a box that sank through the ground, the upper one a box that
            // never came down or was thrown up.
            Assert.InRange(box.Transform.Position.y, 0.3f, 3f);
        }

        // The button sits at the bottom centre of a 1280 x 720 screen.
        var button = run.Engine.Scenes.FindObject("Drop button")!.GetComponent<RectTransform>()!.ScreenRect;
        // Down and up are given a frame each, so UiSystem sees the press first and then a lift
        // over the same object, which makes it a click.
        input.PointerDown(0, button.center);
        run.Step();
        input.PointerUp(0);
        run.Step();
        Assert.True(ball.Transform.Position.y > startY - 0.5f, $"the button did not lift the ball: {ball.Transform.Position}");
        Assert.Equal("Dropped 1×", run.Engine.Scenes.FindObject("Label")!.GetComponent<Text>()!.Value);
    }
}
