/*
 * Builds the ad layer with no ad requested, then raycasts a grid of points over a landscape and a
 * portrait screen. A hit on the layer or its children fails the test.
 */
namespace HazardRide.Game.Tests.Ads;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

public class AdLayerClickTests : AdLayerTest
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void With_no_window_showing_the_ad_layer_catches_no_click_anywhere_on_the_screen(int width, int height)
    {
        Engine.Device.ScreenWidth = width;
        Engine.Device.ScreenHeight = height;
        var root = Layer();
        Settle();
        var ui = UiSystem.For(Engine);
        var caught = new List<string>();
        // Points lie 40 pixels apart, so at 1280 wide x runs 10, 50 and so on to 1250.
        for (int x = 10; x < width; x += 40)
            for (int y = 10; y < height; y += 40)
                if (ui.Raycast(new Vector2(x, y)) is { } hit && hit.Transform.IsChildOf(root.Transform))
                    caught.Add($"({x}, {y}) {hit.SceneObject.Name}");
        Assert.True(caught.Count == 0, "the hidden ad layer caught clicks at " + string.Join("; ", caught.Take(5)));
    }
}
