namespace HazardRide.Platform.Core;

/// <summary>Handle of a running timed routine. Yield it from another routine to wait for it.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator<object?>> stack = new();
    internal object? wait;
    internal double resumeAt;
    internal long stampFrame = -1, stampStep = -1;

    internal Routine(Component owner) => Owner = owner;

    public Component Owner { get; }

    /// <summary>True once the routine ran to its end, threw, or was stopped.</summary>
    public bool IsDone { get; internal set; }
}

/// <summary>Wait this many seconds of game time (held while the time scale is 0).</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait until the condition holds (checked once a frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Wait for the next physics step; the routine resumes inside it, after the per-step callbacks.</summary>
public sealed class WaitPhysicsStep
{
    public static readonly WaitPhysicsStep Instance = new();
    private WaitPhysicsStep() { }
}

/// <summary>An operation that finishes in a later frame (scene loads, downloads).</summary>
public class AsyncOp
{
    private Action<AsyncOp>? completed;

    public bool IsDone { get; private set; }
    public float Progress { get; set; }

    /// <summary>Called once when the operation finishes; at once when it already has.</summary>
    public event Action<AsyncOp> Completed
    {
        add { if (IsDone) value(this); else completed += value; }
        remove => completed -= value;
    }

    public void Finish()
    {
        if (IsDone) return;
        IsDone = true;
        Progress = 1f;
        var c = completed;
        completed = null;
        c?.Invoke(this);
    }
}
