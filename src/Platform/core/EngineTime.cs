namespace HazardRide.Platform.Core;

/// <summary>Per-engine time state. Read it through <see cref="Time"/>.</summary>
public sealed class EngineTime
{
    private float timeScale = 1f;
    private float holdScale = float.PositiveInfinity;
    private float fixedDeltaTime = 0.02f;
    private float maximumDeltaTime = 1f / 3f;

    /// <summary>Scaled frame time (the physics step length inside a physics step).</summary>
    public float DeltaTime => InPhysicsStep ? fixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public double GameTimeExact { get; internal set; }
    public double RealTimeExact { get; internal set; }
    public float GameTime => (float)GameTimeExact;
    public float RealTime => (float)RealTimeExact;

    /// <summary>Frames started since the engine began; the first frame is number 0.</summary>
    public long FrameCount { get; internal set; } = -1;
    public long PhysicsStepCount { get; internal set; }
    public bool InPhysicsStep { get; internal set; }

    /// <summary>
    /// Time scale: 0 holds game time and physics; any finite value ≥ 0 is accepted. Reading gives
    /// the scale the frames run at: the game's own (<see cref="OwnTimeScale"/>), lowered to
    /// <see cref="HoldScale"/> while something holds the game. Writing sets the game's own, which
    /// counts again once the hold ends, so a pause or a resume asked for under a hold is kept.
    /// </summary>
    public float TimeScale
    {
        get => MathF.Min(timeScale, holdScale);
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be finite and not negative");
            timeScale = value;
        }
    }

    /// <summary>The time scale the game itself last set, whatever holds it now.</summary>
    public float OwnTimeScale => timeScale;

    /// <summary>
    /// The most the frames may run at while something covers the game (a full-screen ad, a system
    /// dialog), as a phone holds an app behind one; positive infinity while nothing does.
    /// </summary>
    public float HoldScale
    {
        get => holdScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "a hold's time scale must be 0 or more");
            holdScale = value;
        }
    }

    /// <summary>Physics step length in seconds.</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "physics step must be positive");
            fixedDeltaTime = value;
        }
    }

    /// <summary>A longer frame is counted as this long, so a stall never floods the physics.</summary>
    public float MaximumDeltaTime
    {
        get => maximumDeltaTime;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "maximum frame time must be positive");
            maximumDeltaTime = value;
        }
    }
}

/// <summary>Time of the current engine, as game code reads it.</summary>
public static class Time
{
    private static EngineTime T => Engine.Current.Time;
    public static float DeltaTime => T.DeltaTime;
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => T.FixedDeltaTime; set => T.FixedDeltaTime = value; }
    public static float TimeScale { get => T.TimeScale; set => T.TimeScale = value; }
    /// <summary>The time scale the game itself last set, also while something holds the game at a lower one.</summary>
    public static float OwnTimeScale => T.OwnTimeScale;
    public static float MaximumDeltaTime { get => T.MaximumDeltaTime; set => T.MaximumDeltaTime = value; }
    /// <summary>Scaled seconds since start.</summary>
    public static float GameTime => T.GameTime;
    /// <summary>Unscaled seconds since start.</summary>
    public static float RealTime => T.RealTime;
    public static long FrameCount => T.FrameCount;
    public static bool InPhysicsStep => T.InPhysicsStep;
}

/// <summary>Where the engine loop reads the passing of time from.</summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary start; never decreases.</summary>
    double Now { get; }
}

/// <summary>A clock that moves only when told: tests and fixed-step captures.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }
    public void Advance(double seconds)
    {
        if (!(seconds >= 0) || double.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds));
        Now += seconds;
    }
}
