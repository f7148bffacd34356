namespace HazardRide.Platform.Animation;

/// <summary>
/// The state machine an <see cref="Animator"/> runs: parameters, named states with clips, and
/// transitions between them. It is shared data: build it once in code and give it to any number
/// of animators; each animator keeps its own parameter values and playback.
/// <code>
/// var c = new AnimatorController();
/// c.AddFloat("Speed");
/// var idle = c.AddState("Idle", idleClip);
/// var ride = c.AddState("Ride", rideClip);
/// idle.AddTransition(ride, 0.25f).When("Speed", ConditionMode.Greater, 0.1f);
/// ride.AddTransition(idle, 0.25f).When("Speed", ConditionMode.Less, 0.1f);
/// </code>
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> parameters = new();
    private readonly Dictionary<string, AnimatorParameter> parametersByName = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> states = new();
    private readonly Dictionary<string, AnimatorState> statesByName = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> anyState = new();
    private AnimatorState? defaultState;

    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>Transitions checked from every state, before the current state's own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;

    /// <summary>The state an animator starts in: the first added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => defaultState;
        set
        {
            if (value is not null) CheckOwn(value);
            defaultState = value;
            Touch();
        }
    }

    /// <summary>Bumped on every structural change; animators rebind when it moves.</summary>
    internal int Version { get; private set; }

    internal void Touch() => Version++;

    /// <summary>Adds a parameter; names are unique across all kinds.</summary>
    public AnimatorParameter AddFloat(string name, float defaultValue = 0f)
    {
        if (!float.IsFinite(defaultValue)) throw new ArgumentException($"default of '{name}' must be finite");
        return AddParameter(name, AnimatorParameterType.Float, defaultValue, 0);
    }

    public AnimatorParameter AddInteger(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Integer, 0f, defaultValue);
    public AnimatorParameter AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, 0f, defaultValue ? 1 : 0);
    public AnimatorParameter AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f, 0);

    private AnimatorParameter AddParameter(string name, AnimatorParameterType type, float f, int i)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (parametersByName.ContainsKey(name)) throw new ArgumentException($"the controller already has a parameter named '{name}'");
        var p = new AnimatorParameter(name, type, parameters.Count, f, i);
        parameters.Add(p);
        parametersByName.Add(name, p);
        Touch();
        return p;
    }

    /// <summary>A parameter by name, or null.</summary>
    public AnimatorParameter? FindParameter(string name) => parametersByName.GetValueOrDefault(name);

    /// <summary>Adds a state; its name is how <see cref="Animator.Play"/> finds it.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (statesByName.ContainsKey(name)) throw new ArgumentException($"the controller already has a state named '{name}'");
        var s = new AnimatorState(this, name, clip, speed, states.Count);
        states.Add(s);
        statesByName.Add(name, s);
        defaultState ??= s;
        Touch();
        return s;
    }

    /// <summary>A state by name, or null.</summary>
    public AnimatorState? FindState(string name) => statesByName.GetValueOrDefault(name);

    /// <summary>Adds a transition taken from whichever state is current (never from the destination itself).</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination, float duration = 0.1f)
    {
        CheckOwn(destination);
        var t = new AnimatorTransition(this, destination, duration);
        anyState.Add(t);
        return t;
    }

    internal void CheckOwn(AnimatorState s)
    {
        ArgumentNullException.ThrowIfNull(s);
        if (s.Index >= states.Count || !ReferenceEquals(states[s.Index], s))
            throw new ArgumentException($"state '{s.Name}' belongs to another controller");
    }
}
