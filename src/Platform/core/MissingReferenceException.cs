namespace HazardRide.Platform.Core;

/// <summary>
/// Thrown when code meets a scene reference that is not there: one that was never set, or one
/// whose object has been destroyed. The engine logs it and the frame goes on, so the operation
/// that met it stops at that point.
/// </summary>
public sealed class MissingReferenceException : InvalidOperationException
{
    /// <summary>A destroyed object or component that is still being used.</summary>
    public MissingReferenceException(EngineObject target)
        : base($"The {target.GetType().Name} '{target.Name}' has been destroyed but is still being used.") { }

    /// <summary>A reference that was never set, described for the log ("the chase camera (m_camera)").</summary>
    public MissingReferenceException(string reference)
        : base(string.IsNullOrEmpty(reference) ? "A scene reference is missing." : $"{char.ToUpperInvariant(reference[0])}{reference[1..]} is missing.") { }
}
