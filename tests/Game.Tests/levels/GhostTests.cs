/*
 * Plays whole levels with the automated rider and checks the ghost file that a best ride leaves
 * behind. Open loads a level from the preferences, RideToTheEnd finishes it and returns a position
 * for each second, and Restart begins the next attempt, where a GhostRider should appear or stay
 * away. The preferences are kept on disk because the recording lies beside them and has to outlast
 * a scene reload. The tests cover following the best ride, leaving it untouched, switching it off
 * and dropping a file that does not load.
 */
namespace HazardRide.Game.Tests.Levels;

using HazardRide.Game.Bicycle;
using HazardRide.Game.Content;
using HazardRide.Game.Content.Autopilot;
using HazardRide.Game.Content.Level;
using HazardRide.Game.Frontend;
using HazardRide.Game.Gameplay;
using HazardRide.Game.Tests;
using HazardRide.Platform.Core;
using HazardRide.Platform.Graphics;
using HazardRide.Platform.Input;
using HazardRide.Platform.Mathematics;

/// <summary>The ghost: a level's best ride kept beside the preferences and ridden again, see-through, on the next attempt.</summary>
public class GhostTests() : GameTest(persistPreferences: true)
{
    private void Open(int level)
    {
        InputState.For(Engine).Backend = new ScriptedInput();
        GameScenes.Register(Engine);
        // The level number goes into the preferences as well as into the choice of scene, and has
        // to be there before the scene loads.
        Prefs.SetInt("Activity", level);
        Engine.Scenes.LoadNow(GameScenes.SceneOfLevel(level));
        Assert.True(Run.StepUntil(() => ActivityManager.Instance.CurrentActivity is not null, 10));
        Run.Step(2);      // the start-up list, which starts the ghost
    }

    /// <summary>Rides the level with the automated rider to its end, noting where the bicycle was every second.</summary>
    private List<Vector3> RideToTheEnd()
    {
        AutoRider.Attach();
        var bike = GameManager.Instance.Player.Transform;
        var ui = UIManager.Instance;
        var start = ActivityManager.Instance.CurrentActivity.StartedAt;
        var track = new List<Vector3>();
        Assert.True(Run.StepUntil(() =>
        {
            // The list's length is the next second to note, so track[5] is the position in the
            // first frame at or after 5 s. That lets a later ride be compared by index.
            if (Time.GameTime - start >= track.Count) track.Add(bike.Position);
            return ui.HasResult;
        }, 60 * 60));
        Assert.Equal(LevelResult.Completed, ui.Result);
        return track;
    }

    /// <summary>
    /// Waits for a different hub and not just for an activity, because the old scene's hub and
    /// activity are still there right after the call and would end the wait at once.
    /// </summary>
    private void Restart()
    {
        var hub = GameManager.Instance;
        UIManager.Instance.Restart();
        Assert.True(Run.StepUntil(() => GameManager.Instance != hub && ActivityManager.Instance.CurrentActivity is not null, 60 * 5));
        Run.Step(2);
    }

    [Fact]
    public void A_new_best_is_kept_as_a_ride_recording_and_the_next_attempt_rides_beside_it_see_through()
    {
        Open(0);
        Assert.Null(Scenes.FindFirst<GhostRider>());                     // no best ride yet
        var first = RideToTheEnd();
        string file = Ghost.PathOf(0);
        Assert.True(File.Exists(file));
        // Loading the file through the game's own reader shows that it is a complete recording,
        // not just that something was written.
        var kept = RideRecordingFile.Load(file);
        Assert.Equal(0, kept.Level);
        Assert.Equal(Levels.All[0].World.LevelScene, kept.Scene);
        Assert.Equal(Ghost.SampleFrames, kept.Samples.frameIncrement);

        Restart();
        AutoRider.Attach();
        var ghost = Scenes.FindFirst<GhostRider>()!;
        var body = ghost.Transform;
        var start = ActivityManager.Instance.CurrentActivity.StartedAt;
        // Every second of the new ride the ghost is where the best ride was at that second.
        for (int second = 1; second < first.Count - 1; second++)
        {
            Assert.True(Run.StepUntil(() => Time.GameTime - start >= second, 120));
            Assert.True((body.Position - first[second]).magnitude < 0.5f, $"at {second} s the ghost is at {body.Position}, the best ride was at {first[second]}");
        }
        // Fetched while the ghost is still riding, so the same parts can be checked again after
        // its ride is over.
        var parts = ghost.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(parts);
        Assert.All(parts, r => Assert.True(r.Material!.Color.a < 0.5f && !r.CastShadows, "the ghost is see-through and throws no shadow"));
        Assert.All(ghost.GetComponentsInChildren<HazardRide.Platform.Physics.Collider>(), c => Assert.Fail("the ghost touches nothing"));
        Assert.True(Run.StepUntil(() => UIManager.Instance.HasResult, 60 * 30));
        // Gives the ghost another 60 frames after the result to finish its recording and
        // disappear.
        Run.Step(60);
        Assert.False(parts[0].SceneObject.ActiveInHierarchy);            // its ride is over: gone
    }

