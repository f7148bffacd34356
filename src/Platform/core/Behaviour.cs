namespace HazardRide.Platform.Core;

/// <summary>A component with an enabled flag: a disabled behaviour gets no frame or physics steps.</summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    /// <summary>Whether the behaviour takes part in the frame.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Engine.Current.Lifecycle.OnEnabledChanged(this);
        }
    }

    public override bool IsActiveAndEnabled => enabled && base.IsActiveAndEnabled;
}
