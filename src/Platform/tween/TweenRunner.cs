namespace HazardRide.Platform.Tween;

using HazardRide.Platform.Core;

/// <summary>
/// The engine's tweens, stepped once a frame in the animation phase: game-time tweens by the
/// scaled frame time, real-time tweens by the unscaled one. Made on first use
/// (<c>engine.Service(e => new TweenRunner(e))</c>); tweens register themselves.
/// </summary>
public sealed class TweenRunner
{
    private readonly Engine engine;
    private readonly List<Tween> tweens = new();

    public TweenRunner(Engine engine)
    {
        this.engine = engine;
        engine.AddHook(FramePhase.Animation, Step);
    }

    /// <summary>The runner of the current engine.</summary>
    public static TweenRunner Current => Engine.Current.Service(e => new TweenRunner(e));

    /// <summary>Tweens waiting or playing.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in tweens) if (t.IsActive) n++;
            return n;
        }
    }

    internal void Add(Tween tween)
    {
        tweens.Add(tween);
        tween.registered = true;
    }

    /// <summary>Kills every tween bound to <paramref name="target"/>; the number killed.</summary>
    public int Kill(EngineObject target, bool complete = false)
    {
        int n = 0;
        // Completion callbacks may start new tweens: only the ones there now are looked at.
        for (int i = 0, count = tweens.Count; i < count; i++)
        {
            var t = tweens[i];
            if (t.IsActive && ReferenceEquals(t.Target, target)) { t.Kill(complete); n++; }
        }
        return n;
    }

    /// <summary>Kills every tween of this engine.</summary>
    public void KillAll(bool complete = false)
    {
        for (int i = 0, count = tweens.Count; i < count; i++) tweens[i].Kill(complete);
    }

    private void Step(float gameDelta)
    {
        float realDelta = engine.Time.UnscaledDeltaTime;
        long frame = engine.Time.FrameCount;
        // Tweens made during this frame (by a callback below, too) wait for the next one.
        for (int i = 0, count = tweens.Count; i < count; i++)
        {
            var t = tweens[i];
            if (t.CreatedFrame == frame) continue;
            try { t.Advance(t.RealTime ? realDelta : gameDelta); }
            catch (Exception ex)
            {
                t.Kill();
                engine.Log.Error($"Tween on {(t.Target is null ? "a value" : $"'{t.Target.Name}'")} failed and was killed: {ex.GetType().Name}: {ex.Message}");
            }
        }
        tweens.RemoveAll(static t =>
        {
            if (t.IsActive) return false;
            t.registered = false;
            return true;
        });
    }
}
