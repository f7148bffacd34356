/*
 * Stores a rectangle as corner and size and derives its edges, centre and hit test from them on
 * each call.
 */
namespace HazardRide.Platform.Mathematics;

/// <summary>An axis-aligned rectangle: position of its minimum corner and its size.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 position => new(x, y);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    /// <summary>
    /// Minimum edges count as inside, maximum edges do not: with x = 0 and width = 10, 0 is in and
    /// 10 is out. A zero size contains nothing.
    /// </summary>
    public bool Contains(Vector2 p) => p.x >= x && p.x < x + width && p.y >= y && p.y < y + height;
    public static Rect MinMax(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);
}
