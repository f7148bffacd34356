namespace HazardRide.Platform.Ui;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>
/// Something a canvas draws in its object's rectangle: an <see cref="Image"/> or a <see cref="Text"/>.
/// A graphic that is a raycast target catches pointers: the top-most one under a pointer decides
/// which object the pointer works.
/// </summary>
public abstract class Graphic : Behaviour
{
    internal Selectable? tintedBy;

    /// <summary>The base colour; a button or slider that targets this graphic multiplies its state tint in.</summary>
    public Color Color { get; set; } = Color.white;

    /// <summary>Whether pointers hit this graphic (and so the object it sits on).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour drawn now: <see cref="Color"/> times the tint of the selectable that drives it.</summary>
    public Color DrawColor => IsAlive(tintedBy) && tintedBy!.IsActiveAndEnabled ? Color * tintedBy.CurrentTint : Color;

    /// <summary>The rectangle this graphic fills on screen right now, in pixels.</summary>
    public Rect ScreenRect { get { RectTransform.Resolve(SceneObject, out var r, out _); return r; } }
}
