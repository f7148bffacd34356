/*
 * Sends a weightless sphere through trigger boxes and checks what the gameplay components on those
 * boxes do. Rider builds the body and Volume<T> a box carrying the component under test; both are
 * created inside Run.Load, after which the tests step 0.02 s frames. At the default 10 m/s that is
 * 0.2 m a frame, so positions follow from step counts. The sphere's radius of 0.4 m and the box's
 * half depth of 0.5 m make contact begin 0.9 m before a volume's centre. Events are logged through
 * Recorder, which keeps their order.
 */
namespace HazardRide.Game.Tests.Gameplay;

using HazardRide.Game.Gameplay;
using HazardRide.Game.Tests;
using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;
using HazardRide.Platform.Tween;

/// <summary>Touch volumes met by a real body riding through them along +z.</summary>
public class TouchTests : GameTest
{
    private sealed class Touchable : Behaviour, Intractable
    {
        public int Touches;
        public void Intraction() => Touches++;
    }

    /// <summary>
    /// Adds nothing to its base class, so a test can see the base reaction by itself, apart from
    /// what Check_points does on top.
    /// </summary>
    private sealed class PlainCheckpoint : Check_point_handler { }

    private static Rigidbody Rider(Vector3 at, float speed = 10f)
    {
        var o = new SceneObject("rider") { Tag = "Player" };
        o.Transform.Position = at;
        var body = o.AddComponent<Rigidbody>();
        // Nothing lies under the rider in these scenes; with gravity on it would fall and miss the
        // volumes.
        body.UseGravity = false;
        o.AddComponent<SphereCollider>().Radius = 0.4f;
        o.AddComponent<OnTrigger_Enter>();
        body.Velocity = new Vector3(0, 0, speed);
        return body;
    }

