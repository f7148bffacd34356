namespace HazardRide.Platform.Mathematics;

/// <summary>An integer 2-vector (pixel sizes, grid cells).</summary>
public readonly record struct Vector2Int(int x, int y)
{
    public static readonly Vector2Int zero = new(0, 0);
    public static implicit operator Vector2(Vector2Int v) => new(v.x, v.y);
    public override string ToString() => $"({x}, {y})";
}
