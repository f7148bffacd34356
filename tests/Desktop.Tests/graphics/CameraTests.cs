/*
 * Checks which camera Camera.Main picks and how a camera guards its lens settings. Both tests
 * build scene objects inside a HeadlessRunner load, then change properties and read the results
 * back. The steps build on each other, so reordering them changes what the later asserts mean.
 */
namespace HazardRide.Desktop.Tests.Graphics;

using HazardRide.Platform.Core;
using HazardRide.Platform.Graphics;

public class CameraTests
{
    [Fact]
    public void Main_is_the_tagged_camera_else_the_lowest_depth_and_skips_disabled_ones()
    {
        using var run = new HeadlessRunner();
        Camera a = null!, b = null!, tagged = null!;
        run.Load("cams", () =>
        {
            a = new SceneObject("a").AddComponent<Camera>(); a.Depth = 2;
            b = new SceneObject("b").AddComponent<Camera>(); b.Depth = -1;
            // Depth 5 is the highest of the three, so this camera can win only through its tag.
            // Once it is disabled, b wins with -1 against 2.
            tagged = new SceneObject("t") { Tag = Camera.MainCameraTag }.AddComponent<Camera>(); tagged.Depth = 5;
        });
        Assert.Same(tagged, Camera.Main);
        tagged.Enabled = false;
        Assert.Same(b, Camera.Main);
        Assert.Equal(new[] { b, a }, Camera.AllInDrawOrder(run.Engine));
        a.SceneObject.SetActive(false);
        b.Enabled = false;
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Clip_planes_stay_ordered_and_the_field_of_view_in_range()
    {
        using var run = new HeadlessRunner();
        Camera c = null!;
        run.Load("cam", () => c = new SceneObject("c").AddComponent<Camera>());
        // Near is set first because the later Far = 10 is refused only for lying below this 5000.
        c.Near = 5000f;
        Assert.True(c.Far > c.Near);
        Assert.Throws<ArgumentOutOfRangeException>(() => c.Far = 10f);
        Assert.Throws<ArgumentOutOfRangeException>(() => c.Near = 0f);
        c.FieldOfView = 500f;
        Assert.Equal(179f, c.FieldOfView);
        c.FieldOfView = float.NaN;
        Assert.Equal(60f, c.FieldOfView);
    }
}
