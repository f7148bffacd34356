/*
 * Checks which element receives pointer and key input and what follows from it: clicks, selection,
 * pointer axes and logged failures. Each test builds overlapping or nested boxes in a UiRig, plays
 * presses, moves and releases, and compares what buttons and probe components recorded. Input
 * takes effect in a step of the run, so a test that sets rig.Input directly steps the run itself
 * before checking. Names matter as well as positions, since keys are bound to elements by object
 * name.
 */
namespace HazardRide.Platform.Tests.Ui;

using HazardRide.Platform.Core;
using HazardRide.Platform.Input;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

public class PointerTests
{
    [Fact]
    public void A_press_on_overlapping_buttons_goes_to_the_top_one()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        Button a = null!;
        rig.Build(root =>
        {
            a = UiRig.ButtonBox("A", root, 100, 100, 200, 100, clicks);
            UiRig.ButtonBox("B", root, 150, 120, 200, 100, clicks);   // later sibling: drawn over A
        });
        rig.Tap(new Vector2(200, 150));   // inside both
        rig.Tap(new Vector2(120, 110));   // A only
        // A now comes after B among the siblings and so lies on top of it; the same point that hit
        // B before goes to A.
        a.Transform.SetAsLastSibling();
        rig.Tap(new Vector2(200, 150));
        Assert.Equal(new[] { "B", "A", "A" }, clicks);

