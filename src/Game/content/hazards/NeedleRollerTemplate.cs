namespace HazardRide.Game.Content.Hazards;

using HazardRide.Game.Hazards;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Tween;

/// <summary>
/// A spiked drum lying along the track that rolls from one side of it to the other and back, on
/// the tips of its spikes, between two striped lines. Pass it while it is at the far side; a
/// touch hooks the rider onto it and it carries him away.
/// </summary>
public static class NeedleRollerTemplate
{
    public const string Name = "Needle roller";

    /// <summary>Length of the drum (along the track), the drum's radius, the spikes' length.</summary>
    public const float Length = 1.6f, DrumRadius = 0.42f, SpikeLength = 0.26f;

    /// <summary>The drum rolls on its spikes' tips.</summary>
    public const float RollRadius = DrumRadius + SpikeLength;

    /// <summary>How far to either side of its centre line it rolls, and seconds of one roll across.</summary>
    public const float DefaultTravel = 3.1f, RollSeconds = 2.2f;

    public static Template Template { get; } = new(Name, () => Build());

    /// <param name="phase">Share of a full roll (there and back) the roller waits before it starts, 0..1.</param>
    public static SceneObject Build(Transform? parent = null, Vector3 position = default, float yaw = 0f, float phase = 0f, float travel = DefaultTravel)
    {
        if (!(travel >= 0f) || !float.IsFinite(travel)) throw new ArgumentOutOfRangeException(nameof(travel), travel, "a roller travels a finite, non-negative distance");
        var paint = HazardPaint.Current;
        var root = HazardPaint.Root(Name, parent, position, yaw);
        var t = root.Transform;

        // The lane it rolls in, marked on the track before and after it.
        float lane = 2f * (travel + RollRadius);
        foreach (float end in new[] { -1f, 1f })
            paint.Bands(t, paint.Cube, new Vector3(0f, 0.012f, end * (Length / 2f + 0.3f)), new Vector3(lane, 0.024f, 0.16f), Math.Max(2, (int)(lane / 0.5f)));

        var carriage = new SceneObject("Carriage", t);
        carriage.Transform.LocalPosition = new Vector3(-travel, 0f, 0f);
        var roll = carriage.AddComponent<TweenAnimation>();
        roll.Kind = TweenKind.LocalMove;
        roll.EndValue = new Vector3(travel, 0f, 0f);
        roll.Duration = RollSeconds;
        roll.Ease = Ease.InOutSine;
        roll.Loops = -1;
        roll.LoopType = LoopType.Yoyo;
        roll.Delay = Maths.Repeat(phase, 1f) * 2f * RollSeconds;

        var drum = new SceneObject("Drum", carriage.Transform);
        drum.Transform.LocalPosition = new Vector3(0f, RollRadius, 0f);
        drum.AddComponent<RollWithTravel>().radius = RollRadius;
        var d = drum.Transform;
        var along = Quaternion.Euler(90f, 0f, 0f);   // the drum's axis runs along the track
        paint.Part(d, "Drum", paint.Rod, paint.Yellow, Vector3.zero, new Vector3(2f * DrumRadius, Length, 2f * DrumRadius), along);
        foreach (float z in new[] { -0.4f, 0f, 0.4f })
            paint.Part(d, "Band", paint.Rod, paint.Black, new Vector3(0f, 0f, z), new Vector3(2f * DrumRadius + 0.02f, 0.12f, 2f * DrumRadius + 0.02f), along);
        foreach (float end in new[] { -1f, 1f })
            paint.Part(d, "Cap", paint.Rod, paint.DarkSteel, new Vector3(0f, 0f, end * (Length / 2f + 0.03f)), new Vector3(2f * DrumRadius - 0.1f, 0.06f, 2f * DrumRadius - 0.1f), along);
        const int around = 8, rows = 4;
        for (int row = 0; row < rows; row++)
            for (int i = 0; i < around; i++)
            {
                float angle = (i + (row % 2) * 0.5f) * 360f / around;
                var turn = Quaternion.Euler(0f, 0f, angle);   // the cone's tip (+y) points out from the axis
                float z = -Length / 2f + Length * (row + 0.5f) / rows;
                paint.Part(d, "Spike", paint.Spike, paint.Steel, turn * new Vector3(0f, DrumRadius + SpikeLength / 2f - 0.02f, 0f) + new Vector3(0f, 0f, z),
                    new Vector3(0.13f, SpikeLength + 0.04f, 0.13f), turn);
            }

        var roller = carriage.AddComponent<NIddle_roller>();
        roller.hit_particles = HitEffects.Impacts(carriage.Transform, new Vector3(0f, RollRadius, 0f), new(0.56f, 0.59f, 0.64f));
        roller.Hit_audio_clip = HazardSounds.Shred();
        // On the carriage, which travels but does not turn, so the volume stays put around the spinning drum.
        HazardPaint.Trigger(carriage, BikeReach.DrumVolume(new Vector3(0f, RollRadius, 0f), RollRadius, Length, 0f, BikeReach.FacesTheRider(yaw)));
        return root;
    }
}
