namespace HazardRide.Game.Content.Hazards;

using HazardRide.Game.Hazards;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Tween;

/// <summary>
/// A big hammer hanging from a gantry across the track, swinging from side to side like a
/// pendulum: its head sweeps the track at riding height, fastest in the middle, and pauses high
/// at either side, where the rider can slip past. The blow throws the rider along the hammer's
/// forward axis, which faces the way the rider comes from when the hammer is placed facing back
/// down the track (yaw 180).
/// </summary>
public static class HammerTemplate
{
    public const string Name = "Hammer";

    /// <summary>Pivot height, arm length to the head's centre, swing to either side (degrees), seconds of one swing across.</summary>
    public const float PivotHeight = 4.7f, ArmLength = 3.95f, Swing = 60f, SwingSeconds = 1.8f;

    /// <summary>Distance between the gantry's posts: wide enough for the track and its fences.</summary>
    public const float Span = 10.2f;

    private static readonly Vector3 HeadSize = new(1.4f, 1f, 1f);

    public static Template Template { get; } = new(Name, () => Build());

    /// <param name="phase">Share of a full swing (there and back) the hammer waits before it starts, 0..1.</param>
    public static SceneObject Build(Transform? parent = null, Vector3 position = default, float yaw = 0f, float phase = 0f)
    {
        var paint = HazardPaint.Current;
        var root = HazardPaint.Root(Name, parent, position, yaw);
        var t = root.Transform;

        foreach (float side in new[] { -1f, 1f })
        {
            var post = new SceneObject("Post", t);
            post.Transform.LocalPosition = new Vector3(side * Span / 2f, 0f, 0f);
            paint.Rings(post.Transform, paint.Cube, Vector3.zero, new Vector3(0.35f, PivotHeight + 0.45f, 0.35f), 9, paint.Yellow, paint.Black);
            paint.Part(post.Transform, "Foot", paint.Cube, paint.DarkSteel, new Vector3(0f, 0.05f, 0f), new Vector3(0.7f, 0.1f, 0.9f));
        }
        paint.Bands(t, paint.Cube, new Vector3(0f, PivotHeight + 0.25f, 0f), new Vector3(Span + 0.35f, 0.4f, 0.4f), 13);

        var pivot = new SceneObject("Pivot", t);
        pivot.Transform.LocalPosition = new Vector3(0f, PivotHeight, 0f);
        pivot.Transform.LocalRotation = Quaternion.Euler(0f, 0f, -Swing);
        var swing = pivot.AddComponent<TweenAnimation>();
        swing.Kind = TweenKind.LocalRotate;
        swing.EndValue = new Vector3(0f, 0f, Swing);
        swing.Duration = SwingSeconds;
        swing.Ease = Ease.InOutSine;          // slow at the ends, fast at the bottom, as a pendulum
        swing.Loops = -1;
        swing.LoopType = LoopType.Yoyo;
        swing.Delay = Maths.Repeat(phase, 1f) * 2f * SwingSeconds;
        var p = pivot.Transform;
        paint.Part(p, "Hub", paint.Rod, paint.DarkSteel, Vector3.zero, new Vector3(0.4f, 0.55f, 0.4f), Quaternion.Euler(90f, 0f, 0f));
        paint.Part(p, "Arm", paint.Rod, paint.Steel, new Vector3(0f, -(ArmLength - 0.4f) / 2f, 0f), new Vector3(0.14f, ArmLength - 0.4f, 0.14f));

        var head = new SceneObject("Head", p);
        head.Transform.LocalPosition = new Vector3(0f, -ArmLength, 0f);
        var h = head.Transform;
        var across = Quaternion.Euler(0f, 0f, 90f);   // the head's cylinder lies along the swing
        paint.Part(h, "Collar", paint.Rod, paint.DarkSteel, new Vector3(0f, 0.45f, 0f), new Vector3(0.3f, 0.25f, 0.3f));
        paint.Part(h, "Body", paint.Rod, paint.Red, Vector3.zero, new Vector3(HeadSize.y, HeadSize.x - 0.5f, HeadSize.z), across);
        foreach (float side in new[] { -1f, 1f })
        {
            paint.Part(h, "Band", paint.Rod, paint.Black, new Vector3(side * 0.38f, 0f, 0f), new Vector3(1.02f, 0.12f, 1.02f), across);
            paint.Part(h, "Face", paint.Rod, paint.Steel, new Vector3(side * 0.6f, 0f, 0f), new Vector3(0.92f, 0.2f, 0.92f), across);
        }

        var hammer = head.AddComponent<Hammer>();
        hammer.hit_particles = HitEffects.Impacts(h, Vector3.zero, new(0.86f, 0.14f, 0.10f));
        hammer.Hit_audio_clip = HazardSounds.Clang();
        HazardPaint.Trigger(head, BikeReach.Volume(Vector3.zero, HeadSize, -(PivotHeight - ArmLength), BikeReach.FacesTheRider(yaw)));
        return root;
    }
}
