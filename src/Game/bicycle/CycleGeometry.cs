namespace HazardRide.Game.Bicycle;

using HazardRide.Platform.Core;

/// <summary>The visible parts of the bicycle that the controller moves.</summary>
[Serializable]
public sealed class CycleGeometry
{
    public SceneObject handles = null!;
    public SceneObject lowerFork = null!;
    /// <summary>Pivot of the visible front wheel; its first child is the wheel mesh.</summary>
    public SceneObject fWheelVisual = null!;
    /// <summary>The visible rear wheel, spun by the rear physics wheel.</summary>
    public SceneObject RWheel = null!;
    public SceneObject crank = null!;
    public SceneObject lPedal = null!;
    public SceneObject rPedal = null!;
    /// <summary>Front chain ring; may be empty.</summary>
    public SceneObject? fGear;
    /// <summary>Rear sprocket; may be empty.</summary>
    public SceneObject? rGear;
}
