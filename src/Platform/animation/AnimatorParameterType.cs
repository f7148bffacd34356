namespace HazardRide.Platform.Animation;

/// <summary>Kinds of animator parameters.</summary>
public enum AnimatorParameterType
{
    Float,
    Integer,
    Bool,
    /// <summary>A bool that a transition using it clears when it fires.</summary>
    Trigger,
}
