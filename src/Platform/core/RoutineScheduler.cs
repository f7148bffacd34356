namespace HazardRide.Platform.Core;

/// <summary>
/// Runs cooperative routines. A routine is an iterator; what it yields decides when it resumes:
/// <list type="bullet">
/// <item><c>null</c>: next frame.</item>
/// <item><see cref="WaitSeconds"/> / <see cref="WaitRealSeconds"/>: after game / real seconds (a 0-second wait resumes next frame, never at once).</item>
/// <item><see cref="WaitUntil"/>: when the condition holds.</item>
/// <item><see cref="WaitPhysicsStep"/>: in the next physics step.</item>
/// <item><see cref="Routine"/>, <see cref="AsyncOp"/>, <see cref="Task"/>: when it is done.</item>
/// <item>another iterator: runs it as a nested routine, then continues.</item>
/// </list>
/// A routine never resumes twice in one frame. It ends when its owner's object is deactivated or
/// destroyed; if one of its steps throws, it ends and the error is logged.
/// </summary>
internal sealed class RoutineScheduler(Engine engine)
{
    private readonly List<Routine> running = new();
    private int iterating;
    private bool hasDone;

    public int Count => running.Count;

    public Routine Start(Component owner, IEnumerator<object?> body)
    {
        var r = new Routine(owner);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            engine.Log.Error($"Routine '{body.GetType().Name}' couldn't be started because the object '{owner.Name}' is inactive!");
            r.IsDone = true;
            return r;
        }
        r.stack.Push(body);
        (owner.routines ??= new()).Add(r);
        running.Add(r);
        var outer = engine.Activity.Save();
        Advance(r);
        engine.Activity.Restore(outer);
        return r;
    }

    public void Stop(Routine r)
    {
        if (r.IsDone) return;
        Finish(r);
    }

    public void StopAll(Component owner)
    {
        if (owner.routines is null) return;
        foreach (var r in owner.routines.ToArray()) Finish(r);
        owner.routines.Clear();
    }

    private void Finish(Routine r)
    {
        r.IsDone = true;
        r.stack.Clear();
        r.wait = null;
        r.Owner.routines?.Remove(r);
        hasDone = true;
        if (iterating == 0) Sweep();
    }

    /// <summary>The frame's routine phase.</summary>
    public void RunFrame() => Run(physics: false);

    /// <summary>Resumes routines waiting for this physics step.</summary>
    public void RunPhysicsStep() => Run(physics: true);

    private void Run(bool physics)
    {
        iterating++;
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (r.IsDone) continue;
            if (physics != r.wait is WaitPhysicsStep) continue;
            if (physics ? r.stampStep == engine.Time.PhysicsStepCount : r.stampFrame == engine.Time.FrameCount) continue;
            if (Ready(r)) Advance(r);
        }
        iterating--;
        if (hasDone && iterating == 0) Sweep();
    }

    private bool Ready(Routine r) => r.wait switch
    {
        null => true,
        WaitSeconds => engine.Time.GameTimeExact >= r.resumeAt,
        WaitRealSeconds => engine.Time.RealTimeExact >= r.resumeAt,
        WaitUntil u => Check(r, u.Condition),
        WaitPhysicsStep => true,
        Routine other => other.IsDone,
        AsyncOp op => op.IsDone,
        Task t => t.IsCompleted,
        _ => true,
    };

    private bool Check(Routine r, Func<bool> condition)
    {
        try { return condition(); }
        catch (Exception ex) { engine.Log.Exception(r.Owner, "routine condition", ex); Finish(r); return false; }
    }

    private void Advance(Routine r)
    {
        engine.Activity.Enter("a routine", r.Owner);
        r.stampFrame = engine.Time.FrameCount;
        r.stampStep = engine.Time.PhysicsStepCount;
        while (!r.IsDone)
        {
            var top = r.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception ex)
            {
                engine.Log.Exception(r.Owner, "routine", ex);
                Finish(r);
                return;
            }
            // The step may have ended the routine itself: stopped it, or deactivated or destroyed its owner.
            if (r.IsDone) return;
            if (!more)
            {
                r.stack.Pop();
                if (r.stack.Count == 0) { Finish(r); return; }
                continue; // the outer iterator goes on at once
            }
            object? y = top.Current;
            if (y is IEnumerator<object?> nested) { r.stack.Push(nested); continue; }
            r.wait = y;
            r.resumeAt = y switch
            {
                WaitSeconds s => engine.Time.GameTimeExact + s.Seconds,
                WaitRealSeconds s => engine.Time.RealTimeExact + s.Seconds,
                _ => 0,
            };
            return;
        }
    }

    private void Sweep()
    {
        running.RemoveAll(static r => r.IsDone);
        hasDone = false;
    }
}
