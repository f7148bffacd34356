/*
 * Creates its meshes and materials once per instance, so parts given the same instance, such as a
 * wheel's 18 spokes, share them.
 */
namespace HazardRide.Game.Content.Bicycle;

using HazardRide.Platform.Graphics;
using HazardRide.Platform.Mathematics;

/// <summary>The materials and shared meshes of one bicycle.</summary>
internal sealed class BikeLook
{
    /// <summary>
    /// Diameter and height are both 1, so local scale equals size: BikeShapes.Tube turns radius
    /// 0.003 into a width scale of 0.006.
    /// </summary>
    public Mesh UnitCylinder { get; } = Mesh.Cylinder(0.5f, 1f, 12);
    public Mesh UnitBox { get; } = Mesh.Box(1f);
    public Material Frame { get; } = new(new Color(0.86f, 0.18f, 0.12f), "BikeFrame");
    public Material Chrome { get; } = new(new Color(0.78f, 0.8f, 0.84f), "BikeChrome");
    public Material Tyre { get; } = new(new Color(0.1f, 0.1f, 0.11f), "BikeTyre");
    /// <summary>
    /// BikeShapes.Wheel puts this on the hub too, so a change recolours both.
    /// </summary>
    public Material Rim { get; } = new(new Color(0.7f, 0.72f, 0.76f), "BikeRim");
    public Material Spoke { get; } = new(new Color(0.85f, 0.86f, 0.88f), "BikeSpoke") { Faceted = false };
    public Material Grip { get; } = new(new Color(0.12f, 0.12f, 0.13f), "BikeGrip");
    public Material Drive { get; } = new(new Color(0.25f, 0.25f, 0.27f), "BikeDrive");
    public Material Seat { get; } = new(new Color(0.15f, 0.15f, 0.16f), "BikeSeat");
}
