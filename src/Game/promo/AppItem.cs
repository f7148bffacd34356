namespace HazardRide.Game.Promo;

/// <summary>One promoted app of a descriptor; null fields were missing from the entry.</summary>
public sealed class AppItem
{
    public string? AppTitle;
    public string? IconUrl;
    /// <summary>The app's package id: the installed check, the store link and the picture's file name use it.</summary>
    public string? Id;
}
