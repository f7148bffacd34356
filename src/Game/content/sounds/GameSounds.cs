namespace HazardRide.Game.Content.Sounds;

using HazardRide.Platform.Audio;

/// <summary>
/// The game's sounds and music, synthesised in code so the game ships no sound files. Each is
/// rendered on first use and shared afterwards: a clip is immutable and the same on every run, so
/// one copy serves every engine of the process and there is nothing to reset between them.
/// Everything is rendered at the mixer's rate, so at pitch 1 it plays without resampling.
/// </summary>
public static class GameSounds
{
    private static readonly Lazy<AudioClip> levelComplete = new(Effects.LevelComplete);
    private static readonly Lazy<AudioClip> levelFailed = new(Effects.LevelFailed);
    private static readonly Lazy<AudioClip> checkpoint = new(Effects.Checkpoint);
    private static readonly Lazy<AudioClip> warning = new(Effects.Warning);
    private static readonly Lazy<AudioClip> click = new(Effects.Click);
    private static readonly Lazy<AudioClip> rolling = new(Effects.Rolling);
    private static readonly Lazy<AudioClip> freewheel = new(Effects.Freewheel);
    private static readonly Lazy<AudioClip> chain = new(Effects.Chain);
    private static readonly Lazy<AudioClip> skid = new(Effects.Skid);
    private static readonly Lazy<AudioClip> wind = new(Effects.Wind);
    private static readonly Lazy<AudioClip> landing = new(Effects.Landing);
    private static readonly Lazy<AudioClip[]> crashes = new(Effects.Crashes);
    private static readonly Lazy<AudioClip> levelMusic = new(Music.Level);
    private static readonly Lazy<AudioClip> menuMusic = new(Music.Menu);
    private static readonly Lazy<AudioClip> canyonMusic = new(Music.Canyon);
    private static readonly Lazy<AudioClip> yardMusic = new(Music.Yard);

    /// <summary>
    /// Renders every sound not made yet, side by side on the thread pool: one short wait when the
    /// first scene is built instead of a hitch at each first use (the two music tracks take the longest).
    /// </summary>
    public static void RenderAll()
    {
        Action[] all =
        [
            () => _ = levelMusic.Value, () => _ = menuMusic.Value, () => _ = crashes.Value,
            () => _ = levelComplete.Value, () => _ = levelFailed.Value, () => _ = checkpoint.Value, () => _ = warning.Value,
            () => _ = click.Value, () => _ = rolling.Value, () => _ = freewheel.Value, () => _ = chain.Value,
            () => _ = skid.Value, () => _ = wind.Value, () => _ = landing.Value,
        ];
        Parallel.Invoke(all);
    }

    /// <summary>Level complete: a rising major arpeggio with a bell on top.</summary>
    public static AudioClip LevelComplete() => levelComplete.Value;
    /// <summary>Level failed: three falling notes that sag in pitch.</summary>
    public static AudioClip LevelFailed() => levelFailed.Value;
    /// <summary>Checkpoint: a bright two-note chime.</summary>
    public static AudioClip Checkpoint() => checkpoint.Value;
    /// <summary>Timer warning: three short beeps.</summary>
    public static AudioClip Warning() => warning.Value;
    /// <summary>Button click: a short soft tick, faded to silence.</summary>
    public static AudioClip Click() => click.Value;

    /// <summary>Tyres rolling on dirt (a loop, pitched with speed).</summary>
    public static AudioClip Rolling() => rolling.Value;
    /// <summary>The freewheel ticking, 48 ticks a second at pitch 1 (a loop).</summary>
    public static AudioClip Freewheel() => freewheel.Value;
    /// <summary>The chain under pedalling (a loop).</summary>
    public static AudioClip Chain() => chain.Value;
    /// <summary>A tyre skidding (a loop).</summary>
    public static AudioClip Skid() => skid.Value;
    /// <summary>Wind rushing past (a loop).</summary>
    public static AudioClip Wind() => wind.Value;
    /// <summary>The thump of landing.</summary>
    public static AudioClip Landing() => landing.Value;
    /// <summary>The rider's crash sounds, three of them to pick from; a new array each call, the clips shared.</summary>
    public static AudioClip[] Crashes() => [.. crashes.Value];

    /// <summary>Level music (track 0): 24 bars at 126 beats a minute, with a breakdown and two tunes.</summary>
    public static AudioClip LevelMusic() => levelMusic.Value;
    /// <summary>Menu music (track 1): 16 relaxed bars at 96 beats a minute.</summary>
    public static AudioClip MenuMusic() => menuMusic.Value;

    /// <summary>The canyon's level music: A minor, a plucked riff and a whistled tune.</summary>
    public static AudioClip CanyonMusic() => canyonMusic.Value;
    /// <summary>The dusk yard's level music: D minor, a pulsing bass and four on the floor.</summary>
    public static AudioClip YardMusic() => yardMusic.Value;

    /// <summary>
    /// Renders the worlds' level music on a worker thread, so that no level scene waits for it the
    /// first time it is built (the clips are shared and each is rendered once).
    /// </summary>
    public static void RenderWorldMusicAhead() => Task.Run(() => { _ = canyonMusic.Value; _ = yardMusic.Value; });
}
