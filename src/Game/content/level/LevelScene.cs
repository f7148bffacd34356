namespace HazardRide.Game.Content.Level;

using HazardRide.Game.Bicycle;
using HazardRide.Game.Content.Autopilot;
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
using HazardRide.Platform.Mathematics;

/// <summary>
/// A level scene: the levels of one world, each an activity with its own track, gates, clock
/// and dressing, and around them the hub, HUD, music, scene list, the services layer (rate
/// dialog, reminders, watchdog) unless an earlier scene brought it, and the loader that adds
/// the world's environment scene. The bicycle is spawned in <see cref="SpawnBicycle"/>.
/// </summary>
internal static class LevelScene
{
    /// <summary>Builds the level scene in pieces: the bicycle and hub, the HUD, the rest of the frame around them, then each level.</summary>
    public static IEnumerable<object?> Build(World world)
    {
        var look = new Looks(world.Palette);
        var hubObject = new SceneObject("GameManager");
        var hub = hubObject.AddComponent<GameManager>();
        hub.m_audio_Source = hubObject.AddComponent<AudioSource>();
        var bicycle = SpawnBicycle(hub);
        var ghostRecorder = bicycle.SceneObject.AddComponent<GhostRecorder>();
        yield return null;

        var ui = new SceneObject("HUD").AddComponent<UIManager>();
        ui.Level_compt_clip = GameSounds.LevelComplete();
        ui.Level_Fail_clip = GameSounds.LevelFailed();
        ui.Total_activites = Levels.Count;
        var hud = LevelHud.Build(ui, world.Title);
        RidingControls.Equip(ui.Game_Controls.Transform, bicycle);
        yield return null;

        WorldMusic.Use(AddMusic(), world.Music());
        AddSceneList();
        ServicesLayer.Add();

        var dressing = new SceneObject("Level dressing");
        dressing.SetActive(false);                 // the environment loader switches it on
        Dressing.River(dressing.Transform, world);

        var registry = new SceneObject("Activities").AddComponent<ActivityManager>();
        var countdown = new SceneObject("Start countdown").AddComponent<DelayTriggerEvent>();
        countdown.TimerText = hud.Countdown;
        var activities = new List<ActivityData>();
        foreach (var level in world.Levels)
        {
            yield return null;
            activities.Add(new ActivityData
            {
                LevelIndex = level.Index,
                m_Activity = AddActivity(registry.Transform, level.Plan, level.Index, countdown, hud, look, ghostRecorder),
            });
        }
        registry.Activity = activities.ToArray();

        var loader = new SceneObject("Environment loader").AddComponent<EnvironmentSceneLoadManager>();
        loader.sceneName = [world.EnvironmentScene];
        loader.Loading = hud.EnvironmentLoading;
        loader.env = dressing;
    }

    /// <summary>Puts the bicycle, its rider figure and the chase camera into the level and hands them to the hub.</summary>
    private static BicycleStatus SpawnBicycle(GameManager hub)
    {
        var bike = BicycleTemplate.Build(new Vector3(0f, 0.05f, -4f), Quaternion.identity);
        bike.AddComponent<OnTrigger_Enter>();
        if (AutoRider.Demo) bike.AddComponent<AutoRider>();
        hub.Player = bike;
        LevelRiders.Add(hub);
        hub.bicycle_camera = BicycleCameraRig.Build(bike);
        return bike.GetComponent<BicycleStatus>()!;
    }

    /// <summary>The coins completing a level pays (0 for a level the game does not have).</summary>
    internal static int Cash(int level) => (uint)level < (uint)Levels.Count ? Levels.All[level].Cash : 0;

    /// <summary>The medal the level's best time earns (3 gold, 2 silver, 1 bronze), 0 without a best time or for a level the game does not have.</summary>
    internal static int Medal(int level) =>
        (uint)level < (uint)Levels.Count && LevelRecords.BestTime(level) is float best ? Levels.All[level].Medals.For(best) : 0;

