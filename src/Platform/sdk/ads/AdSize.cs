namespace HazardRide.Platform.Sdk.Ads;

/// <summary>A banner's size in density-independent units (the game's UI reference units).</summary>
public readonly record struct AdSize(int Width, int Height, string Name, bool FullWidth = false)
{
    public static readonly AdSize Banner = new(320, 50, "Banner");
    public static readonly AdSize Large = new(320, 90, "Large banner");
    public static readonly AdSize MediumRectangle = new(300, 250, "Medium rectangle");
    public static readonly AdSize Leaderboard = new(728, 90, "Leaderboard");

    public static AdSize Custom(int width, int height) => new(width, height, "Custom");

    /// <summary>The anchored adaptive banner for a screen this wide: drawn across the full width, 50 to 90 high.</summary>
    public static AdSize AnchoredAdaptive(int width) => new(Math.Max(1, width), Math.Clamp((int)MathF.Round(width / 8f), 50, 90), "Adaptive", FullWidth: true);

    public override string ToString() => $"{Name} {Width}×{Height}";
}
