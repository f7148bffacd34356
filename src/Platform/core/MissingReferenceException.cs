namespace HazardRide.Platform.Core;

/// <summary>Thrown when code uses an object or component that has been destroyed.</summary>
public sealed class MissingReferenceException(EngineObject target)
    : InvalidOperationException($"The {target.GetType().Name} '{target.Name}' has been destroyed but is still being used.")
{
}