    /// <summary>The colour of a level's card: its world's.</summary>
    internal static Color CardColour(int level) => (uint)level < (uint)Levels.Count ? Levels.All[level].World.Palette.Accent : UiKit.Sky;

    /// <summary>The music player every scene brings unless one already survives from an earlier scene: that one, or the new one.</summary>
    internal static MusicManager AddMusic()
    {
        // The music manager normally comes from the front end and survives into the level; a scene
        // started on its own brings one, and a restart must not add a second player.
        if (MusicManager.instance) return MusicManager.instance!;
        return MusicPlayer.Build();
    }

    /// <summary>The level scene list; a copy arriving after the first one removes itself.</summary>
    internal static void AddSceneList()
    {
        var list = new SceneObject("Scene list").AddComponent<SceneDataHandler>();
        list.scenesData = Levels.All.Select((plan, i) => new SceneData { Index = i, SceneName = plan.World.LevelScene }).ToArray();
    }

    /// <summary>
    /// The level's hazards under one "Hazards" object: each on a spot of its own that stands on
    /// the line facing along it, so a hazard is built in the track's frame, as riders meet it.
    /// </summary>
    private static void PlaceHazards(Transform activity, LevelPlan plan)
    {
        var group = new SceneObject("Hazards", activity).Transform;
        foreach (var h in plan.Hazards)
        {
            var spot = plan.Track.Place(group, $"{h.Kind} {h.S:0}", h.S);
            float yaw = h.Kind == HazardKind.Hammer ? 180f : 0f;
            Hazards.Place(spot.Transform, new HazardSpot(h.Kind, new Vector3(h.Offset, 0f, 0f), yaw, h.Width, h.Phase));
        }
    }

    private static Activity AddActivity(Transform parent, LevelPlan plan, int index, DelayTriggerEvent countdown, LevelHud hud, Looks look, GhostRecorder ghost)
    {
        var o = new SceneObject($"Activity {index}: {plan.Title}", parent);
        var activity = o.AddComponent<Activity>();
        activity.Cash = plan.Cash;
        activity.PlayerInitPosition = Gates.Start(o.Transform, plan.Track, look);
        activity.OnInit = new EventList();
        activity.OnInit.AddPersistent(() => LevelRecords.CountAttempt(index));
        activity.OnInit.AddPersistent(() => GhostRider.Start(index, plan.World.LevelScene));
        activity.OnComplete = new EventList();
        activity.OnComplete.AddPersistent(() =>
        {
            hud.Results.Completed(index, plan, activity);
            if (hud.Results.NewBest) Ghost.Save(index, plan.World.LevelScene, ghost.ride);
        });

        var timer = o.AddComponent<Timerr>();
        timer.timer_down = o.AddComponent<AudioSource>();
        timer.timer_end = GameSounds.Warning();
        timer.OnTimerEndEvents = new EventList();
        timer.OnTimerEndEvents.AddPersistent(() => UIManager.Instance.FailBecause("TIME'S UP", "The clock ran out. Find a faster line."));
        timer.OnTimerEndEvents.AddPersistent(() => ActivityManager.Instance.CurrentActivityFail());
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

        TrackBuilder.Build(o.Transform, plan, look);
        foreach (float s in plan.Checkpoints) Gates.Checkpoint(o.Transform, plan.Track, s, look);
        Gates.Finish(o.Transform, plan.Track, plan.Finish, look);
        Dressing.Ferry(o.Transform, plan, look);
        foreach (var crowd in plan.Crowds) Dressing.Crowd(o.Transform, plan.Track, crowd, look);
        foreach (var hint in plan.Hints) Dressing.Hint(o.Transform, plan.Track, hint, hud.Hints, activity);
        PlaceHazards(o.Transform, plan);
        o.AddComponent<TrackArea>().track = plan.Track;
        return activity;
    }
}
