namespace HazardRide.Platform.Physics;

/// <summary>
/// Surface properties shared by any number of colliders. Changes act from the next physics step
/// on every collider that uses the material.
/// </summary>
public sealed class PhysicsMaterial
{
    private float staticFriction = 0.6f, dynamicFriction = 0.6f, bounciness;

    public PhysicsMaterial(string name = "Material") => Name = name;

    /// <summary>The material used by colliders that have none of their own.</summary>
    internal static readonly PhysicsMaterial Default = new("Default");

    /// <summary>A label for logs and tools.</summary>
    public string Name { get; set; }

    /// <summary>Friction while the surfaces do not slide over each other (0 or more).</summary>
    public float StaticFriction { get => staticFriction; set => staticFriction = Checked(value, nameof(StaticFriction), 0f, float.MaxValue); }

    /// <summary>Friction while the surfaces slide (0 or more).</summary>
    public float DynamicFriction { get => dynamicFriction; set => dynamicFriction = Checked(value, nameof(DynamicFriction), 0f, float.MaxValue); }

    /// <summary>0 keeps a body on the surface it hits, 1 bounces it back at full speed.</summary>
    public float Bounciness { get => bounciness; set => bounciness = Checked(value, nameof(Bounciness), 0f, 1f); }

    /// <summary>How this friction combines with the other surface's.</summary>
    public MaterialCombine FrictionCombine { get; set; } = MaterialCombine.Average;
    /// <summary>How this bounciness combines with the other surface's.</summary>
    public MaterialCombine BounceCombine { get; set; } = MaterialCombine.Average;

    private float Checked(float value, string what, float min, float max)
    {
        if (float.IsFinite(value)) return Math.Clamp(value, min, max);
        PhysicsGuard.Refuse(this, what, value);
        return what switch
        {
            nameof(StaticFriction) => staticFriction,
            nameof(DynamicFriction) => dynamicFriction,
            _ => bounciness,
        };
    }

    /// <summary>Combines two values by the stronger of the two rules.</summary>
    internal static float Combine(float a, MaterialCombine ra, float b, MaterialCombine rb)
    {
        var rule = ra > rb ? ra : rb;
        return rule switch
        {
            MaterialCombine.Minimum => MathF.Min(a, b),
            MaterialCombine.Multiply => a * b,
            MaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }

    public override string ToString() => Name;
}
