/*
 * Builds the start marker, checkpoints and finishes of a track as scene objects under a given
 * parent. Checkpoint and Finish share a pattern: place an object at distance s, give it a trigger
 * box through Volume, attach the component that handles the rider's passing, then draw an Arch and
 * trimmings as children, which follow the track's pose. Start has no trigger and only hands back a
 * transform. Volume also serves the zones that Dressing builds.
 */
namespace HazardRide.Game.Content.Level;

using HazardRide.Game.Content;
using HazardRide.Game.Content.Sounds;
using HazardRide.Game.Gameplay;
using HazardRide.Platform.Core;
using HazardRide.Platform.Effects;
using HazardRide.Platform.Graphics;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;
using HazardRide.Platform.Tween;

/// <summary>The gates of a level across its track: the start line, the checkpoints with their flags, the chequered finish.</summary>
internal static class Gates
{
    public static Transform Start(Transform parent, Track track, Looks look)
    {
        var start = new SceneObject("Start", parent);
        var pose = track.At(0f);
        // The bicycle's origin sits on the ground: a hair above it, so it settles onto the ground.
        start.Transform.SetPositionAndRotation(pose.Position + new Vector3(0f, 0.05f, 0f), pose.Rotation);
        look.Part(start.Transform, "Start line", look.Cube, look.White, new Vector3(0f, -0.02f, 1.2f), new Vector3(Track.HalfWidth * 2f, 0.03f, 0.4f), shadows: false);
        return start.Transform;
    }

    public static void Checkpoint(Transform parent, Track track, float s, Looks look)
    {
        var o = track.Place(parent, $"Checkpoint {s:0}", s);
        Volume(o, new Vector3(Track.HalfWidth * 2f, 4f, 1f));
        var checkpoint = o.AddComponent<Check_points>();
        checkpoint.Check_point_audio = GameSounds.Checkpoint();

        Arch(o.Transform, look, look.Blue, 3.6f);
        // Cloth and band hang from this object so that they rise together; the pole belongs to the
        // checkpoint itself and stays put.
        var flag = new SceneObject("Flag", o.Transform);
        flag.Transform.LocalPosition = new Vector3(Track.HalfWidth + 1.1f, 1.6f, 0f);
        look.Part(o.Transform, "Flag pole", look.Rod, look.Chrome, new Vector3(Track.HalfWidth + 1.1f, 2f, 0f), new Vector3(0.1f, 4f, 0.1f));
        look.Part(flag.Transform, "Cloth", look.Cube, look.HazardYellow, new Vector3(0f, 0f, -0.7f), new Vector3(0.05f, 0.8f, 1.3f));
        look.Part(flag.Transform, "Band", look.Cube, look.Blue, new Vector3(0f, 0f, -0.7f), new Vector3(0.07f, 0.2f, 1.31f), shadows: false);
        var raise = flag.AddComponent<TweenAnimation>();
        // The tween must wait for the checkpoint to be reached, so it does not play by itself.
        raise.AutoPlay = false;
        raise.Kind = TweenKind.LocalMove;
        // EndValue is an offset, lifting the flag from 1.6 to 3.2 m. Taken as an absolute position
        // it would pull the flag sideways to the middle of the track.
        raise.Relative = true;
        raise.EndValue = new Vector3(0f, 1.6f, 0f);
        raise.Duration = 0.8f;
        raise.Ease = Ease.OutBack;
        checkpoint.Flag = flag;

        var sparkles = new SceneObject("Sparkles", o.Transform);
        sparkles.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        sparkles.Transform.LocalRotation = Quaternion.Euler(-90f, 0f, 0f);   // the jet points up
        var effect = sparkles.AddComponent<ParticleSystem>();
        effect.Shape = EmitterShape.Cone;
        // The cone's base nearly spans the track, stopping 0.5 m short of either edge, and the
        // slightly negative gravity below lets the sparkles drift upwards.
        effect.ShapeRadius = Track.HalfWidth - 0.5f;
        effect.ShapeAngle = 12f;
        effect.EmissionRate = 24f;
        effect.StartLifetime = new ValueRange(0.8f, 1.4f);
        effect.StartSpeed = new ValueRange(1f, 2.5f);
        effect.StartSize = new ValueRange(0.08f, 0.16f);
        effect.StartColor = new Color(1f, 0.9f, 0.35f);
        effect.GravityModifier = -0.1f;
        checkpoint.flag_particles = sparkles;
    }

    public static void Finish(Transform parent, Track track, float s, Looks look)
    {
        var o = track.Place(parent, $"Finish {s:0}", s);
        Volume(o, new Vector3(Track.HalfWidth * 2f, 4f, 1.5f));
        o.AddComponent<Level_Complete_Trigger>();
        Arch(o.Transform, look, look.Red, 4.6f);
        // A chequered banner under the top bar and a chequered line on the ground.
        const int squares = 12;
        // Squares share the track's width plus 0.3 m on either side: a half width of 4 gives 8.6 /
        // 12, about 0.72 m each. The same w sets their height, which keeps them square.
        float w = (Track.HalfWidth * 2f + 0.6f) / squares;
        for (int i = 0; i < squares; i++)
            for (int row = 0; row < 2; row++)
            {
                var paint = (i + row) % 2 == 0 ? look.White : look.HazardBlack;
                float x = -Track.HalfWidth - 0.3f + w * (i + 0.5f);
                // With w near 0.72 the upper row's top comes to about 4.2 m, the underside of the
                // bar on a 4.6 m arch. Changing the arch height, the square count or the track
                // width means adjusting 3.85 too.
                look.Part(o.Transform, "Banner", look.Cube, paint, new Vector3(x, 3.85f - row * w, 0f), new Vector3(w, w, 0.12f));
                look.Part(o.Transform, "Line", look.Cube, paint, new Vector3(x, 0.015f, (row - 0.5f) * w), new Vector3(w, 0.03f, w), shadows: false);
            }
    }

    /// <summary>Two solid posts standing just outside the fences, clear of the track, and a bar across the top.</summary>
    private static void Arch(Transform parent, Looks look, Material paint, float height)
    {
        const float post = 0.35f;
        // Puts the post's inner face 0.1 m beyond the fence offset, whatever the post's thickness.
        float x = Track.FenceOffset + post / 2f + 0.1f;
        foreach (float side in new[] { -1f, 1f })
        {
            var part = look.Part(parent, "Post", look.Cube, paint, new Vector3(side * x, height / 2f, 0f), new Vector3(post, height, post));
            part.SceneObject.AddComponent<BoxCollider>();              // unit box, scaled with the post
        }
        // Reaches the outer faces of both posts, and its top is level with theirs. Only the posts
        // are given a collider here.
        look.Part(parent, "Top bar", look.Cube, paint, new Vector3(0f, height - 0.2f, 0f), new Vector3(x * 2f + post, 0.4f, 0.4f));
    }

    /// <summary>A trigger volume standing on the ground, <paramref name="size"/> big.</summary>
    public static void Volume(SceneObject o, Vector3 size)
    {
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        // The box is centred on its object by default, so it is raised by half its height: a 4 m
        // box then spans 0 to 4 instead of -2 to 2.
        box.Center = new Vector3(0f, size.y / 2f, 0f);
    }
}
