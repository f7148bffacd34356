namespace HazardRide.Game.Content.Hazards;

using HazardRide.Game.Hazards;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

/// <summary>
/// A low striped barrier on two posts, lower than a bunny hop clears: hop it, or ride round it
/// where it leaves a gap. It is solid, so a bicycle that hits it stops against it; a touch slams
/// the rider down along the hurdle's own down axis.
/// </summary>
public static class HurdleTemplate
{
    public const string Name = "Hurdle";

    /// <summary>Height of the bar's top above the ground (low enough to hop, and for its volume to pass under the child), and the width when none is given.</summary>
    public const float Height = BikeReach.LowHazardTop - 0.01f, DefaultWidth = 3.6f;

    private const float BarDepth = 0.12f, BarHeight = 0.12f, Post = 0.08f;

    public static Template Template { get; } = new(Name, () => Build());

    public static SceneObject Build(Transform? parent = null, Vector3 position = default, float yaw = 0f, float width = DefaultWidth)
    {
        if (!(width > 0f) || !float.IsFinite(width)) throw new ArgumentOutOfRangeException(nameof(width), width, "a hurdle is a positive number of metres wide");
        var paint = HazardPaint.Current;
        var root = HazardPaint.Root(Name, parent, position, yaw);
        var t = root.Transform;

        float barY = Height - BarHeight / 2f;
        paint.Bands(t, paint.Cube, new Vector3(0f, barY, 0f), new Vector3(width, BarHeight, BarDepth), Math.Max(2, (int)MathF.Round(width / 0.45f)), paint.Red, paint.White);
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * (width / 2f + Post / 2f);
            paint.Part(t, "Post", paint.Cube, paint.DarkSteel, new Vector3(x, Height / 2f, 0f), new Vector3(Post, Height, Post));
            paint.Part(t, "Foot", paint.Cube, paint.Black, new Vector3(x, 0.02f, 0f), new Vector3(Post, 0.04f, 0.42f));
        }

        // The bar and the posts: a tyre that rolls onto a foot meets its post a moment later.
        var visible = new Vector3(width + 2f * Post, Height, BarDepth);
        var body = new SceneObject("Body", t);
        var solid = body.AddComponent<BoxCollider>();
        solid.Center = new Vector3(0f, Height / 2f, 0f);
        solid.Size = visible;

        var hurdle = root.AddComponent<Hurdle>();
        hurdle.hit_particles = HitEffects.Impacts(t, new Vector3(0f, Height, 0f), new(0.95f, 0.94f, 0.9f));
        hurdle.Hit_audio_clip = HazardSounds.Thwack();
        HazardPaint.Trigger(root, BikeReach.Volume(new Vector3(0f, Height / 2f, 0f), visible, 0f, BikeReach.FacesTheRider(yaw)));
        return root;
    }
}
