namespace HazardRide.Platform.Animation;

/// <summary>A named state of an <see cref="AnimatorController"/>: a clip played at a speed, and the transitions out of it.</summary>
public sealed class AnimatorState
{
    private readonly AnimatorController controller;
    private readonly List<AnimatorTransition> transitions = new();
    private AnimationClip? clip;
    private float speed = 1f;
    private AnimatorParameter? speedParameter;

    internal AnimatorState(AnimatorController controller, string name, AnimationClip? clip, float speed, int index)
    {
        this.controller = controller;
        Name = name;
        this.clip = clip;
        Speed = speed;
        Index = index;
    }

    public string Name { get; }
    internal int Index { get; }

    /// <summary>The clip played; a state without one holds the figure's rest pose.</summary>
    public AnimationClip? Clip
    {
        get => clip;
        set { clip = value; controller.Touch(); }
    }

    /// <summary>Playback speed (negative plays backwards).</summary>
    public float Speed
    {
        get => speed;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "state speed must be finite");
            speed = value;
        }
    }

    /// <summary>Optional float parameter whose value multiplies <see cref="Speed"/>.</summary>
    public string? SpeedParameter
    {
        get => speedParameter?.Name;
        set
        {
            if (value is null) { speedParameter = null; return; }
            var p = controller.FindParameter(value) ?? throw new ArgumentException($"the controller has no parameter named '{value}'");
            if (p.Type != AnimatorParameterType.Float) throw new ArgumentException($"speed parameter '{value}' must be a float parameter");
            speedParameter = p;
        }
    }

    internal int SpeedParameterIndex => speedParameter?.Index ?? -1;

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    /// <summary>Adds a transition from this state to <paramref name="destination"/>, checked in the order added.</summary>
    public AnimatorTransition AddTransition(AnimatorState destination, float duration = 0.1f)
    {
        controller.CheckOwn(destination);
        var t = new AnimatorTransition(controller, destination, duration);
        transitions.Add(t);
        return t;
    }

    public override string ToString() => Name;
}
