/*
 * Rides the test bicycle and checks which of its sounds can be heard. The sound component works
 * out a target volume for each loop from the state of the ride, and the looping audio sources
 * follow those targets over the next frames. The tests therefore hold or release keys, let some
 * time pass, and then read the targets, the sources or both. Landings are counted apart from the
 * loops, with the strength of the last impact.
 */
namespace HazardRide.Game.Tests.Sounds;

using HazardRide.Game.Bicycle;
using HazardRide.Game.Content.Bicycle;
using HazardRide.Game.Tests.Bicycle;
using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;
using HazardRide.Platform.Input;
using HazardRide.Platform.Mathematics;

public class RideSoundsTests : BikeTest
{
    private RideSounds Sounds => Bike.GetComponent<RideSounds>()!;

    /// <summary>The bicycle's loop sources in the order the component adds them: rolling, freewheel, chain, skid, wind.</summary>
    private AudioSource[] Loops => Bike.GetComponents<AudioSource>().Where(s => s.Loop).ToArray();

    [Fact]
    public void Pedalling_coasting_and_braking_each_sound_their_part()
    {
        LoadTrack();
        Seconds(1f);
        var still = Sounds.Targets;
        Assert.True(new[] { still.Rolling, still.Freewheel, still.Chain, still.Skid, still.Wind }.All(v => v < 0.01f), $"standing: {still}");
        Assert.All(Loops, s => Assert.True(s.Volume < 0.01f));
        Assert.Equal(5, Loops.Length);
        // The loops keep playing while silent; quiet is a matter of volume, not of stopping the
        // source.
        Assert.All(Loops, s => Assert.True(s.IsPlaying));

        Keys.Hold(KeyCode.UpArrow);
        Seconds(3f);
        var pedal = Sounds.Targets;
        Assert.True(pedal.Rolling > 0.05f && pedal.Chain > 0.05f, $"pedalling at {Speed:F1} m/s: {pedal}");
        Assert.Equal(0f, pedal.Freewheel);
        Assert.Equal(0f, pedal.Skid);
        Assert.Equal(pedal.Chain, Loops[2].Volume, 0.01f);           // the source has caught up

        Keys.Release(KeyCode.UpArrow);
        // Short enough that the bicycle still rolls fast, so the rolling and freewheel sounds are
        // both present.
        Seconds(0.3f);
        var coast = Sounds.Targets;
        // Kept from before the brake, as the measure for the slower wheel further down.
        float fast = Loops[1].Pitch;
        Assert.True(coast.Freewheel > 0.05f && coast.Chain == 0f && coast.Rolling > 0.05f, $"coasting: {coast}");

        Keys.Hold(KeyCode.DownArrow);
        Seconds(0.3f);
        Assert.True(Sounds.Targets.Skid > 0.05f, $"braking at {Speed:F1} m/s: {Sounds.Targets}");
        Keys.Release(KeyCode.DownArrow);
        Seconds(0.6f);
        Assert.True(Loops[1].Pitch < fast, "the freewheel slows with the wheel");
        Assert.Equal(0, Sounds.Landings);                                // neither the drop at the start nor riding is a landing
    }

    [Fact]
    public void A_jump_lands_with_a_thump_as_hard_as_the_fall_and_the_air_is_windy()
    {
        LoadTrack(() => BikeTestTrack.Ramp("Kicker", new Vector3(0f, 0f, 25f), 25f, 1.2f, 4f));
        Keys.Hold(KeyCode.UpArrow);
        Keys.Hold(KeyCode.LeftShift);
        float wind = 0f;
        // The condition is tested again and again as the ride goes on, so it also collects the
        // loudest wind on the way. If no landing comes within 12 s the result is not finite, which
        // the next assert reports.
        float landed = SecondsUntil(() =>
        {
            wind = MathF.Max(wind, Sounds.Targets.Wind);
            return Sounds.Landings > 0;
        }, 12f);
        Assert.True(float.IsFinite(landed), $"no landing heard; the bicycle is at {Position}");
        // Zero would mean a landing without force; 1 is the upper bound the test allows.
        Assert.InRange(Sounds.LastImpact, 0.05f, 1f);
        Assert.True(wind > 0.02f, $"wind {wind}");
        AssertRidingIntact();
    }

    [Fact]
    public void Everything_goes_quiet_when_paused_or_thrown_off()
    {
        LoadTrack();
        Keys.Hold(KeyCode.UpArrow);
        Seconds(3f);
        Assert.Contains(Loops, s => s.Volume > 0.05f);

        Time.TimeScale = 0f;
        Seconds(0.5f);                                                  // real time still runs
        Assert.All(Loops, s => Assert.True(s.Volume < 0.01f, $"{s.Clip!.Name} at {s.Volume} while paused"));
        Time.TimeScale = 1f;
        Seconds(0.5f);
        // The loops must come back after the pause. Without this check, the silence further down
        // could be left over from the pause and not caused by the crash.
        Assert.Contains(Loops, s => s.Volume > 0.05f);

        // The flag is set directly, so the test needs no real collision.
        Status.dislodged = true;
        Seconds(0.5f);
        Assert.All(Loops, s => Assert.True(s.Volume < 0.01f, $"{s.Clip!.Name} at {s.Volume} after the crash"));
    }

    [Fact]
    public void The_rider_has_crash_sounds_to_die_with()
    {
        LoadTrack();
        var clips = Controller.mobileControls.Player_Die_audio_clips!;
        Assert.Equal(3, clips.Length);
        // Three separate clips, not one clip listed three times.
        Assert.Equal(3, clips.Distinct().Count());
        Assert.All(clips, c => Assert.InRange(c.Length, 0.8f, 2f));
    }
}
