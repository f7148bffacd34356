namespace HazardRide.Game.Promo;

using System.Text.RegularExpressions;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

/// <summary>The promotion cache's file paths, and stored pictures turned into sprites.</summary>
public static partial class Utils
{
    /// <summary>The descriptor copy of a placement type.</summary>
    public static string GetSettingsFilePath(Enum type) => Path.Combine(Application.PersistentDataPath, type + "_MoreApps.json");

    public static bool ConfigFileExists(Enum type) => File.Exists(GetSettingsFilePath(type));

    /// <summary>The picture file of an app for a placement type.</summary>
    /// <exception cref="ArgumentException">The id is not a plain package id (it could name a file elsewhere).</exception>
    public static string GetImagePath(Enum type, string id)
    {
        if (!IsPackageId(id)) throw new ArgumentException($"\"{id}\" is not a package id", nameof(id));
        return Path.Combine(Application.PersistentDataPath, type + "Image" + id + ".png");
    }

    /// <summary>A plain package id: dot-separated names of letters, digits and underscores, nothing that could leave a folder.</summary>
    public static bool IsPackageId(string? id) => id is not null && id.Length <= 255 && PackageId().IsMatch(id);

    [GeneratedRegex(@"\A[A-Za-z0-9_]+(\.[A-Za-z0-9_]+)*\z")]
    private static partial Regex PackageId();

    /// <summary>The decoded picture of a file, or null when there is no such file or it does not decode.</summary>
    public static Texture2D? LoadPNG(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            var texture = new Texture2D(2, 2);
            texture.LoadImage(File.ReadAllBytes(path));
            return texture;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>A sprite over a fresh copy of the picture, pivot in the centre, 40 pixels a unit.</summary>
    public static Sprite? SpriteFromTex2d(Texture2D? texture)
    {
        if (texture is null) return null;
        var copy = new Texture2D(texture.Width, texture.Height) { Name = texture.Name };
        copy.CopyPixels(texture, 0, 0, texture.Width, texture.Height);
        return Sprite.Create(copy, new Rect(0, 0, copy.Width, copy.Height), new Vector2(0.5f, 0.5f), 40f);
    }

    public static Sprite? GetSprite(string path) => SpriteFromTex2d(LoadPNG(path));

    public static Sprite? GetPromoSprite(Enum type, string id) => IsPackageId(id) ? SpriteFromTex2d(LoadPNG(GetImagePath(type, id))) : null;
}
