namespace HazardRide.Platform.Ui;

/// <summary>The edges of a sprite, in pixels, that keep their size when it is drawn nine-sliced.</summary>
public readonly record struct SpriteBorder(float Left, float Bottom, float Right, float Top)
{
    public static readonly SpriteBorder None = new(0, 0, 0, 0);
}
