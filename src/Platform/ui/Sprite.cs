namespace HazardRide.Platform.Ui;

using HazardRide.Platform.Mathematics;

/// <summary>
/// A rectangle of a texture to draw: the rectangle in pixels from the texture's bottom-left
/// corner, a pivot as fractions of that rectangle, and how many pixels make one world unit.
/// </summary>
public sealed class Sprite
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, SpriteBorder border)
    {
        Texture = texture; Rect = rect; Pivot = pivot; PixelsPerUnit = pixelsPerUnit; Border = border;
    }

    public Texture2D Texture { get; }
    /// <summary>The part of the texture, in pixels from its bottom-left corner.</summary>
    public Rect Rect { get; }
    /// <summary>The sprite's origin as fractions of its rectangle ((0.5, 0.5) is the centre).</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Nine-slice edges in pixels.</summary>
    public SpriteBorder Border { get; }
    public string Name { get; set; } = "";

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Rect.width / PixelsPerUnit, Rect.height / PixelsPerUnit);

    /// <summary>The rectangle with its top measured from the texture's top row, as the renderer samples it.</summary>
    public Rect TopDownRect => new(Rect.x, Texture.Height - Rect.yMax, Rect.width, Rect.height);

    /// <summary>Makes a sprite over part (or all) of a texture.</summary>
    /// <exception cref="ArgumentException">The rectangle leaves the texture, is empty, or a value is not finite; pixels per unit is not above 0.</exception>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, SpriteBorder border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!(float.IsFinite(rect.x) && float.IsFinite(rect.y) && float.IsFinite(rect.width) && float.IsFinite(rect.height)))
            throw new ArgumentException($"sprite rectangle {rect} is not finite", nameof(rect));
        if (rect.width <= 0 || rect.height <= 0 || rect.x < 0 || rect.y < 0 || rect.xMax > texture.Width || rect.yMax > texture.Height)
            throw new ArgumentException($"sprite rectangle {rect} does not lie inside the {texture.Width}×{texture.Height} texture", nameof(rect));
        if (!float.IsFinite(pivot.x) || !float.IsFinite(pivot.y)) throw new ArgumentException($"sprite pivot {pivot} is not finite", nameof(pivot));
        if (!(pixelsPerUnit > 0f) || !float.IsFinite(pixelsPerUnit))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "pixels per unit must be above 0");
        return new Sprite(texture, rect, pivot, pixelsPerUnit, border);
    }

    /// <summary>A sprite over the whole texture, pivot in the centre.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f) =>
        Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);
}
