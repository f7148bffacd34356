/*
 * Checks the list of draw items that the UI produces for a frame: its order, its contents and the
 * pixel values each item carries. One scene mixes three canvases with different sort orders, a
 * hidden object and a disabled image, and a step then runs before the list is read. The indexes
 * used in the asserts depend on the order of names checked first.
 */
namespace HazardRide.Platform.Tests.Ui;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

public class DrawListTests
{
    [Fact]
    public void The_draw_list_runs_by_sort_order_then_hierarchy_and_leaves_out_what_is_hidden()
    {
        using var rig = new UiRig(1920, 1080);
        Text title = null!;
        rig.Build(root =>
        {
            rig.Canvas.SortOrder = 2;
            var panel = UiRig.Box("Panel", root, 0, 0, 400, 300);
            panel.SceneObject.AddComponent<Image>().Color = Color.gray;
            title = UiRig.Box("Title", panel.Transform, 10, 200, 380, 80).SceneObject.AddComponent<Text>();
            title.FontSize = 40;
            var icon = UiRig.Box("Icon", panel.Transform, 10, 10, 64, 64).SceneObject.AddComponent<Image>();
            icon.Mode = ImageMode.Rounded;
            icon.CornerRadius = 8;
            var tex = new Texture2D(4, 4);
            icon.Sprite = Sprite.Create(tex);
            // Two separate ways to be left out: this object is inactive, while the next one is
            // active but has its image disabled.
            UiRig.Box("Hidden", panel.Transform, 0, 0, 10, 10).SceneObject.AddComponent<Image>().SceneObject.SetActive(false);
            UiRig.Box("Off", panel.Transform, 0, 0, 10, 10).SceneObject.AddComponent<Image>().Enabled = false;

            // Created after the panel but left at sort order 0, so it must still come first in the
            // list.
            var back = new SceneObject("Backdrop");
            var bc = back.AddComponent<Canvas>();
            bc.ReferenceResolution = new Vector2(960, 540);    // scale 2 on this screen
            back.AddComponent<Image>();
            var nested = RectTransform.CreateObject("Popup", panel.Transform);
            // The popup is a child of the panel, yet its own canvas gives it sort order 9 in place
            // of the 2 around it.
            nested.SceneObject.AddComponent<Canvas>().SortOrder = 9;
            nested.SceneObject.AddComponent<Image>();
        });
        title.Value = "Level <color=yellow>3</color>";
        rig.Run.Step();

        var items = rig.Ui.DrawItems.ToArray();
        Assert.Equal(new[] { "Backdrop", "Panel", "Title", "Icon", "Popup" }, items.Select(i => i.Graphic.Name));
        Assert.Equal(new[] { 0, 2, 2, 2, 9 }, items.Select(i => i.SortOrder));
        Assert.Equal(new Rect(0, 0, 1920, 1080), items[0].Rect);   // a canvas covers the screen
        Assert.Equal(UiDrawKind.Text, items[2].Kind);
        Assert.Equal(40f, items[2].FontSizePixels);
        // One run for "Level " in the label's colour and one for the yellow "3".
        Assert.Equal(2, items[2].Text!.Runs.Count);
        Assert.Equal(8f, items[3].CornerRadiusPixels);
        Assert.NotNull(items[3].Texture);
        Assert.Equal(Color.gray, items[1].Color);
        // The point is the centre of the panel and misses Title and Icon, so Popup competes only
        // with Panel and Backdrop there.
        Assert.Same(items[4].Graphic, rig.Ui.Raycast(new Vector2(200, 150)));   // the nested canvas is on top
    }
}
