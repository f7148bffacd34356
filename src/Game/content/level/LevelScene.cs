namespace HazardRide.Game.Content.Level;

using HazardRide.Game.Bicycle;
using HazardRide.Game.Content.Bicycle;
using HazardRide.Game.Content.Environment;
using HazardRide.Game.Content.Hazards;
using HazardRide.Game.Content.Sounds;
using HazardRide.Game.Content;
using HazardRide.Game.Content.Services;
using HazardRide.Game.Frontend;
using HazardRide.Game.Gameplay;
using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;
using HazardRide.Platform.Effects;
using HazardRide.Platform.Graphics;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;
using HazardRide.Platform.Tween;

/// <summary>
/// The level scene: hub, HUD, music, scene list, the ten activities with their start points,
/// checkpoints, finish gates and timers, the ferry over the river, the spectators, the services
/// layer (rate dialog, reminders, watchdog) unless an earlier scene brought it, and the loader
/// that adds the environment scene. The bicycle is spawned in <see cref="SpawnBicycle"/>.
/// </summary>
public static class LevelScene
{
    public const string Name = "Level";

    public static void Build()
    {
        var look = new Looks();
        var hubObject = new SceneObject("GameManager");
        var hub = hubObject.AddComponent<GameManager>();
        hub.m_audio_Source = hubObject.AddComponent<AudioSource>();
        var bicycle = SpawnBicycle(hub);

        var ui = new SceneObject("HUD").AddComponent<UIManager>();
        ui.Level_compt_clip = GameSounds.LevelComplete();
        ui.Level_Fail_clip = GameSounds.LevelFailed();
        ui.Total_activites = Course.Activities.Length;
        var hud = LevelHud.Build(ui);
        RidingControls.Equip(ui.Game_Controls.Transform, bicycle);

        AddMusic();
        AddSceneList();
        ServicesLayer.Add();

        var dressing = new SceneObject("Level dressing");
        dressing.SetActive(false);                 // the environment loader switches it on
        AddFerry(dressing.Transform, look);
        AddRiver();
        AddSpectators(dressing.Transform, look);
        Hazards.Place(dressing.Transform, CourseHazards.Spots);

        var registry = new SceneObject("Activities").AddComponent<ActivityManager>();
        var countdown = new SceneObject("Start countdown").AddComponent<DelayTriggerEvent>();
        countdown.TimerText = hud.Countdown;
        registry.Activity = Course.Activities.Select((plan, i) => new ActivityData
        {
            LevelIndex = i,
            m_Activity = AddActivity(registry.Transform, plan, i, countdown, look),
        }).ToArray();

        AddPlayableArea();

        var loader = new SceneObject("Environment loader").AddComponent<EnvironmentSceneLoadManager>();
        loader.sceneName = [EnvironmentScene.Name];
        loader.Loading = hud.EnvironmentLoading;
        loader.env = dressing;
    }

    /// <summary>Puts the bicycle, its rider figure and the chase camera into the level and hands them to the hub.</summary>
    private static BicycleStatus SpawnBicycle(GameManager hub)
    {
        var bike = BicycleTemplate.Build(new Vector3(0f, 0.05f, -4f), Quaternion.identity);
        bike.AddComponent<OnTrigger_Enter>();
        hub.Player = bike;
        LevelRiders.Add(hub);
        hub.bicycle_camera = BicycleCameraRig.Build(bike);
        return bike.GetComponent<BicycleStatus>()!;
    }

    /// <summary>The coins completing a level pays.</summary>
    internal static int Cash(int level) => 100 + 25 * level;

    /// <summary>The music player every scene brings unless one already survives from an earlier scene.</summary>
    internal static void AddMusic()
    {
        // The music manager normally comes from the front end and survives into the level; a scene
        // started on its own brings one, and a restart must not add a second player.
        if (MusicManager.instance) return;
        MusicPlayer.Build();
    }

    /// <summary>The level scene list; a copy arriving after the first one removes itself.</summary>
    internal static void AddSceneList()
    {
        var list = new SceneObject("Scene list").AddComponent<SceneDataHandler>();
        list.scenesData = Course.Activities.Select((_, i) => new SceneData { Index = i, SceneName = Name }).ToArray();
    }

