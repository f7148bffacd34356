namespace HazardRide.Platform.Core;

/// <summary>
/// What the main thread is busy with right now: the part of the frame and, inside a component's
/// step or routine, which component. The engine notes it as it goes (two field stores a step); a
/// watchdog on another thread reads it to say where a stalled frame is stuck.
/// </summary>
public sealed class MainThreadActivity
{
    private volatile string step = "starting up";
    private volatile Component? component;
    private long frame = -1;

    /// <summary>The main thread starts <paramref name="what"/>, outside any component.</summary>
    public void Enter(string what)
    {
        component = null;
        step = what;
    }

    internal void Enter(string what, Component c)
    {
        component = c;
        step = what;
    }

    /// <summary>Where the thread is now, to go back to when a nested step returns.</summary>
    internal (string Step, Component? Component) Save() => (step, component);

    internal void Restore((string Step, Component? Component) mark)
    {
        component = mark.Component;
        step = mark.Step;
    }

    internal void BeginFrame(long number)
    {
        Interlocked.Exchange(ref frame, number);
        Enter("reading input");
    }

    /// <summary>A line for a report, for instance "frame 812, OnFrame of PopupView on 'Services'". Safe from any thread.</summary>
    public string Describe()
    {
        var c = component;
        string s = step;
        long f = Interlocked.Read(ref frame);
        string where = c is null ? s : $"{s} of {c.GetType().Name} on '{c.Name}'";
        return f < 0 ? where : $"frame {f}, {where}";
    }
}
