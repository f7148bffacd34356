namespace HazardRide.Game.Tests.Bicycle;

using Xunit.Abstractions;
using HazardRide.Game.Bicycle;
using HazardRide.Game.Content.Bicycle;
using HazardRide.Game.Content.Level;
using HazardRide.Game.Content;
using HazardRide.Game.Gameplay;
using HazardRide.Game.Tests;
using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;
using HazardRide.Platform.Input;
using HazardRide.Platform.Mathematics;

/// <summary>A crash in the game's level: sprinting into a wall across the track.</summary>
public sealed class LevelCrashTests(ITestOutputHelper output) : GameTest
{
    private readonly ScriptedInput keys = new();
    private const float Frame = 1f / 60f;

    [Fact]
    public void Sprinting_into_a_wall_throws_the_rider_into_a_ragdoll_that_stays_whole_comes_to_rest_and_fails_the_level_after_4_s()
    {
        InputState.For(Engine).Backend = keys;
        GameScenes.Register(Engine);
        Prefs.SetInt("Activity", 1);
        Engine.Scenes.LoadNow(GameScenes.SceneOfLevel(1));
        Assert.True(Run.StepUntil(() => ActivityManager.Instance.CurrentActivity is not null, 10));
        var hub = GameManager.Instance;
        var bike = hub.Player.Transform;
        var status = hub.Player.GetComponent<BicycleStatus>()!;
        var ui = UIManager.Instance;
        // Across the ramp of the second level's first hump: the bicycle meets it nose up, frame first.
        var track = Levels.All[1].Track;
        float wallS = Levels.All[1].Jumps[0].S + 5f;
        BikeTestTrack.Block("Wall", track.At(wallS).Beside(0f, 1.5f), new Vector3(2f * Track.HalfWidth, 3f, 0.5f), rotation: track.At(wallS).Rotation);

        keys.Hold(KeyCode.UpArrow);
        keys.Hold(KeyCode.LeftShift);
        float fastest = 0f;
        Assert.True(Run.StepUntil(() =>
        {
            fastest = MathF.Max(fastest, hub.Player.GetComponent<BicycleController>()!.rb.Velocity.magnitude);
            return status.dislodged;
        }, 60 * 20), $"no crash; the bicycle is at {bike.Position}");
        Assert.True(fastest > 8f, $"the crash should come at speed, the bicycle reached {fastest:F1} m/s");
        Assert.True(track.Locate(bike.Position).S < wallS, "the bicycle went through the wall");

        float born = Time.GameTime;          // the frame that made the copy ends; its first frame starts
        int voices = AudioMixer.Of(Engine).ActiveVoiceCount;
        Run.Step(2, Frame);
        Assert.True(AudioMixer.Of(Engine).ActiveVoiceCount > voices, "a death sound should start");
        var ragdoll = status.instantiatedRagdoll!;
        Assert.False(ui.Game_Controls.ActiveSelf);
        Assert.Equal(1, Logs.Count("Level Failed"));
        Assert.Equal(ragdoll.Transform.Find(RiderFigure.Hips), hub.bicycle_camera.GetComponent<BicycleCamera>()!.target);

        var watch = new RagdollWatch(ragdoll, groundUnderneath: true);
        Assert.True(Run.StepUntil(() => { watch.Sample(Frame); return ui.MissionFailedPanel.ActiveSelf; }, 60 * 6));
        Assert.InRange(Time.GameTime - born, 4f - 1e-3f, 4f + Frame + 1e-3f);
        for (int i = 0; i < 60 * 6; i++) { Run.Step(1, Frame); watch.Sample(Frame); }
        output.WriteLine($"crash after reaching {fastest:F1} m/s: {watch}");
        // Wedged between the wall and the ground a joint may give a little for a moment; the torso and
        // the pelvis overlap by 0.2 m, so a gap of this size never shows.
        Assert.True(watch.MaxStretch < 0.12f, watch.ToString());
        Assert.True(watch.MaxSpeed < 30f, watch.ToString());
        Assert.True(watch.LowestOrigin > -0.1f, watch.ToString());
        // Slumped against the wall on the hump's slope it settles last of all the crashes tested.
        Assert.True(watch.RestAfter < 7f, watch.ToString());
        Assert.DoesNotContain(Logs.Lines, l => l.Level == LogLevel.Error);
    }
}
