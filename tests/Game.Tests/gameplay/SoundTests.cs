/*
 * Builds the game's sounds from code and measures their samples, so a silent, clipped or wrongly
 * sized clip fails without anyone listening. Sounds gives a name and a length range, and Make
 * turns the name into a clip.
 */
namespace HazardRide.Game.Tests.Gameplay;

using HazardRide.Game.Content.Sounds;
using HazardRide.Platform.Audio;

public class SoundTests
{
    public static TheoryData<string, float, float> Sounds => new()
    {
        { "complete", 1f, 2f },
        { "failed", 1f, 2f },
        { "checkpoint", 0.4f, 1f },
        { "warning", 0.5f, 1f },
        { "click", 0.03f, 0.15f },
        { "level music", 6f, 20f },
        { "menu music", 6f, 20f },
    };

    /// <summary>
    /// Names without an arm of their own give the menu music, so a new row in Sounds needs an arm
    /// here too.
    /// </summary>
    private static AudioClip Make(string which) => which switch
    {
        "complete" => GameSounds.LevelComplete(),
        "failed" => GameSounds.LevelFailed(),
        "checkpoint" => GameSounds.Checkpoint(),
        "warning" => GameSounds.Warning(),
        "click" => GameSounds.Click(),
        "level music" => GameSounds.LevelMusic(),
        _ => GameSounds.MenuMusic(),
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Every_sound_is_audible_unclipped_and_of_its_length(string which, float minSeconds, float maxSeconds)
    {
        var clip = Make(which);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        float peak = 0f;
        double energy = 0;
        foreach (float s in clip.Samples) { peak = MathF.Max(peak, MathF.Abs(s)); energy += s * s; }
        // The peak bounds loudness at one instant; the root mean square below also rejects a clip
        // that is silent but for a single spike.
        Assert.InRange(peak, 0.3f, 0.95f);
        Assert.True(Math.Sqrt(energy / clip.Samples.Length) > 0.02, "too quiet");
    }
}