    [Fact]
    public void A_ride_that_is_no_new_best_leaves_the_ghost_as_it_was_and_a_player_who_turned_it_off_sees_none()
    {
        Open(0);
        RideToTheEnd();
        string file = Ghost.PathOf(0);
        // Time and bytes are both kept, since a rewrite with identical content would show only in
        // the time.
        var written = File.GetLastWriteTimeUtc(file);
        byte[] bytes = File.ReadAllBytes(file);
        Prefs.SetInt(LevelRecords.BestTimeKey(0), 20_000);                // a best that the next ride cannot beat
        Restart();
        Assert.NotNull(Scenes.FindFirst<GhostRider>());
        RideToTheEnd();
        Assert.Equal(bytes, File.ReadAllBytes(file));
        Assert.Equal(written, File.GetLastWriteTimeUtc(file));

        // Set before the restart, because the ghost is started, or not, while the new attempt
        // loads.
        PlayerOptions.Ghost = false;
        Restart();
        Assert.Null(Scenes.FindFirst<GhostRider>());
        Assert.True(File.Exists(file));                                   // turned off, not thrown away
    }

    /// <summary>
    /// Each row is put in level 0's place. The first two are not valid JSON; the others parse, but
    /// hold a ride of level 3, a single sample, or version 9 with no samples.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles() => new()
    {
        { "not a recording", "this is not JSON" },
        { "cut short", """{"format":"HazardRide.RideRecording","version":1,"frameIncrement":3,"scene":"Valley","level":0,"samples":[{"p":[1,""" },
        { "another level's ride", """{"format":"HazardRide.RideRecording","version":1,"frameIncrement":3,"scene":"Valley","level":3,"samples":[{"p":[0,0,0],"r":[0,0,0,1],"h":0,"v":0,"sprint":false,"hop":0},{"p":[0,0,1],"r":[0,0,0,1],"h":0,"v":0,"sprint":false,"hop":0}]}""" },
        { "one sample", """{"format":"HazardRide.RideRecording","version":1,"frameIncrement":3,"scene":"Valley","level":0,"samples":[{"p":[0,0,0],"r":[0,0,0,1],"h":0,"v":0,"sprint":false,"hop":0}]}""" },
        { "a later version", """{"format":"HazardRide.RideRecording","version":9,"frameIncrement":3,"samples":[]}""" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_best_ride_that_no_longer_loads_is_dropped_with_a_log_line_and_the_level_plays_on(string why, string content)
    {
        string file = Ghost.PathOf(0);
        // The broken file has to be in place before the level opens, and its folder may not exist
        // yet.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, content);
        Open(0);
        Assert.Null(Scenes.FindFirst<GhostRider>());
        Assert.False(File.Exists(file), $"{why}: the file is still there");
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("The best ride of level 0 is dropped"));
        // A broken ghost may cost a warning but no error, as the level itself is unaffected.
        Assert.DoesNotContain(Logs.Lines, l => l.Level == LogLevel.Error);
        // The level is ridden and a new best ride takes the broken one's place.
        RideToTheEnd();
        // The file was gone after loading, so one that reads back as level 0 can only come from
        // the ride just finished.
        Assert.Equal(0, RideRecordingFile.Load(file).Level);
    }
}
