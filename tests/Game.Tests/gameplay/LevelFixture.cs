/*
 * Builds a complete small level in code, so that gameplay tests need no real scene. Build creates
 * the hub, HUD, music, scene list and activities in the scene being loaded and wires their fields
 * by hand. The event lists of the activities write into the shared Events list, where tests read
 * what fired and in which order. A caller's extra setup runs last, once the fixture's own objects
 * are in place.
 */
namespace HazardRide.Game.Tests.Gameplay;

using HazardRide.Game.Frontend;
using HazardRide.Game.Gameplay;
using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

/// <summary>
/// A small level scene built in code: hub with a bicycle, HUD with its panels, a registry with one
/// activity per given level index (each with a start point, a timer and recording event lists),
/// a music manager and a scene list. Tests pick out what they need.
/// </summary>
internal sealed class LevelFixture
{
    /// <summary>
    /// Entries such as "complete 5" in the order they fired; the number is the activity's position
    /// in the array, not its LevelIndex.
    /// </summary>
    public readonly List<string> Events = new();
    public GameManager Hub = null!;
    public UIManager Hud = null!;
    public ActivityManager Registry = null!;
    public MusicManager Music = null!;
    public SceneDataHandler List = null!;
    public Activity[] Activities = [];
    public Text TimerText = null!;

    /// <summary>A clip long enough to still be playing when a test looks.</summary>
    public static AudioClip Tone(string name, float seconds = 30f) => new(name, new float[(int)(seconds * 8000)], 1, 8000);

    /// <summary>
    /// Counts the voices of the whole engine's mixer, so sounds from other objects in the scene are
    /// included.
    /// </summary>
    public static int Voices => AudioMixer.Of(Engine.Current).ActiveVoiceCount;

    /// <summary>
    /// The handler captures this fixture, so lists made by one fixture share one log and their
    /// relative order can be checked.
    /// </summary>
    public EventList Record(string entry)
    {
        var list = new EventList();
        list.AddPersistent(() => Events.Add(entry));
        return list;
    }

    /// <summary>Builds the objects into the scene being loaded (call inside a scene builder).</summary>
    public static LevelFixture Build(int[] levels, string[]? sceneList = null, Action<LevelFixture>? more = null)
    {
        var f = new LevelFixture();
        f.Hub = new SceneObject("hub").AddComponent<GameManager>();
        f.Hub.Player = new SceneObject("bike");
        f.Hub.m_audio_Source = f.Hub.SceneObject.AddComponent<AudioSource>();

        var hud = new SceneObject("hud");
        f.Hud = hud.AddComponent<UIManager>();
        f.Hud.MissionCompletePanel = Panel("complete", hud);
        f.Hud.MissionFailedPanel = Panel("failed", hud);
        f.Hud.pausePanel = Panel("pause", hud);
        f.Hud.Game_Controls = Panel("controls", hud);
        f.Hud.Loading = Panel("loading", hud);
        f.Hud.timer_panl = Panel("timer", hud);
        // The label sits two levels below the timer panel, which starts inactive, so it is not
        // visible until that panel is shown.
        var box = new SceneObject("timer box", f.Hud.timer_panl.Transform);
        f.TimerText = new SceneObject("timer text", box.Transform).AddComponent<Text>();
        f.Hud.Timer_text = f.TimerText;
        f.Hud.Level_compt_clip = Tone("complete");
        f.Hud.Level_Fail_clip = Tone("failed");
        f.Hud.Total_activites = levels.Length;

        var music = new SceneObject("music") { Tag = "AudioObject" };
        f.Music = music.AddComponent<MusicManager>();
        f.Music.background_audio = music.AddComponent<AudioSource>();
        f.Music.m_audios = [Tone("level music"), Tone("menu music")];
        // 0.1 s at 8000 samples a second is 800 samples; a test that must still hear the click
        // needs a longer clip.
        f.Music.Onclick = Tone("click", 0.1f);

        f.List = new SceneObject("scene list").AddComponent<SceneDataHandler>();
        // Index follows the position in the given names, and a null list gives an empty array.
        f.List.scenesData = (sceneList ?? []).Select((n, i) => new SceneData { Index = i, SceneName = n }).ToArray();

        f.Registry = new SceneObject("activities").AddComponent<ActivityManager>();
        var entries = new List<ActivityData>();
        var activities = new List<Activity>();
        // i numbers the objects and event entries, while levels[i] is the level the entry stands
        // for. The two differ as soon as the caller passes anything but 0, 1, 2 and so on.
        for (int i = 0; i < levels.Length; i++)
        {
            var o = new SceneObject("activity " + i, f.Registry.Transform);
            var a = o.AddComponent<Activity>();
            var start = new SceneObject("start " + i, o.Transform);
            // Starts differ in place and heading so that a test can tell them apart: activity 2
            // starts at x = 20, turned 20 degrees about y.
            start.Transform.Position = new Vector3(i * 10, 0, 0);
            start.Transform.Rotation = Quaternion.Euler(0, i * 10, 0);
            a.PlayerInitPosition = start.Transform;
            a.OnInit = f.Record("init " + i);
            a.OnComplete = f.Record("complete " + i);
            a.OnFailed = f.Record("failed " + i);
            var timer = o.AddComponent<Timerr>();
            timer.timer_down = o.AddComponent<AudioSource>();
            timer.timer_end = Tone("warning");
            entries.Add(new ActivityData { LevelIndex = levels[i], m_Activity = a });
            activities.Add(a);
        }
        f.Registry.Activity = entries.ToArray();
        f.Activities = activities.ToArray();
        // Runs while the scene is still being built, so more can change fields before the first
        // step.
        more?.Invoke(f);
        return f;
    }

    /// <summary>
    /// Panels start hidden, so an active panel in a test was opened by the code under test.
    /// </summary>
    private static SceneObject Panel(string name, SceneObject parent)
    {
        var p = new SceneObject(name, parent.Transform);
        p.SetActive(false);
        return p;
    }
}
