namespace HazardRide.Game.Content.Hazards;

using HazardRide.Game.Hazards;
using HazardRide.Platform.Core;
using HazardRide.Platform.Graphics;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Tween;

/// <summary>
/// A striped block that rises out of a slot in the track and sinks back into it, for ever. Its
/// lamps (on the block and at the slot's corners) glow red while it can hit, from the moment it
/// starts to rise until it starts to sink; while it sinks and lies low they are green and the
/// block is see-through, since it cannot hurt then: ride through it while it is green, or round it.
/// </summary>
public static class BlockerTemplate
{
    public const string Name = "Blocker";

    public const float Height = 1.1f, Depth = 0.6f, DefaultWidth = 2.6f;

    /// <summary>Seconds each leg lasts unless told otherwise: a cycle of 2 × 1.2 + 1 = 3.4 s.</summary>
    public const float DefaultSpeed = 1.2f;

    /// <summary>How far below the track the block's top rests when it is down.</summary>
    public const float Sunk = 0.1f;

    public static Template Template { get; } = new(Name, () => Build());

    /// <param name="raised">Starts at the top, so its first move is down; otherwise it starts down.</param>
    public static SceneObject Build(Transform? parent = null, Vector3 position = default, float yaw = 0f, float width = DefaultWidth, float speed = DefaultSpeed, bool raised = false)
    {
        if (!(width > 0f) || !float.IsFinite(width)) throw new ArgumentOutOfRangeException(nameof(width), width, "a blocker is a positive number of metres wide");
        if (!(speed > 0f) || !float.IsFinite(speed)) throw new ArgumentOutOfRangeException(nameof(speed), speed, "a blocker's leg lasts a positive number of seconds");
        var paint = HazardPaint.Current;
        var root = HazardPaint.Root(Name, parent, position, yaw);
        var t = root.Transform;

        var up = new SceneObject("Up", t);
        up.Transform.LocalPosition = new Vector3(0f, Height / 2f, 0f);
        var down = new SceneObject("Down", t);
        down.Transform.LocalPosition = new Vector3(0f, -Height / 2f - Sunk, 0f);

        var block = new SceneObject("Block", t);
        block.Transform.LocalPosition = raised ? up.Transform.LocalPosition : down.Transform.LocalPosition;
        var b = block.Transform;
        var lamps = new List<MeshRenderer>();
        paint.Part(b, "Body", paint.Cube, paint.Concrete, Vector3.zero, new Vector3(width, Height, Depth));
        foreach (float face in new[] { -1f, 1f })
            paint.Bands(b, paint.Cube, new Vector3(0f, Height / 2f - 0.2f, face * (Depth / 2f + 0.01f)), new Vector3(width, 0.26f, 0.02f), 8);
        paint.Part(b, "Top", paint.Cube, paint.DarkSteel, new Vector3(0f, Height / 2f + 0.02f, 0f), new Vector3(width + 0.04f, 0.04f, Depth + 0.04f));
        foreach (float side in new[] { -1f, 1f })
            lamps.Add(paint.Part(b, "Lamp", paint.Cube, paint.LampGreen, new Vector3(side * (width / 2f - 0.25f), Height / 2f + 0.09f, 0f), new Vector3(0.22f, 0.1f, 0.22f)));

        // The slot's frame on the track, with a lamp at each corner that stays in sight when the block is down.
        var frame = new SceneObject("Slot", t).Transform;
        foreach (float face in new[] { -1f, 1f })
        {
            paint.Bands(frame, paint.Cube, new Vector3(0f, 0.015f, face * (Depth / 2f + 0.09f)), new Vector3(width + 0.36f, 0.03f, 0.14f), 9);
            paint.Part(frame, "Edge", paint.Cube, paint.Black, new Vector3(face * (width / 2f + 0.09f), 0.015f, 0f), new Vector3(0.14f, 0.03f, Depth + 0.04f));
            foreach (float end in new[] { -1f, 1f })
                lamps.Add(paint.Part(frame, "Lamp", paint.Cube, paint.LampGreen,
                    new Vector3(face * (width / 2f + 0.09f), 0.05f, end * (Depth / 2f + 0.09f)), new Vector3(0.14f, 0.06f, 0.14f), shadows: false));
        }

        var blocker = block.AddComponent<Blocker>();
        blocker.speed = speed;
        blocker.ease = Ease.InOutSine;
        blocker.target_up = up.Transform;
        blocker.target_down = down.Transform;
        blocker.hit_particles = HitEffects.Impacts(b, new Vector3(0f, Height / 2f, 0f), new(0.64f, 0.62f, 0.58f));
        blocker.Hit_audio_clip = HazardSounds.Slam();
        // Sized at the top of its travel, where the ground is half the block's height below its centre.
        var trigger = HazardPaint.Trigger(block, BikeReach.Volume(Vector3.zero, new Vector3(width, Height, Depth), -Height / 2f, BikeReach.FacesTheRider(yaw)));

        var look = root.AddComponent<ArmedLook>();
        look.watched = trigger;
        look.lamps = lamps.ToArray();
        look.panels = b.GetComponentsInChildren<MeshRenderer>().Where(r => !lamps.Contains(r)).ToArray();
        look.panelsSafe = look.panels.Select(r => paint.Ghost(r.Material!)).ToArray();
        look.armed = paint.LampRed;
        look.safe = paint.LampGreen;
        return root;
    }
}
