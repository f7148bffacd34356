namespace HazardRide.Platform.Tween;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>
/// A running change of a value over time, stepped by the engine every frame in the animation
/// phase (after routines). The start value is read when the tween begins to play (after its
/// delay); it is first stepped in the frame after the one that made it. Game time by default
/// (held at time scale 0); <see cref="SetRealTime"/> switches to real time. A tween bound to an
/// engine object ends quietly, without its completion callback, once that object is destroyed.
/// Settings return the tween so they can be chained:
/// <c>t.MoveTo(p, 2f).SetEase(Ease.InOutSine).OnComplete(Done)</c>.
/// </summary>
public abstract class Tween
{
    /// <summary>The curve a tween uses unless told otherwise.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private enum Phase { Waiting, Playing, Completed, Killed }

    private Phase phase = Phase.Waiting;
    private Action? completed;
    private float delayLeft, elapsed;
    private int loopsDone;
    private readonly TweenRunner runner;
    /// <summary>Whether the runner's list holds this tween (kept by the runner).</summary>
    internal bool registered;

    private protected Tween(float duration, EngineObject? target)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "a tween lasts a finite, non-negative number of seconds");
        Duration = duration;
        Target = target;
        var engine = Engine.Current;
        CreatedFrame = engine.Time.FrameCount;
        runner = engine.Service(e => new TweenRunner(e));
        runner.Add(this);
    }

    /// <summary>Seconds one loop lasts.</summary>
    public float Duration { get; }

    /// <summary>The engine object the tween changes; null when it changes something else.</summary>
    public EngineObject? Target { get; }

    public Ease Ease { get; private set; } = DefaultEase;
    public float Delay { get; private set; }

    /// <summary>Times the tween plays; −1 repeats for ever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }

    /// <summary>True when the tween runs on real time, ignoring the time scale.</summary>
    public bool RealTime { get; private set; }

    /// <summary>True while waiting for its delay or playing; false once completed or killed.</summary>
    public bool IsActive => phase is Phase.Waiting or Phase.Playing;

    /// <summary>True once it played to its end (not when it was killed).</summary>
    public bool IsComplete => phase == Phase.Completed;

    /// <summary>Seconds played in the current loop.</summary>
    public float Elapsed => elapsed;

    internal long CreatedFrame { get; private set; }

    public Tween SetEase(Ease ease)
    {
        if (!Enum.IsDefined(ease)) throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown easing curve");
        Ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds before it starts (set it before the tween starts playing).</summary>
    public Tween SetDelay(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a delay is a finite, non-negative number of seconds");
        Delay = seconds;
        if (phase == Phase.Waiting) delayLeft = seconds;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times in all (1 = once, −1 = for ever). A tween of length 0 plays once whatever this says.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "loops is a positive count or -1 for ever");
        Loops = loops;
        LoopType = type;
        return this;
    }

    /// <summary>Runs on real time (unscaled frame time) instead of game time.</summary>
    public Tween SetRealTime(bool realTime = true)
    {
        RealTime = realTime;
        return this;
    }

    /// <summary>Adds a callback run once when the tween plays to its end (never when it is killed).</summary>
    public Tween OnComplete(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        completed += callback;
        return this;
    }

    /// <summary>
    /// Stops the tween where it is. With <paramref name="complete"/> it first jumps to its final
    /// value and runs its completion callback. Killing an ended tween does nothing.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (!complete) { phase = Phase.Killed; return; }
        if (!TargetAlive) { phase = Phase.Killed; return; }
        if (phase == Phase.Waiting) Capture();
        Finish();
    }

    /// <summary>
    /// Plays the tween again from its beginning, whether it is playing, completed or killed: it
    /// waits its delay, reads its start value anew and keeps its settings. Completion callbacks are
    /// used up when it completes, so add them again. A motion that repeats with a new start each
    /// time can so reuse one tween instead of making a new one for every pass.
    /// </summary>
    public Tween Restart()
    {
        phase = Phase.Waiting;
        delayLeft = Delay;
        elapsed = 0f;
        loopsDone = 0;
        // Like a new tween, it is first stepped in the frame after the one that restarted it.
        CreatedFrame = Engine.Current.Time.FrameCount;
        if (!registered) runner.Add(this);
        return this;
    }

    /// <summary>Reads the start value.</summary>
    private protected abstract void Capture();

    /// <summary>Writes the value at eased progress <paramref name="eased"/> (0 = start, 1 = end; may leave 0..1).</summary>
    private protected abstract void Apply(float eased);

    private bool TargetAlive => Target is null || EngineObject.IsAlive(Target);

    /// <summary>Moves the tween on by <paramref name="dt"/> seconds of its own clock; false once it has ended.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive) return false;
        if (!TargetAlive) { phase = Phase.Killed; return false; }
        if (phase == Phase.Waiting)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return true;
            dt = -delayLeft;
            delayLeft = 0f;
            phase = Phase.Playing;
            Capture();
        }
        if (Duration <= 0f) { Finish(); return false; }

        elapsed += dt;
        if (elapsed >= Duration)
        {
            // Counted, not looped over: a long frame may finish many short loops at once.
            double passed = Math.Floor(elapsed / (double)Duration);
            if (Loops != -1 && loopsDone + passed >= Loops) { Finish(); return false; }
            // Endless loops only need to know whether they are going forth or back.
            loopsDone = Loops == -1 ? (int)((loopsDone + passed) % 2) : loopsDone + (int)passed;
            elapsed = (float)(elapsed - passed * Duration);
            if (!(elapsed >= 0f && elapsed < Duration)) elapsed = 0f;
        }
        Apply(Easing.Evaluate(Ease, LoopProgress(loopsDone, elapsed / Duration)));
        return true;
    }

    private float LoopProgress(int loop, float t) => LoopType == LoopType.Yoyo && loop % 2 == 1 ? 1f - t : t;

    private void Finish()
    {
        int last = Loops == -1 || Duration <= 0f ? 0 : Loops - 1;
        Apply(Easing.Evaluate(Ease, LoopProgress(last, 1f)));
        elapsed = Duration;
        phase = Phase.Completed;
        var callback = completed;
        completed = null;
        if (callback is null) return;
        try { callback(); }
        catch (Exception ex) { Engine.Current.Log.Error($"Tween completion callback failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}"); }
    }

    // ---- factories ----

    /// <summary>Tweens any value from what <paramref name="getter"/> reads at the start to <paramref name="end"/>.</summary>
    /// <param name="getter">Reads the value (once, when the tween starts playing).</param>
    /// <param name="setter">Writes the value every frame.</param>
    /// <param name="end">The value at the end.</param>
    /// <param name="interpolate">(start, end, eased progress) → value; called with progress outside 0..1 by overshooting curves.</param>
    /// <param name="duration">Seconds one loop lasts.</param>
    /// <param name="target">The engine object the value belongs to: the tween ends quietly when it is destroyed.</param>
    public static Tween To<T>(Func<T> getter, Action<T> setter, T end, Func<T, T, float, T> interpolate, float duration, EngineObject? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(interpolate);
        return new ValueTween<T>(getter, setter, end, interpolate, duration, target);
    }

    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration, EngineObject? target = null)
    {
        if (!float.IsFinite(end)) throw new ArgumentException($"tween end value {end} is not finite", nameof(end));
        return To(getter, setter, end, Maths.LerpUnclamped, duration, target);
    }

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, EngineObject? target = null)
    {
        if (!end.IsFinite) throw new ArgumentException($"tween end value {end} is not finite", nameof(end));
        return To(getter, setter, end, Vector3.LerpUnclamped, duration, target);
    }

    private sealed class ValueTween<T>(Func<T> getter, Action<T> setter, T end, Func<T, T, float, T> interpolate, float duration, EngineObject? target)
        : Tween(duration, target)
    {
        private T start = default!;
        private protected override void Capture() => start = getter();
        private protected override void Apply(float eased) => setter(interpolate(start, end, eased));
    }
}
