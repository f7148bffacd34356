namespace HazardRide.Platform.Animation;

/// <summary>
/// Which object of a figure plays which <see cref="HumanBone"/>: bone names (or paths below the
/// animator's object). Shared data: one map serves every figure built from the same rig.
/// </summary>
public sealed class HumanoidMap
{
    private static readonly int BoneCount = Enum.GetValues<HumanBone>().Length;
    private readonly string?[] names = new string?[BoneCount];

    /// <summary>Assigns a bone; returns this map for chaining.</summary>
    public HumanoidMap Map(HumanBone bone, string nameOrPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(nameOrPath);
        names[Index(bone)] = nameOrPath;
        return this;
    }

    /// <summary>The name or path assigned to a bone, or null.</summary>
    public string? NameOf(HumanBone bone) => names[Index(bone)];

    internal static int Count => BoneCount;

    internal static int Index(HumanBone bone)
    {
        int i = (int)bone;
        if ((uint)i >= (uint)BoneCount) throw new ArgumentOutOfRangeException(nameof(bone), bone, "not a humanoid bone");
        return i;
    }
}