    private static Activity AddActivity(Transform parent, Course.Plan plan, int index, DelayTriggerEvent countdown, Looks look)
    {
        var o = new SceneObject($"Activity {index}: {plan.Title}", parent);
        var activity = o.AddComponent<Activity>();
        activity.Cash = Cash(index);
        var start = new SceneObject("Start", o.Transform);
        start.Transform.Position = new Vector3(0f, 0.05f, plan.Start);
        activity.PlayerInitPosition = start.Transform;
        look.Part(start.Transform, "Start line", look.Cube, look.White, new Vector3(0f, -0.02f, 1.2f), new Vector3(Course.HalfWidth * 2f, 0.03f, 0.4f), shadows: false);

        var timer = o.AddComponent<Timerr>();
        timer.timer_down = o.AddComponent<AudioSource>();
        timer.timer_end = GameSounds.Warning();
        timer.OnTimerEndEvents = new EventList();
        timer.OnTimerEndEvents.AddPersistent(() => UIManager.Instance.FailBecause("TIME'S UP", "The clock ran out. Find a faster line."));
        timer.OnTimerEndEvents.AddPersistent(() => ActivityManager.Instance.CurrentActivityFail());

        activity.OnInit = new EventList();
        if (plan.TimeLimit > 0f)
        {
            timer.TotalTime = plan.TimeLimit;
            if (plan.Countdown)
            {
                // 3, 2, 1, then the clock runs.
                activity.OnInit.AddPersistent(() =>
                {
                    countdown.Events = new EventList();
                    countdown.Events.AddPersistent(() => timer.StartTimer(true));
                    countdown.TriggerEvent(3f);
                });
            }
            else
            {
                activity.OnInit.AddPersistent(() => timer.StartTimer(true));
            }
        }
        else
        {
            activity.OnInit.AddPersistent(() => timer.StartTimer(false));
        }

        foreach (float z in plan.Checkpoints) AddCheckpoint(o.Transform, z, look);
        AddFinish(o.Transform, plan.Finish, look);
        return activity;
    }

    private static void AddCheckpoint(Transform parent, float z, Looks look)
    {
        var o = new SceneObject($"Checkpoint {z:0}", parent);
        o.Transform.Position = new Vector3(0f, 0f, z);
        Volume(o, new Vector3(Course.HalfWidth * 2f, 4f, 1f));
        var checkpoint = o.AddComponent<Check_points>();
        checkpoint.Check_point_audio = GameSounds.Checkpoint();

        Arch(o.Transform, look, look.Blue, 3.6f);
        var flag = new SceneObject("Flag", o.Transform);
        flag.Transform.LocalPosition = new Vector3(Course.HalfWidth + 1.1f, 1.6f, 0f);
        look.Part(o.Transform, "Flag pole", look.Rod, look.Chrome, new Vector3(Course.HalfWidth + 1.1f, 2f, 0f), new Vector3(0.1f, 4f, 0.1f));
        look.Part(flag.Transform, "Cloth", look.Cube, look.HazardYellow, new Vector3(0f, 0f, -0.7f), new Vector3(0.05f, 0.8f, 1.3f));
        look.Part(flag.Transform, "Band", look.Cube, look.Blue, new Vector3(0f, 0f, -0.7f), new Vector3(0.07f, 0.2f, 1.31f), shadows: false);
        var raise = flag.AddComponent<TweenAnimation>();
        raise.AutoPlay = false;
        raise.Kind = TweenKind.LocalMove;
        raise.Relative = true;
        raise.EndValue = new Vector3(0f, 1.6f, 0f);
        raise.Duration = 0.8f;
        raise.Ease = Ease.OutBack;
        checkpoint.Flag = flag;

        var sparkles = new SceneObject("Sparkles", o.Transform);
        sparkles.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        sparkles.Transform.LocalRotation = Quaternion.Euler(-90f, 0f, 0f);   // the jet points up
        var effect = sparkles.AddComponent<ParticleSystem>();
        effect.Shape = EmitterShape.Cone;
        effect.ShapeRadius = Course.HalfWidth - 0.5f;
        effect.ShapeAngle = 12f;
        effect.EmissionRate = 24f;
        effect.StartLifetime = new ValueRange(0.8f, 1.4f);
        effect.StartSpeed = new ValueRange(1f, 2.5f);
        effect.StartSize = new ValueRange(0.08f, 0.16f);
        effect.StartColor = new Color(1f, 0.9f, 0.35f);
        effect.GravityModifier = -0.1f;
        checkpoint.flag_particles = sparkles;
    }

