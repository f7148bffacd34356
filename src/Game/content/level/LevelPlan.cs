namespace HazardRide.Game.Content.Level;

using HazardRide.Game.Content.Environment;
using HazardRide.Game.Content.Hazards;

/// <summary>
/// One level: its world and track, the gates on it (start at distance 0, checkpoints, finish at
/// the end of the track's legs), what stands on the track, the coins it pays, its clock and its
/// medal times. Everything is placed by distance along the track and offset to its right.
/// </summary>
internal sealed record LevelPlan
{
    public required string Title { get; init; }
    public required World World { get; init; }
    public required Track Track { get; init; }
    public required float[] Checkpoints { get; init; }
    public required int Cash { get; init; }
    /// <summary>Seconds for the gold, silver and bronze medals; bronze is also the time the level allows.</summary>
    public required Medals Medals { get; init; }

    /// <summary>Seconds on the countdown, 0 for none.</summary>
    public float TimeLimit { get; init; }
    /// <summary>Counts 3, 2, 1 before the clock starts.</summary>
    public bool Countdown { get; init; }

    public Jump[] Jumps { get; init; } = [];
    public Gap[] Gaps { get; init; } = [];
    public Barrier[] Chicane { get; init; } = [];
    /// <summary>Harmless logs across the track to hop over, by distance.</summary>
    public float[] Logs { get; init; } = [];
    public Crowd[] Crowds { get; init; } = [];
    public Hint[] Hints { get; init; } = [];
    public Hazard[] Hazards { get; init; } = [];

    /// <summary>Where the finish gate stands.</summary>
    public float Finish => Track.Length;

    /// <summary>The time the level allows a finished ride: its countdown when it has one, else the bronze time.</summary>
    public float TimeAllowed => TimeLimit > 0f ? TimeLimit : Medals.Bronze;
}

/// <summary>The three medal times of a level, in seconds, gold the fastest.</summary>
internal readonly record struct Medals(float Gold, float Silver, float Bronze)
{
    /// <summary>The medal a time earns: 3 gold, 2 silver, 1 bronze, 0 none.</summary>
    public int For(float seconds) => seconds <= Gold ? 3 : seconds <= Silver ? 2 : seconds <= Bronze ? 1 : 0;
}

/// <summary>A table-top: a ramp up to <see cref="Height"/>, a flat table, a ramp down.</summary>
internal readonly record struct Jump(float S, float Height, float RampLength, float TableLength)
{
    public float End => S + 2f * RampLength + TableLength;
}

/// <summary>
/// A gap jump: a kicker up to <see cref="Height"/>, an open gap, then a landing deck at the same
/// height with a ramp down. Too slow and the bicycle drops into the gap against the deck's face.
/// </summary>
internal readonly record struct Gap(float S, float Height, float KickerLength, float GapLength, float DeckLength)
{
    public const float LandingRamp = 9f;
    public float GapStart => S + KickerLength;
    public float DeckStart => GapStart + GapLength;
    public float End => DeckStart + DeckLength + LandingRamp;
}

/// <summary>A barrier from the fence on one side (−1 left, +1 right) to just past the middle: the rider weaves round it.</summary>
internal readonly record struct Barrier(float S, float Side)
{
    /// <summary>How far past the middle of the track a barrier reaches.</summary>
    public const float Reach = 1f;
}

/// <summary>A few spectators on one side of the track (−1 left, +1 right) who turn to watch the rider go by.</summary>
internal readonly record struct Crowd(float S, float Side);

/// <summary>A short tip shown on the screen when the rider reaches a distance along the track.</summary>
internal readonly record struct Hint(float S, string Text);

/// <summary>
/// A hazard on the track at a distance and an offset to the right of the middle. <see cref="Width"/>
/// is a hurdle's or blocker's width (0: the template's), <see cref="Phase"/> where in its motion a
/// moving one starts, as a share of its cycle. Hammers face back down the track, towards the rider.
/// </summary>
internal readonly record struct Hazard(HazardKind Kind, float S, float Offset = 0f, float Width = 0f, float Phase = 0f);
