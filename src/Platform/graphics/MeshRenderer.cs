namespace HazardRide.Platform.Graphics;

using HazardRide.Platform.Core;

/// <summary>
/// Draws a <see cref="Mesh"/> with a <see cref="Material"/> at its object's transform. Nothing is
/// drawn while the mesh or the material is missing, the behaviour is disabled or its object is
/// inactive.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }

    /// <summary>Whether the mesh throws a shadow from the sun.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Sets mesh and material in one call (scene builders).</summary>
    public MeshRenderer Set(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
        return this;
    }
}
