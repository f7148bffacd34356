/*
 * Drives a slider, a button and a scrolling list through a UiRig, which builds the scene, feeds in
 * pointer and wheel input and exposes the resulting draw items. MakeSlider and MakeList assemble
 * the widgets, and the tests then press, move and release, or set properties directly, and check
 * values, events and drawn colours. Coordinates are screen pixels with y growing upwards, so the
 * expected numbers follow from the boxes the helpers place. Steps within a test build on each
 * other: later asserts rely on the value, scroll position or event list left by earlier ones.
 */
namespace HazardRide.Platform.Tests.Ui;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

public class ControlTests
{
    /// <summary>
    /// The track starts at x = 100 and is 200 wide, so with the default range a pointer at x means
    /// (x - 100) / 200: 150 gives 0.25 and 250 gives 0.75.
    /// </summary>
    private static Slider MakeSlider(Transform root, out RectTransform fill)
    {
        var rt = UiRig.Box("Bar", root, 100, 100, 200, 20);
        rt.SceneObject.AddComponent<Image>();
        var slider = rt.SceneObject.AddComponent<Slider>();
        var area = RectTransform.CreateObject("Fill Area", rt.Transform);
        area.StretchToParent();
        fill = RectTransform.CreateObject("Fill", area.Transform);
        // Any size left here would be added to the span of the fill's anchors, and the fill would
        // no longer be exactly 50 pixels wide at 0.25.
        fill.SizeDelta = Vector2.zero;
        // The fill takes no hits, so a press on it lands on the bar's own image, where the slider
        // sits.
        fill.SceneObject.AddComponent<Image>().RaycastTarget = false;
        slider.FillRect = fill;
        return slider;
    }

    [Fact]
    public void A_scripted_drag_moves_the_slider_along_its_track_within_its_range()
    {
        using var rig = new UiRig();
        Slider slider = null!;
        RectTransform fill = null!;
        var changes = new List<float>();
        rig.Build(root => slider = MakeSlider(root, out fill));
        slider.OnValueChanged.AddListener(changes.Add);

        rig.Down(new Vector2(150, 110));
        Assert.Equal(0.25f, slider.Value, 5);
        Assert.Equal(new Rect(100, 100, 50, 20), fill.ScreenRect);
        rig.MoveTo(new Vector2(152, 110));   // below the drag threshold: a slider follows at once
        Assert.Equal(0.26f, slider.Value, 5);
        rig.MoveTo(new Vector2(250, 400));   // off the bar vertically still counts along it
        Assert.Equal(0.75f, slider.Value, 5);
        rig.MoveTo(new Vector2(900, 110));
        rig.MoveTo(new Vector2(950, 110));   // pinned at the end: no further change
        rig.Up();
        // Five pointer positions give four events, because going from x = 900 to 950 leaves the
        // value at 1.
        Assert.Equal(new[] { 0.25f, 0.26f, 0.75f, 1f }, changes.Select(v => MathF.Round(v, 5)));

        slider.Interactable = false;
        // A slider that still reacted would drop to 0.05 for x = 110.
        rig.Tap(new Vector2(110, 110));
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void Slider_values_stay_inside_the_range()
    {
        using var rig = new UiRig();
        Slider slider = null!;
        rig.Build(root => slider = MakeSlider(root, out _));
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);

        slider.Value = 3f;
        Assert.Equal(1f, slider.Value);
        slider.Value = 1f;                   // unchanged: no event
        // The new minimum lies above the current value of 1, so the value is pulled up to 10; the
        // two assignments together raise one event.
        slider.MinValue = 10; slider.MaxValue = 20;
        Assert.Equal(10f, slider.Value);
        // Halfway between 10 and 20 is 15.
        slider.NormalizedValue = 0.5f;
        Assert.Equal(15f, slider.Value);
        // The value is still clamped, from -4 to 10, but the event list below gets no second 10.
        slider.SetValueWithoutNotify(-4);
        Assert.Equal(10f, slider.Value);
        Assert.Equal(new[] { 1f, 10f, 15f }, changes);
        Assert.Throws<ArgumentException>(() => slider.Value = float.NaN);
    }

