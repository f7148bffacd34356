namespace HazardRide.Platform.Animation.Rigging;

using HazardRide.Platform.Core;

/// <summary>
/// A constraint that drives one object from a weighted set of source objects. Source weights
/// are limited to 0..1; sources with weight 0 or that were destroyed are left out, and with no
/// source left the constraint does nothing.
/// </summary>
public abstract class MultiSourceConstraint : RigConstraint
{
    private Transform? constrained;
    private bool maintainOffset;
    // Two parallel lists (not a list of pairs) so that copying a figure points the copy's sources at its own objects.
    private readonly List<Transform> sources = new();
    private readonly List<float> sourceWeights = new();

    private protected MultiSourceConstraint(bool maintainOffset) => this.maintainOffset = maintainOffset;

    /// <summary>The object this constraint moves.</summary>
    public Transform? ConstrainedObject { get => constrained; set { constrained = value; Changed(); } }

    /// <summary>Keep the offset between the constrained object and its sources as it was when the rig was built.</summary>
    public bool MaintainOffset { get => maintainOffset; set { maintainOffset = value; Changed(); } }

    /// <summary>The source objects, in the order added.</summary>
    public IReadOnlyList<Transform> Sources => sources;
    /// <summary>Each source's weight, 0..1, matching <see cref="Sources"/>.</summary>
    public IReadOnlyList<float> SourceWeights => sourceWeights;

    /// <summary>Adds a source; returns this constraint for chaining.</summary>
    public MultiSourceConstraint AddSource(Transform source, float weight = 1f)
    {
        ArgumentNullException.ThrowIfNull(source);
        sourceWeights.Add(RigWeight.Limit(weight, Name));
        sources.Add(source);
        Changed();
        return this;
    }

    /// <summary>Changes a source's weight (limited to 0..1).</summary>
    public void SetSourceWeight(int index, float weight)
    {
        if ((uint)index >= (uint)sources.Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"'{Name}' has {sources.Count} sources");
        sourceWeights[index] = RigWeight.Limit(weight, Name);
    }

    /// <summary>Removes a source and its weight.</summary>
    public void RemoveSource(int index)
    {
        if ((uint)index >= (uint)sources.Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"'{Name}' has {sources.Count} sources");
        sources.RemoveAt(index);
        sourceWeights.RemoveAt(index);
        Changed();
    }

    internal List<Transform> SourceList => sources;
    internal List<float> WeightList => sourceWeights;

    internal override void CollectDriven(List<Transform> into)
    {
        if (constrained is not null) into.Add(constrained);
    }

    private protected bool SourceUsable(int i) => sourceWeights[i] > 0f && Alive(sources[i]);
}
