namespace HazardRide.Game.Content.Level;

/// <summary>
/// The one track both content scenes share: the environment builds the scenery along it and the
/// level puts the activities, checkpoints and finish gates on it. The track runs along +z from 0,
/// <see cref="HalfWidth"/> metres either side of x = 0.
/// </summary>
internal static class Course
{
    public const float HalfWidth = 4f;
    public const float Length = 580f;

    /// <summary>
    /// Where the rideable track ends either side: the edge of the dirt, the inner face of the
    /// fences' solid part. It stands inside the drawn fence line (<see cref="FenceX"/>) by a bit
    /// more than the handlebar reaches past the frame, so bars and arms stop short of the rails.
    /// </summary>
    public const float EdgeX = HalfWidth + 0.3f;

    /// <summary>Where the fence posts and rails are drawn.</summary>
    public const float FenceX = HalfWidth + 0.6f;

    /// <summary>The fenced stretch of the course, from behind the first start to past the last finish.</summary>
    public const float FenceStart = -20f, FenceEnd = Length + 20f;

    /// <summary>The river the ferry crosses; the banks are open between these two z values.</summary>
    public const float RiverStart = 300f, RiverEnd = 330f;

    /// <summary>Ramp up, flat table, ramp down.</summary>
    public readonly record struct Hump(float Z, float Height, float RampLength, float TableLength)
    {
        public float End => Z + 2 * RampLength + TableLength;
    }

    public static readonly Hump[] Humps =
    [
        new(35f, 1.0f, 7f, 5f),
        new(150f, 0.6f, 4f, 2f),
        new(160f, 0.6f, 4f, 2f),
        new(205f, 1.8f, 10f, 8f),
        new(370f, 1.2f, 8f, 6f),
        new(480f, 1.6f, 9f, 10f),
    ];

    /// <summary>
    /// Barriers that make the rider weave: each closes the track from the fence on its side (−1
    /// left, +1 right) to <see cref="ChicaneReach"/> past the middle, so the next one, on the
    /// other side, can only be passed by crossing over.
    /// </summary>
    public static readonly (float Z, float Side)[] Chicane = [(410f, -1f), (422f, 1f), (434f, -1f), (446f, 1f)];

    /// <summary>How far past the middle of the track a chicane barrier reaches.</summary>
    public const float ChicaneReach = 1f;

    /// <summary>Where the spectators stand and turn to watch the rider go by.</summary>
    public const float StandZ = 255f;

    /// <summary>One playable activity on the track.</summary>
    public readonly record struct Plan(string Title, float Start, float Finish, float[] Checkpoints, float TimeLimit, bool Countdown);

    /// <summary>Ten levels, so the HUD's Next (which draws one of levels 0 to 9 after the last) always finds one.</summary>
    public static readonly Plan[] Activities =
    [
        new("First pedals", 0f, 120f, [70f], 0f, false),
        new("Beat the clock", 0f, 195f, [70f, 135f], 45f, true),
        new("Ferry crossing", 185f, 350f, [250f], 0f, false),
        new("River run", 0f, 350f, [120f, 250f], 100f, false),
        new("Weave", 350f, 470f, [400f], 0f, false),
        new("Home stretch", 350f, 570f, [400f, 470f], 70f, false),
        new("Long haul", 185f, 570f, [250f, 350f, 470f], 0f, false),
        new("Against the clock", 0f, 470f, [120f, 250f, 350f], 150f, true),
        new("Back half", 120f, 570f, [195f, 350f, 470f], 140f, true),
        new("The full ride", 0f, 570f, [120f, 250f, 350f, 470f], 190f, false),
    ];
}
