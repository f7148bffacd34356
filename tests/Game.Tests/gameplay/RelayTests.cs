/*
 * Checks the small components that pass an engine event on to an event list, along with the button
 * press effect, the self-destruct timer and a prop that follows a bone. A test builds its
 * component inside a scene builder, gives it lists from Recorder that write to a local log, then
 * steps the engine with chosen frame times. Delays are tested just short of and just past their
 * end, and partly with the time scale at 0, to tell game time from real time.
 */
namespace HazardRide.Game.Tests.Gameplay;

using HazardRide.Game.Gameplay;
using HazardRide.Game.Tests;
using HazardRide.Platform.Animation;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

public class RelayTests : GameTest
{
    /// <summary>
    /// Returns a list with one handler that writes entry, so the log gives both the order and the
    /// number of firings.
    /// </summary>
    private static EventList Recorder(List<string> log, string entry)
    {
        var list = new EventList();
        list.AddPersistent(() => log.Add(entry));
        return list;
    }

    [Fact]
    public void EventTriggers_relay_the_life_cycle_in_order()
    {
        var log = new List<string>();
        EventTriggers? relay = null;
        Run.Load("t", () =>
        {
            relay = new SceneObject("relay").AddComponent<EventTriggers>();
            // Set after AddComponent, yet "awake" is expected in the log: the component wakes when
            // the scene has been built, not while it is being added.
            relay.OnAwakeEvent = Recorder(log, "awake");
            relay.OnEnableEvent = Recorder(log, "enable");
            relay.OnStartEvent = Recorder(log, "start");
            relay.OnDisableEvents = Recorder(log, "disable");
        });
        Run.Step();
        // Switching off and on again adds "disable" and "enable" but no second "awake" or "start",
        // which come once in an object's life.
        relay!.SceneObject.SetActive(false);
        relay.SceneObject.SetActive(true);
        Assert.Equal(["awake", "enable", "start", "disable", "enable"], log);
    }