    private static void AddFinish(Transform parent, float z, Looks look)
    {
        var o = new SceneObject($"Finish {z:0}", parent);
        o.Transform.Position = new Vector3(0f, 0f, z);
        Volume(o, new Vector3(Course.HalfWidth * 2f, 4f, 1.5f));
        o.AddComponent<Level_Complete_Trigger>();
        Arch(o.Transform, look, look.Red, 4.6f);
        // A chequered banner under the top bar and a chequered line on the ground.
        const int squares = 12;
        float w = (Course.HalfWidth * 2f + 0.6f) / squares;
        for (int i = 0; i < squares; i++)
            for (int row = 0; row < 2; row++)
            {
                var paint = (i + row) % 2 == 0 ? look.White : look.HazardBlack;
                float x = -Course.HalfWidth - 0.3f + w * (i + 0.5f);
                look.Part(o.Transform, "Banner", look.Cube, paint, new Vector3(x, 3.85f - row * w, 0f), new Vector3(w, w, 0.12f));
                look.Part(o.Transform, "Line", look.Cube, paint, new Vector3(x, 0.01f, (row - 0.5f) * w), new Vector3(w, 0.03f, w), shadows: false);
            }
    }

    /// <summary>
    /// Two solid posts standing just outside the fences, clear of the track, and a bar across the top.
    /// </summary>
    private static void Arch(Transform parent, Looks look, Material paint, float height)
    {
        const float post = 0.35f;
        float x = Course.FenceX + post / 2f + 0.1f;
        foreach (float side in new[] { -1f, 1f })
        {
            var part = look.Part(parent, "Post", look.Cube, paint, new Vector3(side * x, height / 2f, 0f), new Vector3(post, height, post));
            part.SceneObject.AddComponent<BoxCollider>();              // unit box, scaled with the post
        }
        look.Part(parent, "Top bar", look.Cube, paint, new Vector3(0f, height - 0.2f, 0f), new Vector3(x * 2f + post, 0.4f, 0.4f));
    }

    /// <summary>A raft that shuttles across the river; riding onto it makes the rider its passenger.</summary>
    private static void AddFerry(Transform parent, Looks look)
    {
        var ferry = new SceneObject("Ferry", parent);
        float half = 4f;
        ferry.Transform.Position = new Vector3(0f, -0.3f, Course.RiverStart + half);
        var body = ferry.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        ferry.AddComponent<BoxCollider>().Size = new Vector3(Course.HalfWidth * 2f, 0.5f, half * 2f);
        look.Cover(ferry, look.Wood);
        for (int plank = 0; plank < 8; plank++)
            look.Part(ferry.Transform, "Plank", look.Cube, plank % 2 == 0 ? look.DarkWood : look.Wood,
                new Vector3(0f, 0.26f, -half + 0.5f + plank), new Vector3(Course.HalfWidth * 2f - 0.1f, 0.02f, 0.9f), shadows: false);
        foreach (float side in new[] { -1f, 1f })
        {
            var rail = new SceneObject("Rail", ferry.Transform);
            rail.Transform.LocalPosition = new Vector3(side * (Course.HalfWidth - 0.1f), 0.55f, 0f);
            rail.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.6f, half * 2f);
            look.Stripes(rail.Transform, Vector3.zero, 0.2f, new Vector3(0f, 0.6f, half * 2f), 1);
            look.Cover(rail, look.HazardYellow);
        }
        foreach (float end in new[] { -half, half })
            look.Stripes(ferry.Transform, new Vector3(0f, 0.27f, end + (end < 0 ? 0.12f : -0.12f)), Course.HalfWidth * 2f, new Vector3(0f, 0.03f, 0.24f), 10);
        var shuttle = ferry.AddComponent<FerryShuttle>();
        shuttle.NearEnd = ferry.Transform.Position;
        shuttle.FarEnd = new Vector3(0f, -0.3f, Course.RiverEnd - half);