    /// <summary>
    /// The component is added last, when the object already has its position and its trigger
    /// collider. The box is 3 m wide and high but only 1 m deep, so a rider is in and out again
    /// within a few frames.
    /// </summary>
    private static T Volume<T>(string name, float z, Transform? parent = null) where T : Component, new()
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = new Vector3(0, 0, z);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3, 3, 1);
        return o.AddComponent<T>();
    }

    private static EventList Recorder(List<string> log, string entry)
    {
        var list = new EventList();
        list.AddPersistent(() => log.Add(entry));
        return list;
    }

    [Fact]
    public void Each_new_overlap_gives_one_Intraction_and_plain_volumes_give_nothing()
    {
        Touchable? first = null, second = null;
        Run.Load("t", () =>
        {
            Rider(Vector3.zero);
            first = Volume<Touchable>("first", 3f);
            var plain = new SceneObject("plain");
            plain.Transform.Position = new Vector3(0, 0, 6);
            plain.AddComponent<BoxCollider>().IsTrigger = true;
            second = Volume<Touchable>("second", 9f);
        });
        // At 8 m the front of the sphere is at 8.4 m, just short of the second volume's face at
        // 8.5 m. The next 20 steps carry it to 12 m, clear of the far side.
        Run.Step(40, 0.02f);                     // 8 m: through the first two volumes only
        Assert.Equal(1, first!.Touches);
        Assert.Equal(0, second!.Touches);
        Run.Step(20, 0.02f);
        Assert.Equal(1, second.Touches);
        Assert.DoesNotContain(Logs.Lines, l => l.Level == LogLevel.Error);
    }

    private (GameManager Hub, Check_points A, Check_points B) CheckpointLevel(float riderZ, float speed)
    {
        GameManager? hub = null;
        Check_points? a = null, b = null;
        Run.Load("t", () =>
        {
            hub = new SceneObject("hub").AddComponent<GameManager>();
            hub.m_audio_Source = hub.SceneObject.AddComponent<AudioSource>();
            // The hub gets its player and audio source in the same load as the checkpoints, so
            // they are in place before the first frame runs.
            hub.Player = Rider(new Vector3(0, 0, riderZ), speed).SceneObject;
            a = Checkpoint("A", 4f);
            b = Checkpoint("B", 8f);
        });
        return (hub!, a!, b!);

        static Check_points Checkpoint(string name, float z)
        {
            var c = Volume<Check_points>("checkpoint " + name, z);
            c.Check_point_audio = LevelFixture.Tone("chime " + name);
            c.Flag = new SceneObject("flag " + name, c.Transform);
            var wave = c.Flag.AddComponent<TweenAnimation>();
            // With automatic play off, a flag seen waving later must have been started by the
            // checkpoint.
            wave.AutoPlay = false;
            wave.Kind = TweenKind.Rotate;
            wave.EndValue = new Vector3(0, 0, 20);
            c.flag_particles = new SceneObject("sparkles " + name, c.Transform);
            return c;
        }
    }

    [Fact]
    public void Taking_a_checkpoint_records_it_shows_its_flag_and_closes_it()
    {
        var (hub, a, _) = CheckpointLevel(0f, 10f);
        // One frame is needed before the starting look can be checked: the flag was created active
        // and is hidden by then, while the sparkles stay on.
        Run.Step();
        Assert.False(a.Flag.ActiveSelf);
        Assert.True(a.flag_particles.ActiveSelf);
        Assert.Null(hub.last_check_point);

        // The rider is now well past A, whose near contact is at 3.1 m, and still short of B,
        // whose contact begins at 7.1 m. The one voice is therefore A's chime.
        Run.Step(25, 0.02f);                     // 5 m: through A
        Assert.Same(a.Transform, hub.last_check_point);
        Assert.True(a.Flag.ActiveSelf);
        Assert.True(a.Flag.GetComponent<TweenAnimation>()!.IsPlaying);
        Assert.False(a.flag_particles.ActiveSelf);
        Assert.False(a.GetComponent<Collider>()!.Enabled);
        Assert.Equal(1, LevelFixture.Voices);
    }

    [Fact]
    public void The_respawn_point_is_the_checkpoint_taken_last_not_the_furthest()
    {
        var (hub, a, b) = CheckpointLevel(10f, -10f);   // riding back: B is met first, then A
        // 8 m backwards from z = 10 ends at z = 2, past both volumes. B has the larger z, so a
        // rule that kept the furthest checkpoint would answer B here, while the last one taken is
        // A.
        Run.Step(40, 0.02f);
        Assert.False(b.GetComponent<Collider>()!.Enabled);
        Assert.Same(a.Transform, hub.last_check_point);

        var rider = hub.Player.GetComponent<Rigidbody>()!;
        rider.Velocity = new Vector3(0, 0, 10);         // back through both again: both are closed
        Run.Step(60, 0.02f);
        Assert.Same(a.Transform, hub.last_check_point);
        // One chime for each checkpoint; a third voice would mean that a closed one had reacted on
        // the way back.
        Assert.Equal(2, LevelFixture.Voices);
    }

    [Fact]
    public void The_base_checkpoint_alone_never_records_a_respawn_point()
    {
        GameManager? hub = null;
        PlainCheckpoint? plain = null;
        Run.Load("t", () =>
        {
            hub = new SceneObject("hub").AddComponent<GameManager>();
            hub.m_audio_Source = hub.SceneObject.AddComponent<AudioSource>();
            hub.Player = Rider(Vector3.zero).SceneObject;
            plain = Volume<PlainCheckpoint>("plain checkpoint", 3f);
            plain.Check_point_audio = LevelFixture.Tone("chime");
            plain.Flag = new SceneObject("flag", plain.Transform);
            plain.Flag.AddComponent<TweenAnimation>().AutoPlay = false;
            plain.flag_particles = new SceneObject("sparkles", plain.Transform);
        });
        Run.Step(30, 0.02f);
        // The flag proves that the base class did react to the touch, so the missing respawn point
        // is not just a missed volume.
        Assert.True(plain!.Flag.ActiveSelf);
        Assert.Null(hub!.last_check_point);
    }

    [Fact]
    public void Finish_freezes_the_bicycle_once_and_completes_half_a_second_after_the_first_touch()
    {
        LevelFixture? f = null;
        Level_Complete_Trigger? finish = null;
        Run.Load("level", () => f = LevelFixture.Build([0], more: level =>
        {
            // The fixture's own player is swapped for the plain rider before the activity opens,
            // so the trigger finds this body through the hub.
            Engine.DestroyImmediate(level.Hub.Player);
            level.Hub.Player = Rider(Vector3.zero).SceneObject;
            finish = Volume<Level_Complete_Trigger>("finish", 2f);
        }));
        f!.Registry.NextActivity();
        var rider = f.Hub.Player.GetComponent<Rigidbody>()!;
        // Contact begins at z = 1.1, about six frames in. Turning kinematic marks the touch, and
        // the delay is counted from there.
        Assert.True(Run.StepUntil(() => rider.IsKinematic, 30, 0.02f));
        Assert.Equal(Vector3.zero, rider.Velocity);
        Assert.False(f.Hub.Player.GetComponent<Collider>()!.Enabled);
        Assert.False(finish!.GetComponent<Collider>()!.Enabled);
        // 24 steps are 0.48 s, still too early for the reward; two more make 0.52 s and the 100
        // coins are there. The last 60 steps show that they are not paid a second time.
        Run.Step(24, 0.02f);
        Assert.Equal(0, Prefs.GetInt("Coin"));
        Run.Step(2, 0.02f);
        Assert.Equal(100, Prefs.GetInt("Coin"));
        Assert.True(f.Hud.MissionCompletePanel.ActiveSelf);
        Run.Step(60, 0.02f);
        Assert.Equal(100, Prefs.GetInt("Coin"));
    }

    [Fact]
    public void TriggerEvents_react_once_per_matching_tag_entry_with_their_conditional_only_while_attached()
    {
        var log = new List<string>();
        TriggerEvents? gate = null;
        Run.Load("t", () =>
        {
            Rider(Vector3.zero);
            // The gate is 12 m wide and reaches x = 6 on either side, so this rider at x = 5 goes
            // through it too. Its tag is not in the list, so it must add nothing to the log.
            var stranger = Rider(new Vector3(5, 0, 0));
            stranger.SceneObject.Tag = "Untagged";
            gate = new SceneObject("gate").AddComponent<TriggerEvents>();
            var box = gate.SceneObject.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(12, 3, 1);
            gate.Transform.Position = new Vector3(0, 0, 3);
            // The tag is listed twice on purpose: the reaction runs once for each matching entry,
            // so one pass logs two enters and two exits. The conditional event follows each enter
            // and plays no part in the exits.
            gate.TriggerTags = ["Player", "Player"];
            gate.OnTriggerEnterEvent = Recorder(log, "enter");
            gate.OnTriggerExitEvent = Recorder(log, "exit");
            var extra = new SceneObject("extra").AddComponent<ConditionalTriggerEvents>();
            extra.OnTriggerEvent = Recorder(log, "extra");
            gate.AddOnEnterConditionalEvent(extra);
        });
        Run.Step(30, 0.02f);
        Assert.Equal(["enter", "extra", "enter", "extra", "exit", "exit"], log);

        log.Clear();
        gate!.RemoveOnEnterConditionalEvent();
        // The bodies are now beyond the gate at z = 6 and ride back through it. The same pairs
        // appear without "extra", since the conditional was detached.
        foreach (var body in Scenes.FindAll<Rigidbody>()) body.Velocity = new Vector3(0, 0, -10);
        Run.Step(30, 0.02f);
        Assert.Equal(["enter", "enter", "exit", "exit"], log);
    }

    [Fact]
    public void LookAtTrigger_turns_its_lookers_to_the_rider_about_the_vertical_only()
    {
        var log = new List<string>();
        LookAtTrigger? look = null;
        Transform? camera = null, statue = null;
        Run.Load("t", () =>
        {
            var rider = Rider(new Vector3(4, 1, 0), speed: 0f);
            // Rider can only set a speed along z, so it is given none and the sideways velocity is
            // set here.
            rider.Velocity = new Vector3(-10, 0, 0);
            look = new SceneObject("look zone").AddComponent<LookAtTrigger>();
            var box = look.SceneObject.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(1, 3, 3);
            camera = new SceneObject("camera").Transform;
            statue = new SceneObject("statue").Transform;
            // The camera starts pitched by 30 degrees, and the rider passes 1 m above both
            // lookers. A plain look-at would tilt them, so a level forward vector shows that just
            // the heading is taken from the rider.
            camera.Rotation = Quaternion.Euler(30, 0, 0);
            look.Looker = [camera, statue];
            look.OnTriggerEnterEvent = Recorder(log, "looked");
        });
        Run.Step(20, 0.02f);
        Assert.Equal(["looked"], log);
        // The rider entered from +x, so the lookers face +x, level with the ground.
        foreach (var t in new[] { camera!, statue! })
        {
            Assert.True(Vector3.Dot(t.Forward, Vector3.right) > 0.999f, $"{t.Name} faces {t.Forward}");
            Assert.True(MathF.Abs(t.Forward.y) < 1e-4f);
        }
    }

    [Fact]
    public void MakeChildEvent_carries_the_rider_while_inside_and_leaves_it_at_the_root()
    {
        var log = new List<string>();
        MakeChildEvent? platform = null;
        Rigidbody? rider = null;
        Run.Load("t", () =>
        {
            var holder = new SceneObject("holder");
            rider = Rider(Vector3.zero);
            // The rider starts under another parent, which tells the two possible outcomes of
            // leaving apart: it ends at the root and is not handed back to the holder.
            rider.Transform.SetParent(holder.Transform);
            platform = Volume<MakeChildEvent>("platform", 3f);
            platform.OnTriggerEnterEvent = Recorder(log, "on");
            platform.OnTriggerExitEvent = Recorder(log, "off");
        });
        // 3 m puts the rider at the middle of the platform's volume, inside it and clear of both
        // faces when the platform is moved.
        Run.Step(15, 0.02f);
        Assert.Equal(["on"], log);
        Assert.Same(platform!.Transform, rider!.Transform.Parent);
        var before = rider.Transform.Position;
        platform.Transform.Position += new Vector3(0, 2, 0);     // the platform lifts: the rider goes with it
        Run.Step();
        Assert.True(rider.Transform.Position.y > before.y + 1.9f, $"rider at {rider.Transform.Position}");

        Run.Step(30, 0.02f);
        Assert.Equal(["on", "off"], log);
        Assert.Null(rider.Transform.Parent);
    }
}
