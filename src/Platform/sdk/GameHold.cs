namespace HazardRide.Platform.Sdk;

using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;

/// <summary>
/// Holds the game while something covers it, as a phone holds an app behind a full-screen ad or a
/// system dialog: the frames run at the lowest time scale any holder asks for (0: stopped, see
/// <see cref="EngineTime.HoldScale"/>) and, while any holder wants it, the sound is paused.
/// Holders come and go in any order, one over another; when the last one lets go the game runs
/// at its own time scale again (the one it set, also one set meanwhile) and its sound is as it was.
/// </summary>
public sealed class GameHold
{
    private readonly Engine engine;
    private readonly List<Entry> holders = new();
    private bool soundHeld, soundWasPaused;

    private GameHold(Engine engine) => this.engine = engine;

    /// <summary>The hold of an engine, made on first use.</summary>
    public static GameHold Of(Engine engine) => engine.Service(static e => new GameHold(e));

    /// <summary>The hold of the current engine.</summary>
    public static GameHold Current => Of(Engine.Current);

    /// <summary>True while anything holds the game.</summary>
    public bool IsHeld => holders.Count > 0;

    /// <summary>Whether <paramref name="holder"/> holds the game now.</summary>
    public bool IsHeldBy(object holder) => holders.Exists(h => ReferenceEquals(h.Holder, holder));

    /// <summary>
    /// Holds the game for <paramref name="holder"/> at most at <paramref name="timeScale"/>, with
    /// the sound paused when <paramref name="pauseSound"/>. Holding again with the same holder
    /// changes its terms; it still takes one <see cref="Release"/>.
    /// </summary>
    public void Hold(object holder, float timeScale = 0f, bool pauseSound = true)
    {
        ArgumentNullException.ThrowIfNull(holder);
        if (!float.IsFinite(timeScale) || timeScale < 0f) throw new ArgumentOutOfRangeException(nameof(timeScale), timeScale, "must be finite and not negative");
        holders.RemoveAll(h => ReferenceEquals(h.Holder, holder));
        holders.Add(new Entry(holder, timeScale, pauseSound));
        Apply();
    }

    /// <summary>Lets go of the game for <paramref name="holder"/>; nothing when it holds nothing.</summary>
    public void Release(object holder)
    {
        if (holders.RemoveAll(h => ReferenceEquals(h.Holder, holder)) > 0) Apply();
    }

    private void Apply()
    {
        float scale = float.PositiveInfinity;
        bool sound = false;
        foreach (var h in holders)
        {
            scale = MathF.Min(scale, h.Scale);
            sound |= h.PauseSound;
        }
        engine.Time.HoldScale = scale;

        var mixer = AudioMixer.Of(engine);
        if (sound && !soundHeld)
        {
            soundWasPaused = mixer.Paused;
            mixer.Paused = true;
        }
        else if (!sound && soundHeld) mixer.Paused = soundWasPaused;
        soundHeld = sound;
    }

    private readonly record struct Entry(object Holder, float Scale, bool PauseSound);
}