        // A canvas with a higher sort order is on top whatever the hierarchy says.
        var over = new SceneObject("Over");
        over.AddComponent<Canvas>().SortOrder = 5;
        // Fixes this canvas at one pixel per unit, so that C really covers (190, 140) to (210,
        // 160) around the tapped point.
        over.GetComponent<Canvas>()!.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        UiRig.ButtonBox("C", over.Transform, 190, 140, 20, 20, clicks);
        // The main canvas gets an explicit order below the 5 of the other one, and C wins although
        // A and B cover the point too.
        rig.Canvas.SortOrder = 1;
        rig.Tap(new Vector2(200, 150));
        Assert.Equal("C", clicks[^1]);
    }

    [Fact]
    public void Events_go_from_the_element_hit_to_the_nearest_handler_and_a_disabled_button_swallows_them()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        var log = new List<string>();
        Button button = null!;
        rig.Build(root =>
        {
            var panel = UiRig.Box("Panel", root, 0, 0, 1000, 500);
            panel.SceneObject.AddComponent<Image>();
            // The probe stands behind the button and records whatever reaches the panel, which
            // shows whether an event has passed the button by.
            var probe = panel.SceneObject.AddComponent<PointerProbe>();
            probe.Log = log; probe.Label = "panel";
            button = UiRig.ButtonBox("Play", panel.Transform, 100, 100, 200, 80, clicks);
            var label = UiRig.Box("Label", button.Transform, 0, 0, 200, 80);
            label.SceneObject.AddComponent<Text>().Value = "Play";
        });
        rig.Tap(new Vector2(150, 120));   // hits the label, which handles nothing itself
        Assert.Equal(new[] { "Play" }, clicks);
        Assert.Empty(log);

        button.Interactable = false;
        rig.Tap(new Vector2(150, 120));
        Assert.Single(clicks);
        Assert.Empty(log);                // the disabled button still covers the panel

        // This point is outside the button, which proves that the probe works and that the empty
        // log above meant something.
        rig.Tap(new Vector2(600, 300));
        Assert.Equal(new[] { "panel:down", "panel:up", "panel:click" }, log);
    }

    [Fact]
    public void A_click_needs_the_release_over_the_same_element_but_up_always_reaches_the_pressed_one()
    {
        using var rig = new UiRig();
        var log = new List<string>();
        rig.Build(root =>
        {
            var box = UiRig.Box("Box", root, 100, 100, 100, 100);
            box.SceneObject.AddComponent<Image>();
            var p = box.SceneObject.AddComponent<PointerProbe>();
            p.Log = log; p.Label = "box";
        });
        rig.Down(new Vector2(150, 150));
        // The release happens well outside the box, so the click is dropped, but the box that took
        // the press is still told of the release.
        rig.MoveTo(new Vector2(500, 400));
        rig.Up();
        Assert.Equal(new[] { "box:down", "box:up" }, log);
    }

    [Fact]
    public void Every_handler_on_the_object_gets_down_and_up_and_each_finger_is_its_own()
    {
        using var rig = new UiRig();
        HoldProbe forward = null!, forwardTwin = null!, right = null!;
        rig.Build(root =>
        {
            var f = UiRig.Box("Forward", root, 800, 50, 100, 100);
            f.SceneObject.AddComponent<Image>();
            forward = f.SceneObject.AddComponent<HoldProbe>();
            forwardTwin = f.SceneObject.AddComponent<HoldProbe>();
            // A value different from the default of 1 tells the two probes on this one object
            // apart.
            forwardTwin.Direction = 7;
            var r = UiRig.Box("Right", root, 150, 50, 100, 100);
            r.SceneObject.AddComponent<Image>();
            right = r.SceneObject.AddComponent<HoldProbe>();
        });
        // Both fingers go down before the same step, so the presses are handled in one frame and
        // still reach different elements.
        rig.Input.PointerDown(0, new Vector2(850, 100));
        rig.Input.PointerDown(1, new Vector2(200, 100));
        rig.Run.Step();
        Assert.Equal((1, 7, 1), (forward.Pressed, forwardTwin.Pressed, right.Pressed));

        // Lifting finger 0 releases both probes on Forward, while Right stays held by finger 1.
        rig.Up(0);
        Assert.Equal((0, 0, 1), (forward.Pressed, forwardTwin.Pressed, right.Pressed));
        rig.Up(1);
        Assert.Equal(0, right.Pressed);
    }

    [Fact]
    public void A_key_presses_a_bound_element_the_way_a_finger_does()
    {
        using var rig = new UiRig();
        HoldProbe forward = null!;
        var clicks = new List<string>();
        rig.Build(root =>
        {
            var controls = UiRig.Box("Game_Controls", root, 0, 0, 1000, 500).Transform;
            var f = UiRig.Box("Forward", controls, 800, 50, 100, 100);
            f.SceneObject.AddComponent<Image>();
            forward = f.SceneObject.AddComponent<HoldProbe>();
            UiRig.ButtonBox("Pause", controls, 0, 400, 100, 100, clicks);
        });
        rig.Ui.BindKey(KeyCode.W, "Forward");
        rig.Ui.BindKey(KeyCode.Escape, "Pause");

        rig.Input.Hold(KeyCode.W); rig.Run.Step();
        Assert.Equal(1, forward.Pressed);
        // Holding the key for more frames leaves the press as it is.
        rig.Run.Step(3);
        Assert.Equal(1, forward.Pressed);
        rig.Input.Release(KeyCode.W); rig.Run.Step();
        Assert.Equal(0, forward.Pressed);

        rig.Input.Hold(KeyCode.Escape); rig.Run.Step();
        Assert.Empty(clicks);             // a click comes with the release, as with a finger
        rig.Input.Release(KeyCode.Escape); rig.Run.Step();
        Assert.Equal(new[] { "Pause" }, clicks);

        // Hidden controls cannot be pressed; a press held while they hide still lets go.
        rig.Input.Hold(KeyCode.W); rig.Run.Step();
        // The whole group is hidden through its parent while W is still down, so the element is
        // inactive when the release arrives.
        forward.Transform.Parent!.SceneObject.SetActive(false);
        rig.Input.Release(KeyCode.W); rig.Run.Step();
        Assert.Equal(0, forward.Pressed);
        // A fresh press on the hidden element has no effect, unlike the release just before, which
        // still got through.
        rig.Input.Hold(KeyCode.W); rig.Run.Step();
        Assert.Equal(0, forward.Pressed);
    }

    [Fact]
    public void A_key_does_not_reach_a_bound_element_that_something_covers_but_one_drawn_invisibly_still_works()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        SceneObject panel = null!, dialog = null!;
        Image bhop = null!;
        rig.Build(root =>
        {
            UiRig.ButtonBox("Pause", root, 0, 400, 100, 100, clicks);
            var hop = UiRig.ButtonBox("BHop", root, 800, 50, 100, 100, clicks);
            bhop = hop.GetComponent<Image>()!;
            // A panel of the same canvas over the pause button, as the pause panel's shade is.
            panel = UiRig.Box("Panel", root, 0, 300, 500, 200).SceneObject;
            panel.AddComponent<Image>();
            panel.SetActive(false);
            // A dialog of a canvas of its own over everything.
            dialog = new SceneObject("Dialog");
            dialog.AddComponent<Canvas>().SortOrder = 10;
            var shade = RectTransform.CreateObject("Shade", dialog.Transform);
            shade.StretchToParent();
            shade.SceneObject.AddComponent<Image>();
            dialog.SetActive(false);
        });
        rig.Ui.BindKey(KeyCode.Escape, "Pause");
        rig.Ui.BindKey(KeyCode.Space, "BHop");
        // A step is needed after the press and another after the release, because the click comes
        // only with the release.
        void Tap(KeyCode key) { rig.Input.Hold(key); rig.Run.Step(); rig.Input.Release(key); rig.Run.Step(); }

        bhop.Enabled = false;                 // on-screen buttons switched off: not drawn, still the keys'
        Tap(KeyCode.Space);
        Assert.Equal(["BHop"], clicks);

        panel.SetActive(true);
        Tap(KeyCode.Escape);
        Tap(KeyCode.Space);                   // beside the panel
        Assert.Equal(["BHop", "BHop"], clicks);
        panel.SetActive(false);
        // The dialog's canvas sorts above the main one and its shade fills the screen, so this
        // time both keys are blocked and the list does not grow.
        dialog.SetActive(true);
        Tap(KeyCode.Escape);
        Tap(KeyCode.Space);
        Assert.Equal(["BHop", "BHop"], clicks);
        dialog.SetActive(false);
        // With nothing on top, the same key works again, so the earlier blocking left no lasting
        // effect on the binding.
        Tap(KeyCode.Escape);
        Assert.Equal(["BHop", "BHop", "Pause"], clicks);
    }

    [Fact]
    public void A_pointer_that_works_UI_does_not_turn_the_pointer_axes()
    {
        using var rig = new UiRig();
        rig.Build(root => UiRig.ButtonBox("Forward", root, 0, 0, 200, 200));
        rig.Down(new Vector2(100, 100));
        rig.MoveTo(new Vector2(160, 130));
        // The pointer has moved by (60, 30) since the press, but that press began on the button,
        // so the axes stay at zero.
        Assert.Equal((0f, 0f), (Input.GetAxisRaw("Mouse X"), Input.GetAxisRaw("Mouse Y")));
        rig.Up();

        // Nothing lies at this point, so the drag turns the axes at 0.1 per pixel: 30 to the right
        // gives 3 and 20 down gives -2.
        rig.Down(new Vector2(500, 300));
        rig.MoveTo(new Vector2(530, 280));
        Assert.Equal(3f, Input.GetAxisRaw("Mouse X"), 4);
        Assert.Equal(-2f, Input.GetAxisRaw("Mouse Y"), 4);
        rig.Run.Step();                   // held still: no drag this frame
        Assert.Equal(0f, Input.GetAxisRaw("Mouse X"));
    }

    [Fact]
    public void Pressing_a_control_selects_it_and_pressing_anything_else_clears_the_selection()
    {
        using var rig = new UiRig();
        Button play = null!;
        rig.Build(root =>
        {
            play = UiRig.ButtonBox("Play", root, 0, 0, 100, 100);
            // An image without a control: it can be hit, but there is nothing on it to select.
            UiRig.Box("Backdrop", root, 500, 0, 100, 100).SceneObject.AddComponent<Image>();
        });
        rig.Tap(new Vector2(50, 50));
        Assert.Same(play.SceneObject, rig.Ui.Selected);
        rig.Tap(new Vector2(550, 50));
        Assert.Null(rig.Ui.Selected);
        // Selects the button again, since otherwise the final check would pass without the
        // destruction having done anything.
        rig.Tap(new Vector2(50, 50));
        EngineObject.Destroy(play.SceneObject);
        rig.Run.Step();
        Assert.Null(rig.Ui.Selected);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_others_still_run()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        rig.Build(root =>
        {
            var b = UiRig.ButtonBox("Play", root, 0, 0, 100, 100, clicks);
            // It shares the object with the button, so both receive the same press and the
            // button's click has to survive the exception.
            b.SceneObject.AddComponent<Thrower>();
        });
        rig.Tap(new Vector2(50, 50));
        Assert.Equal(new[] { "Play" }, clicks);
        // The message names the handler's type, the object and the method, so renaming Thrower or
        // "Play" breaks this check.
        Assert.True(rig.Run.Logs.Contains("Thrower on 'Play' failed in OnPointerDown"));
    }

    private sealed class Thrower : Behaviour, IPointerDownHandler
    {
        public void OnPointerDown(PointerEvent e) => throw new InvalidOperationException("boom");
    }
}