        var deck = new SceneObject("Deck", ferry.Transform);
        deck.Transform.LocalPosition = new Vector3(0f, 0.25f, 0f);
        Volume(deck, new Vector3(Course.HalfWidth * 2f - 0.4f, 2f, half * 2f - 0.4f));
        deck.AddComponent<MakeChildEvent>();
    }

    /// <summary>Falling into the river ends the ride.</summary>
    private static void AddRiver()
    {
        var water = new SceneObject("River");
        water.Transform.Position = new Vector3(0f, -2.2f, (Course.RiverStart + Course.RiverEnd) / 2f);
        Volume(water, new Vector3(60f, 1f, Course.RiverEnd - Course.RiverStart));
        var splash = water.AddComponent<TriggerEvents>();
        splash.OnTriggerEnterEvent = new EventList();
        splash.OnTriggerEnterEvent.AddPersistent(() => UIManager.Instance.FailBecause("SPLASH!", "You rode into the river. Wait for the ferry."));
        splash.OnTriggerEnterEvent.AddPersistent(() => ActivityManager.Instance.CurrentActivityFail());
    }

    /// <summary>Between the fences, from behind the first start to past the last finish: outside it for 2 s, the run fails.</summary>
    private static void AddPlayableArea()
    {
        var area = new SceneObject("Playable area").AddComponent<PlayableArea>();
        // Over the fence means past its solid part; the floor is well under the river bed.
        var min = new Vector3(-(Course.EdgeX + 1.2f), -8f, Course.FenceStart - 5f);
        var max = new Vector3(Course.EdgeX + 1.2f, 80f, Course.FenceEnd + 5f);
        area.Area = Bounds.FromMinMax(min, max);
    }

    /// <summary>A little crowd by the track that turns to watch when the rider comes by.</summary>
    private static void AddSpectators(Transform parent, Looks look)
    {
        var zone = new SceneObject("Spectator zone", parent);
        zone.Transform.Position = new Vector3(0f, 1f, Course.StandZ - 12f);
        Volume(zone, new Vector3(Course.HalfWidth * 2f, 3f, 2f));
        var watch = zone.AddComponent<LookAtTrigger>();
        var crowd = new List<Transform>();
        for (int i = 0; i < 6; i++)
        {
            var fan = new SceneObject($"Spectator {i}", parent);
            fan.Transform.Position = new Vector3(Course.HalfWidth + 3f + (i % 2) * 1.2f, 0f, Course.StandZ - 5f + i * 2f);
            fan.Transform.Rotation = Quaternion.Euler(0f, -90f, 0f);
            look.Part(fan.Transform, "Legs", look.Pill, look.Denim, new Vector3(0f, 0.5f, 0f), new Vector3(0.36f, 0.5f, 0.3f));
            look.Part(fan.Transform, "Body", look.Pill, look.Shirts[i % look.Shirts.Length], new Vector3(0f, 1.25f, 0f), new Vector3(0.5f, 0.4f, 0.36f));
            look.Part(fan.Transform, "Head", look.Ball, look.Skin, new Vector3(0f, 1.85f, 0f), new Vector3(0.34f, 0.36f, 0.34f));
            look.Part(fan.Transform, "Cap", look.Ball, look.Shirts[(i + 1) % look.Shirts.Length], new Vector3(0f, 1.97f, 0.05f), new Vector3(0.36f, 0.16f, 0.42f));
            crowd.Add(fan.Transform);
        }
        watch.Looker = crowd.ToArray();
        var stand = new SceneObject("Stand", parent);
        stand.Transform.Position = new Vector3(Course.HalfWidth + 3.6f, 0f, Course.StandZ);
        look.Part(stand.Transform, "Bench", look.Cube, look.DarkWood, new Vector3(0f, 0.15f, 0f), new Vector3(3f, 0.3f, 14f));
        watch.OnTriggerEnterEvent = new EventList();
        watch.OnTriggerExitEvent = new EventList();
    }

    private static void Volume(SceneObject o, Vector3 size)
    {
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        box.Center = new Vector3(0f, size.y / 2f, 0f);
    }
}
