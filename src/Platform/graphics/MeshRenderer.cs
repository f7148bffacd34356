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

    /// <summary>The batch of still scenery this renderer was merged into when its scene was built, or null.</summary>
    public StaticBatch? StaticBatch { get; private set; }

    /// <summary>This renderer's place in <see cref="StaticBatch"/>.</summary>
    public int BatchSlot { get; private set; } = -1;

    internal void Batch(StaticBatch batch, int slot) { StaticBatch = batch; BatchSlot = slot; }

    // A copy is not part of the original's batch.
    protected internal override void OnCloned() { StaticBatch = null; BatchSlot = -1; }

    /// <summary>Sets mesh and material in one call (scene builders).</summary>
    public MeshRenderer Set(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
        return this;
    }
}