    [Fact]
    public void A_scripted_click_runs_the_button_and_shows_its_pressed_tint_while_held()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        Button button = null!;
        rig.Build(root => button = UiRig.ButtonBox("Next", root, 0, 0, 100, 100, clicks));
        button.OnClick.AddListener(() => clicks.Add("listener"));
        var image = button.GetComponent<Image>()!;
        image.Color = new Color(1f, 0.5f, 0f);

        rig.Down(new Vector2(50, 50));
        Assert.True(button.IsPressed);
        // The tint multiplies the image's own colour by 0.78, so green goes from 0.5 to 0.39;
        // Color itself stays as set, which the check after the release relies on.
        Assert.Equal(new Color(0.78f, 0.39f, 0f), image.DrawColor);
        rig.Up();
        Assert.False(button.IsPressed);
        Assert.Equal(image.Color, image.DrawColor);
        Assert.Equal(new[] { "Next", "listener" }, clicks);

        button.Interactable = false;
        Assert.Equal(0.5f, image.DrawColor.a, 5);
    }

    /// <summary>
    /// The viewport spans y = 100 to 300 and the content is 600 high, which leaves 400 units of
    /// travel. At the start Level0 fills y = 200 to 300, Level1 100 to 200, and Level2 lies just
    /// below the viewport.
    /// </summary>
    private static ScrollRect MakeList(Transform root, List<string> clicks, out RectTransform content)
    {
        var view = UiRig.Box("Scroll View", root, 100, 100, 300, 200);
        view.SceneObject.AddComponent<Image>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        content = RectTransform.CreateObject("Content", view.Transform);
        // Anchored along the viewport's top edge with the pivot on top, the content keeps its
        // width and grows downwards, so it starts at normalized position 1.
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = Vector2.one; content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 600);
        for (int i = 0; i < 6; i++)
        {
            var b = UiRig.ButtonBox($"Level{i}", content.Transform, 0, 0, 300, 100, clicks).GetComponent<RectTransform>()!;
            b.AnchorMin = b.AnchorMax = b.Pivot = new Vector2(0, 1);
            b.AnchoredPosition = new Vector2(0, -100 * i);
        }
        scroll.Content = content;
        scroll.Horizontal = false;
        return scroll;
    }

    [Fact]
    public void Dragging_a_scroll_view_moves_its_content_between_its_ends_and_cancels_the_click()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        ScrollRect scroll = null!;
        rig.Build(root => scroll = MakeList(root, clicks, out _));
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);   // content top at the viewport top

        var level0 = rig.Run.Engine.Scenes.ActiveScene.AllObjects().First(o => o.Name == "Level0").GetComponent<Button>()!;
        rig.Down(new Vector2(200, 250));                         // on Level0
        Assert.True(level0.IsPressed);
        rig.MoveTo(new Vector2(200, 290));                       // past the drag threshold
        // The content has followed the pointer by the whole 100 pixels since the press, threshold
        // included: 1 - 100 / 400 = 0.75.
        rig.MoveTo(new Vector2(200, 350));
        Assert.False(level0.IsPressed);                          // the drag took the pointer over
        Assert.Equal(0.75f, scroll.VerticalNormalizedPosition, 4);
        rig.Up();
        Assert.Empty(clicks);

        rig.Down(new Vector2(200, 150));
        rig.MoveTo(new Vector2(200, 900));                       // far past the bottom end
        rig.Up();
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 4);

        scroll.VerticalNormalizedPosition = 1f;
        rig.Input.HoverPosition = new Vector2(200, 200);
        rig.Input.Scroll(new Vector2(0, -1));                    // one notch down: 40 units
        rig.Run.Step();
        // 40 of the 400 units of travel is 0.1, taken off the 1 set above.
        Assert.Equal(0.9f, scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void Content_scrolled_out_of_the_viewport_is_clipped_and_cannot_be_hit()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        rig.Build(root => MakeList(root, clicks, out _));
        rig.Tap(new Vector2(200, 250));
        rig.Tap(new Vector2(200, 50));    // Level2 sits here, below the viewport
        Assert.Equal(new[] { "Level0" }, clicks);

        var items = rig.Ui.DrawItems;
        // A graphic wholly outside the viewport keeps its entry in the draw list, marked as
        // clipped and carrying the viewport's rectangle.
        var level2 = items.ToArray().First(i => i.Graphic.Name == "Level2");
        Assert.True(level2.IsClipped);
        Assert.Equal(new Rect(100, 100, 300, 200), level2.Clip);
    }
}
