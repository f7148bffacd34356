namespace HazardRide.Platform.Animation;

/// <summary>A named parameter of an <see cref="AnimatorController"/> with its starting value.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, int index, float defaultFloat, int defaultInt)
    {
        Name = name; Type = type; Index = index; DefaultFloat = defaultFloat; DefaultInt = defaultInt;
    }

    public string Name { get; }
    public AnimatorParameterType Type { get; }
    internal int Index { get; }

    /// <summary>Starting value of a float parameter.</summary>
    public float DefaultFloat { get; }

    /// <summary>Starting value of an integer parameter, or 1/0 for a bool.</summary>
    public int DefaultInt { get; }

    public override string ToString() => $"{Name} ({Type})";
}