    [Fact]
    public void EventTriggersDelay_waits_game_time_on_every_enable()
    {
        var log = new List<string>();
        EventTriggersDelay? relay = null;
        Run.Load("t", () =>
        {
            relay = new SceneObject("relay").AddComponent<EventTriggersDelay>();
            relay.EnableDelay = 1f;
            relay.OnEnableEvent = Recorder(log, "late");
        });
        // 50 steps of 0.0199 s make 0.995 s, just short of the delay; two more of 0.02 s bring it
        // to 1.035 s.
        Run.Step(50, 0.0199f);
        Assert.Empty(log);
        Run.Step(2, 0.02f);
        Assert.Single(log);

        relay!.SceneObject.SetActive(false);
        relay.SceneObject.SetActive(true);
        Time.TimeScale = 0f;
        // 2.4 s pass in real time, more than twice the delay, but no game time does.
        Run.Step(120, 0.02f);
        Assert.Single(log);                       // held while the game is paused
        Time.TimeScale = 1f;
        // 52 steps of 0.02 s are 1.04 s of game time, enough for the delay that began with the
        // second enable.
        Run.Step(52, 0.02f);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void On_Enable_relays_and_sets_the_time_scale()
    {
        var log = new List<string>();
        On_Enable? relay = null;
        Run.Load("t", () =>
        {
            relay = new SceneObject("relay").AddComponent<On_Enable>();
            relay._m_ON_Enable = Recorder(log, "on");
            relay._m_On_Disable = Recorder(log, "off");
        });
        // Switching off the component alone is enough to fire the disable list; its object stays
        // active.
        relay!.Enabled = false;
        relay.Timescale(0);
        Assert.Equal(0f, Time.TimeScale);
        relay.Timescale(1);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(["on", "off"], log);
    }

    [Fact]
    public void AnimationEventTriggers_run_only_the_first_entry_of_a_name()
    {
        var log = new List<string>();
        AnimationEventTriggers? relay = null;
        Run.Load("t", () =>
        {
            relay = new SceneObject("relay").AddComponent<AnimationEventTriggers>();
            // Two entries share the name "Swing" to show that the search stops at the first.
            // "Empty" has no list, and calling it must do nothing and not throw, or "Land" would
            // never be reached.
            relay.AnimationCallBacks =
            [
                new AnimationEvents { EventCallBack = "Swing", OnEventCallBack = Recorder(log, "swing 1") },
                new AnimationEvents { EventCallBack = "Land", OnEventCallBack = Recorder(log, "land") },
                new AnimationEvents { EventCallBack = "Swing", OnEventCallBack = Recorder(log, "swing 2") },
                new AnimationEvents { EventCallBack = "Empty" },
            ];
        });
        relay!.EventTrigger("Swing");
        relay.EventTrigger("swing");              // names match exactly
        relay.EventTrigger("Empty");
        relay.EventTrigger("Land");
        Assert.Equal(["swing 1", "land"], log);
    }

    /// <summary>
    /// The zero case must outlive the same steps that remove the other, since a time of 0 means no
    /// self-destruction.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.5f, true)]
    public void SelfDestruct_removes_its_object_after_game_time_unless_zero(float seconds, bool destroyed)
    {
        SelfDestruct? bomb = null;
        Run.Load("t", () =>
        {
            bomb = new SceneObject("bomb").AddComponent<SelfDestruct>();
            bomb.selfdestruct_in = seconds;
        });
        Run.Step(20, 0.02f);
        Assert.True(bomb!.SceneObject);           // 0.4 s in: still there either way
        Time.TimeScale = 0f;
        // 1.2 s of real time would be well past the 0.5 s limit if the countdown ignored the time
        // scale.
        Run.Step(60, 0.02f);
        Assert.True(bomb.SceneObject);            // the countdown is game time
        Time.TimeScale = 1f;
        // Adds 0.2 s to the 0.4 s already counted, so 0.6 s of game time has passed and the 0.5 s
        // case is over.
        Run.Step(10, 0.02f);
        Assert.Equal(destroyed, !bomb.SceneObject);
    }

    [Fact]
    public void ButtonAnimation_shrinks_to_half_and_grows_back_by_fifteen_percent_per_step()
    {
        ButtonAnimation? press = null;
        Run.Load("t", () => press = new SceneObject("button").AddComponent<ButtonAnimation>());
        var t = press!.Transform;
        // The shrink happens within the call, before any step, which is why 0.5 can be checked at
        // once.
        press.Go();
        Assert.Equal(0.5f, t.LocalScale.y);
        var seen = new List<float>();
        for (int i = 0; i < 7; i++)
        {
            Run.Step(1, 0.02f);                   // one physics step per frame
            seen.Add(t.LocalScale.y);
        }
        // Each value is the one before times 1.15, starting from 0.5: 0.575, then 0.66125. The
        // fifth step overshoots to 1.0056786, and the sixth sets the scale back to exactly 1,
        // where it stays.
        float[] expected = [0.575f, 0.66125f, 0.7604375f, 0.8745031f, 1.0056786f, 1f, 1f];
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], seen[i], 5);
        Assert.Equal(new Vector3(1, 1, 1), t.LocalScale);
    }

    [Fact]
    public void A_press_cut_short_by_hiding_the_button_leaves_it_at_its_size_for_next_time()
    {
        // Esc, Enter, Esc: Resume is pressed and its panel closes in the same frame.
        ButtonAnimation? press = null;
        Run.Load("t", () =>
        {
            var panel = new SceneObject("pause panel");
            press = new SceneObject("resume", panel.Transform).AddComponent<ButtonAnimation>();
            // Unequal and not 1, so a reset to a fixed size, or to one value on the three axes,
            // would be noticed.
            press.Transform.LocalScale = new Vector3(2f, 1.5f, 1f);
        });
        var t = press!.Transform;
        var panel = t.Parent!.SceneObject;
        press.Go();
        // No step runs between the press and the hiding, so the button is still at its shrunken
        // size when it is disabled.
        panel.SetActive(false);
        Run.Step(3);
        panel.SetActive(true);
        Assert.Equal(new Vector3(2f, 1.5f, 1f), t.LocalScale);
        // A growth left over from the cut-short press would change the scale in these steps.
        Run.Step(3, 0.02f);
        Assert.Equal(new Vector3(2f, 1.5f, 1f), t.LocalScale);   // and nothing left running
    }

    [Fact]
    public void A_press_while_the_game_stands_at_time_scale_0_springs_back_on_real_time()
    {
        ButtonAnimation? press = null;
        Run.Load("t", () => press = new SceneObject("pause button").AddComponent<ButtonAnimation>());
        // Game time stands still from here, so the growth below can only come from real time.
        Time.TimeScale = 0f;
        press!.Go();
        var seen = new List<float>();
        for (int i = 0; i < 7; i++)
        {
            Run.Step(1, 0.02f);
            seen.Add(press.Transform.LocalScale.y);
        }
        // The same sequence as at normal speed: a press in the paused game looks no different.
        float[] expected = [0.575f, 0.66125f, 0.7604375f, 0.8745031f, 1.0056786f, 1f, 1f];
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], seen[i], 5);
    }

    [Fact]
    public void DelayTriggerEvent_counts_down_in_whole_seconds_then_hides_the_label_and_fires()
    {
        var log = new List<string>();
        DelayTriggerEvent? relay = null;
        Run.Load("t", () =>
        {
            relay = new SceneObject("relay").AddComponent<DelayTriggerEvent>();
            relay.Events = Recorder(log, "go");
            relay.TimerText = new SceneObject("countdown").AddComponent<Text>();
            // Hidden beforehand so that the check in the loop proves that TriggerEvent shows the
            // label.
            relay.TimerText.SceneObject.SetActive(false);
        });
        relay!.TriggerEvent(3f);
        // Read before any step: the full count of 3 has to be on the label as soon as the call
        // returns.
        var shown = new List<string> { relay.TimerText!.Value };
        float elapsed = 0f;
        // Ends when the event fires; the 5 s limit keeps a countdown that never fires from looping
        // forever.
        while (log.Count == 0 && elapsed < 5f)
        {
            Assert.True(relay.TimerText.SceneObject.ActiveSelf);
            Run.Step(1, 0.05f);
            elapsed += 0.05f;
            // Adds a text only when it differs from the last one seen, so the many frames within
            // one second give one entry. A hidden label is skipped because its text no longer
            // counts.
            if (relay.TimerText.SceneObject.ActiveSelf && shown[^1] != relay.TimerText.Value) shown.Add(relay.TimerText.Value);
        }
        Assert.Equal(["3", "2", "1", "0"], shown);
        Assert.False(relay.TimerText.SceneObject.ActiveSelf);
        // The upper limit allows about two frames of 0.05 s beyond the 3 s, plus rounding in the
        // sum.
        Assert.InRange(elapsed, 3f, 3.11f);
        // Another half second shows that the event does not fire a second time.
        Run.Step(10, 0.05f);
        Assert.Single(log);
    }

    [Fact]
    public void DelayTriggerEvent_without_a_label_waits_game_time()
    {
        var log = new List<string>();
        DelayTriggerEvent? relay = null;
        Run.Load("t", () =>
        {
            relay = new SceneObject("relay").AddComponent<DelayTriggerEvent>();
            relay.Events = Recorder(log, "go");
        });
        relay!.TriggerEvent(1f);
        // 49 steps of 0.02 s are 0.98 s, just too early; two more reach 1.02 s.
        Run.Step(49, 0.02f);
        Assert.Empty(log);
        Run.Step(2, 0.02f);
        Assert.Single(log);
    }

    [Fact]
    public void ButtonInvoker_presses_a_button_that_is_not_interactable()
    {
        var log = new List<string>();
        ButtonInvoker? invoker = null;
        Run.Load("t", () =>
        {
            var button = new SceneObject("button").AddComponent<Button>();
            // The invoker runs the click list directly, so the flag that blocks a player's press
            // does not block it.
            button.Interactable = false;
            button.OnClick.AddPersistent(() => log.Add("clicked"));
            invoker = new SceneObject("invoker").AddComponent<ButtonInvoker>();
            invoker.Button = button;
        });
        invoker!.OnClickInvokeButtton();
        Assert.Equal(["clicked"], log);
    }

    [Fact]
    public void TransformPositionLerp_follows_the_riders_bone_rigidly_and_hangs_back_under_its_parent()
    {
        TransformPositionLerp? prop = null;
        Transform? hand = null, shelf = null;
        Run.Load("t", () =>
        {
            // The prop is given no rider; it reaches the animator through the hub's Player, so the
            // hub and this hierarchy must exist before StartLerp.
            var hub = new SceneObject("hub").AddComponent<GameManager>();
            hub.Player = new SceneObject("bike");
            var rider = new SceneObject("rider", hub.Player.Transform);
            // With the rider turned, an offset applied along the world axes would land in the
            // wrong place and fail the position check.
            rider.Transform.Rotation = Quaternion.Euler(0, 90, 0);
            var animator = rider.AddComponent<Animator>();
            hand = new SceneObject("hand", rider.Transform).Transform;
            hand.LocalPosition = new Vector3(0.5f, 1f, 0f);
            // Links the humanoid bone to the object named "hand"; the prop asks for the bone, not
            // the name.
            animator.Humanoid = new HumanoidMap().Map(HumanBone.RightHand, "hand");
            shelf = new SceneObject("shelf").Transform;
            prop = new SceneObject("bottle", shelf).AddComponent<TransformPositionLerp>();
            prop.IsPlayer = true;
            prop.MakeChild = true;
            prop.BoneToFollow = HumanBone.RightHand;
            prop.PositionOffset = new Vector3(0, 0, 0.1f);
            prop.RotationOffset = new Vector3(0, 0, 30);
        });
        prop!.StartLerp(true);
        Run.Step(2);                              // the offset turns with the rotation set the frame before
        var expectedRotation = Quaternion.Euler(0, 90, 0) * Quaternion.Euler(0, 0, 30);
        Assert.True(prop.Transform.Rotation == expectedRotation);
        // The offset of 0.1 along z is turned by the final rotation, the bone's 90 degrees about y
        // followed by the prop's own 30 about z, and then added to the hand's position.
        var expected = hand!.Position + expectedRotation * new Vector3(0, 0, 0.1f);
        Assert.True((prop.Transform.Position - expected).magnitude < 1e-4f, $"{prop.Transform.Position} vs {expected}");
        // The prop becomes a child of the rider, not of the hand, so following the bone is the
        // component's work and not an effect of parenting.
        Assert.Equal("rider", prop.Transform.Parent!.Name);

        // Stopping must restore the parent the prop had before it was attached, and does so within
        // the call.
        prop.StartLerp(false);
        Assert.Same(shelf, prop.Transform.Parent);
    }
}
