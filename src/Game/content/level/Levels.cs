/*
 * Holds the game's level plans as data: each pairs a track, built from straight and turning legs,
 * with lists of what stands on it, its medal times and the world it runs through. S and T only
 * shorten the writing of the legs, whose lengths add up to the track's distance scale.
 * TrackBuilder turns a plan's jumps, gaps, chicane and logs into solid objects, and ResultBoard
 * measures the finished ride against its medals. The whole table is built when the class is
 * initialised, so one leg that Track's constructor rejects makes every use of the table fail, not
 * just that level.
 */
namespace HazardRide.Game.Content.Level;

using HazardRide.Game.Content.Environment;
using HazardRide.Game.Content.Hazards;
using HazardRide.Platform.Mathematics;
using static HazardRide.Game.Content.Level.Track;

/// <summary>
/// The twelve levels of the game in order, four to each world: from a gentle first ride in the
/// valley that teaches the controls to a long, fast run through the yard at dusk.
/// </summary>
internal static class Levels
{
    /// <summary>The width of a hurdle or blocker that shuts the whole track (its posts just inside the fences).</summary>
    private const float Across = 2f * HalfWidth - 0.1f;

    /// <summary>
    /// Leaves the leg's Turn at its default of 0, and that exact zero is what Leg.Straight tests:
    /// the heading stays as the leg before left it, the radius is infinite, and TrackBuilder may
    /// fence the leg in pieces of up to 20 m instead of 4 m. The length is in metres and must be
    /// above zero and finite, or Track's constructor throws an ArgumentException. S(60f) as a first
    /// leg covers distances 0 to 60, so the next leg begins at 60.
    /// </summary>
    private static Leg S(float length) => new(length);
    /// <summary>
    /// The turn is the total change of heading in degrees over the leg, right positive and left
    /// negative, spread evenly along it: halfway through T(50f, 35f) the heading has changed by
    /// 17.5 degrees. The radius is not given but follows from both numbers, as length / (turn in
    /// radians): T(50f, 35f) bends at about 82 m and T(32f, 100f) at about 18 m. To tighten a bend
    /// without changing where it points, shorten its length; changing its angle swings the rest of
    /// the track round with it.
    /// </summary>
    private static Leg T(float length, float turn) => new(length, turn);

    /// <summary>
    /// Distances count from the start gate, not from the leg they fall on, so changing a leg's
    /// length moves the later bends but not the objects. The start's x and z and the headings also
    /// matter: TrackBuilder breaks the dirt and fences where the line's z lies in the world's
    /// river, while the start's y is dropped. A plan that leaves out a list relies on LevelPlan's
    /// default, which TrackBuilder loops over without a null check. Chicane barriers stand 12 m
    /// apart on alternating sides, +1 joined to the right fence. Each TimeLimit is 2 s above the
    /// plan's largest medal time.
    /// </summary>
    public static readonly LevelPlan[] All =
    [
        // ---- Green Valley ----
        new()
        {
            // The legs of this plan end at 60, 110, 150, 200, 230, 262 and 307 m, and the
            // placements depend on that. The jump at 33 lies on the first straight; the checkpoint
            // at 125 and the log at 132 lie on the straight from 110 to 150. Each hint comes
            // before what it explains: 48 is 12 m ahead of the first bend, 112 is 20 m ahead of
            // the log, and 205 is 25 m ahead of the tight bend at 230. Lengthening the first leg
            // by 30 m would put the log inside the first bend, then running from 90 to 140.
            Title = "First pedals",
            World = Worlds.Valley,
            Track = new Track(new Vector3(-62f, 0f, 20f), 0f, S(60f), T(50f, 35f), S(40f), T(50f, -35f), S(30f), T(32f, 100f), S(45f)),
            Checkpoints = [125f],
            Cash = 100,
            Medals = new Medals(29f, 35f, 45f),
            Jumps = [new Jump(33f, 0.5f, 4f, 3f)],
            Logs = [132f],
            Crowds = [new Crowd(290f, 1f)],
            Hints =
            [
                new Hint(0f, "Hold GO (W or \u2191) to pedal"),
                new Hint(48f, "Steer round the bend with < and > (A and D)"),
                new Hint(112f, "Tap HOP (Space) to jump the log"),
                new Hint(205f, "Tight bend ahead: BRAKE (S or \u2193) to slow down"),
            ],
        },
        new()
        {
            Title = "Meadow sprint",
            World = Worlds.Valley,
            Track = new Track(new Vector3(80f, 0f, 5f), 0f, S(80f), T(60f, -60f), S(30f), T(70f, -120f), S(50f), T(40f, 40f), S(40f)),
            Checkpoints = [130f, 225f],
            Cash = 150,
            Hazards = [new Hazard(HazardKind.Hurdle, 62f, -1.6f, 3.6f), new Hazard(HazardKind.LandMine, 155f, 0.2f), new Hazard(HazardKind.LandMine, 350f, -0.2f)],
            Medals = new Medals(40f, 45f, 50f),
            TimeLimit = 52f,
            Countdown = true,
            Jumps = [new Jump(28f, 1.0f, 7f, 5f), new Jump(243f, 0.6f, 4f, 2f), new Jump(257f, 0.6f, 4f, 2f)],
            Hints = [new Hint(0f, "Hold SPRINT (Shift) for top speed: the clock is running")],
            Crowds = [new Crowd(330f, -1f)],
        },
        new()
        {
            Title = "Ferry crossing",
            World = Worlds.Valley,
            Track = new Track(new Vector3(-20f, 0f, 110f), 0f, S(40f), T(40f, 30f), T(40f, -30f), S(200f), T(50f, -45f), S(50f)),
            Checkpoints = [90f, 280f],
            Cash = 200,
            Hazards = [new Hazard(HazardKind.Blocker, 170f), new Hazard(HazardKind.Hammer, 260f), new Hazard(HazardKind.LandMine, 395f, 0.2f)],
            Medals = new Medals(50f, 62f, 85f),
            Jumps = [new Jump(130f, 1.2f, 8f, 6f)],
            Hints = [new Hint(140f, "Wait for the ferry at the bank, ride on and stop on its deck")],
            Crowds = [new Crowd(100f, 1f)],
        },
        new()
        {
            Title = "River run",
            World = Worlds.Valley,
            Track = new Track(new Vector3(30f, 0f, 0f), 0f, S(90f), T(50f, -40f), S(70f), T(50f, 40f), S(150f), T(60f, 45f), S(60f), T(60f, -45f), S(80f)),
            Checkpoints = [140f, 300f, 470f],
            Cash = 250,
            Hazards = [new Hazard(HazardKind.LandMine, 65f, 0.2f), new Hazard(HazardKind.LandMine, 74f, -0.2f), new Hazard(HazardKind.CylinderBomb, 380f, -0.3f), new Hazard(HazardKind.NeedleRoller, 395f), new Hazard(HazardKind.Hurdle, 500f, 0f, Across), new Hazard(HazardKind.NeedleRoller, 645f, 0f, 0f, 0.5f)],
            Medals = new Medals(82f, 100f, 125f),
            Jumps = [new Jump(30f, 1.0f, 7f, 5f), new Jump(266f, 1.8f, 10f, 8f), new Jump(595f, 1.6f, 9f, 10f)],
            Chicane = [new Barrier(150f, -1f), new Barrier(162f, 1f), new Barrier(174f, -1f), new Barrier(186f, 1f)],
        },

        // ---- Red Canyon ----
        new()
        {
            Title = "Dry gulch",
            World = Worlds.Canyon,
            Track = new Track(new Vector3(-40f, 0f, 0f), 0f, S(80f), T(60f, 45f), S(60f), T(60f, -45f), S(80f), T(40f, -30f), S(50f)),
            Checkpoints = [140f, 300f],
            Cash = 300,
            Hazards = [new Hazard(HazardKind.LandMine, 60f, 0.2f), new Hazard(HazardKind.LandMine, 290f, -0.2f), new Hazard(HazardKind.LandMine, 305f, 0.2f), new Hazard(HazardKind.Hurdle, 320f, 1.4f, 3.6f), new Hazard(HazardKind.CylinderBomb, 400f, 0.3f)],
            Medals = new Medals(43f, 50f, 62f),
            Jumps = [new Jump(25f, 0.8f, 6f, 4f)],
            Gaps = [new Gap(150f, 1.0f, 7f, 2.5f, 6f)],
        },
        new()
        {
            Title = "Mesa bends",
            World = Worlds.Canyon,
            Track = new Track(new Vector3(25f, 0f, -10f), 0f, S(60f), T(45f, -60f), T(45f, 60f), S(70f), T(45f, 60f), T(45f, -60f), S(90f), T(40f, 30f), S(60f)),
            Checkpoints = [150f, 360f],
            Cash = 350,
            Hazards = [new Hazard(HazardKind.NeedleRoller, 365f), new Hazard(HazardKind.Blocker, 385f, 0f, Across), new Hazard(HazardKind.Blocker, 460f), new Hazard(HazardKind.NeedleRoller, 485f, 0f, 0f, 0.3f)],
            Medals = new Medals(52f, 60f, 68f),
            TimeLimit = 70f,
            Countdown = true,
            Jumps = [new Jump(20f, 1.0f, 7f, 5f), new Jump(320f, 1.2f, 8f, 6f)],
            Chicane = [new Barrier(175f, 1f), new Barrier(187f, -1f), new Barrier(199f, 1f)],
        },
        new()
        {
            Title = "Rattlesnake pass",
            World = Worlds.Canyon,
            Track = new Track(new Vector3(15f, 0f, 60f), 0f, S(90f), T(50f, -50f), S(60f), T(70f, 80f), S(80f), T(60f, -30f), S(110f)),
            Checkpoints = [150f, 330f, 420f],
            Cash = 400,
            Hazards = [new Hazard(HazardKind.Hammer, 70f), new Hazard(HazardKind.Hammer, 170f, 0f, 0f, 0.5f), new Hazard(HazardKind.LandMine, 190f, 0.2f), new Hazard(HazardKind.Blocker, 318f, 0f, Across), new Hazard(HazardKind.LandMine, 490f, -0.2f)],
            Medals = new Medals(48f, 56f, 70f),
            Jumps = [new Jump(280f, 1.2f, 8f, 6f)],
            Gaps = [new Gap(25f, 1.1f, 8f, 3f, 6f), new Gap(440f, 1.2f, 8f, 3.5f, 7f)],
        },
        new()
        {
            Title = "Canyon leap",
            World = Worlds.Canyon,
            Track = new Track(new Vector3(0f, 0f, 0f), 0f, S(130f), T(60f, 40f), S(40f), T(60f, -40f), S(120f), T(60f, -40f), S(40f), T(60f, 40f), S(110f)),
            Checkpoints = [190f, 345f, 500f],
            Cash = 450,
            Hazards = [new Hazard(HazardKind.CylinderBomb, 95f, 0.3f), new Hazard(HazardKind.LandMine, 110f, -0.2f), new Hazard(HazardKind.Hurdle, 210f, 0f, Across), new Hazard(HazardKind.NeedleRoller, 355f), new Hazard(HazardKind.LandMine, 490f, 0.2f), new Hazard(HazardKind.Hurdle, 640f, 0f, Across), new Hazard(HazardKind.CylinderBomb, 660f, -0.3f)],
            Medals = new Medals(68f, 76f, 84f),
            TimeLimit = 86f,
            Countdown = true,
            Gaps = [new Gap(40f, 1.2f, 8f, 3.5f, 6f), new Gap(300f, 1.3f, 8f, 4f, 7f), new Gap(580f, 1.4f, 9f, 4.5f, 7f)],
            Chicane = [new Barrier(370f, -1f), new Barrier(382f, 1f)],
        },

        // ---- Dusk Yard ----
        new()
        {
            Title = "Night shift",
            World = Worlds.Yard,
            Track = new Track(new Vector3(-50f, 0f, 0f), 0f, S(100f), T(60f, 60f), S(50f), T(60f, -60f), S(90f), T(50f, -40f), S(100f)),
            Checkpoints = [160f, 360f],
            Cash = 500,
            Hazards = [new Hazard(HazardKind.Blocker, 80f, 0f, Across), new Hazard(HazardKind.NeedleRoller, 185f), new Hazard(HazardKind.LandMine, 345f, 0.2f), new Hazard(HazardKind.Blocker, 470f, 0f, Across, 0.5f), new Hazard(HazardKind.LandMine, 490f, -0.2f)],
            Medals = new Medals(56f, 64f, 80f),
            Jumps = [new Jump(30f, 1.2f, 8f, 6f), new Jump(420f, 1.6f, 9f, 8f)],
            Chicane = [new Barrier(290f, 1f), new Barrier(302f, -1f), new Barrier(314f, 1f), new Barrier(326f, -1f)],
        },
        new()
        {
            Title = "Crane yard",
            World = Worlds.Yard,
            Track = new Track(new Vector3(50f, 0f, 20f), 0f, S(120f), T(60f, -45f), S(80f), T(60f, 45f), S(120f), T(60f, 45f), S(60f), T(60f, -45f), S(80f)),
            Checkpoints = [180f, 380f, 560f],
            Cash = 550,
            Hazards = [new Hazard(HazardKind.Hammer, 90f), new Hazard(HazardKind.CylinderBomb, 200f, 0.3f), new Hazard(HazardKind.Hurdle, 230f, -1.4f, 3.6f), new Hazard(HazardKind.CylinderBomb, 530f, -0.3f), new Hazard(HazardKind.Hammer, 650f, 0f, 0f, 0.5f), new Hazard(HazardKind.Hurdle, 680f, 0f, Across)],
            Medals = new Medals(64f, 72f, 78f),
            TimeLimit = 80f,
            Countdown = true,
            Jumps = [new Jump(400f, 1.4f, 8f, 8f)],
            Gaps = [new Gap(30f, 1.2f, 8f, 3.5f, 7f), new Gap(340f, 1.4f, 9f, 4f, 7f)],
        },
        new()
        {
            Title = "Steel maze",
            World = Worlds.Yard,
            Track = new Track(new Vector3(-20f, 0f, 120f), 0f, S(90f), T(45f, 70f), T(45f, -70f), S(100f), T(45f, -70f), T(45f, 70f), S(110f), T(50f, 50f), S(80f)),
            Checkpoints = [130f, 320f, 500f],
            Cash = 600,
            Hazards = [new Hazard(HazardKind.Hammer, 65f), new Hazard(HazardKind.LandMine, 80f, 0.2f), new Hazard(HazardKind.Blocker, 250f, 0f, Across), new Hazard(HazardKind.NeedleRoller, 265f), new Hazard(HazardKind.Hurdle, 430f, 0f, Across), new Hazard(HazardKind.CylinderBomb, 455f, 0.3f), new Hazard(HazardKind.NeedleRoller, 590f, 0f, 0f, 0.5f), new Hazard(HazardKind.LandMine, 578f, -0.2f)],
            Medals = new Medals(70f, 80f, 95f),
            Jumps = [new Jump(20f, 1.2f, 8f, 6f), new Jump(545f, 1.6f, 9f, 8f)],
            Gaps = [new Gap(380f, 1.3f, 8f, 4f, 7f)],
            Chicane = [new Barrier(190f, -1f), new Barrier(202f, 1f), new Barrier(214f, -1f), new Barrier(226f, 1f)],
        },
        new()
        {
            Title = "Last run",
            World = Worlds.Yard,
            Track = new Track(new Vector3(-20f, 0f, 5f), 0f, S(140f), T(60f, 45f), S(60f), T(60f, -45f), S(140f), T(60f, -45f), S(60f), T(60f, 45f), S(150f)),
            Checkpoints = [200f, 440f, 600f],
            Cash = 750,
            Hazards = [new Hazard(HazardKind.Hammer, 75f), new Hazard(HazardKind.LandMine, 130f, 0.2f), new Hazard(HazardKind.Blocker, 225f, 0f, Across), new Hazard(HazardKind.CylinderBomb, 245f, -0.3f), new Hazard(HazardKind.NeedleRoller, 430f), new Hazard(HazardKind.Hurdle, 535f, 0f, Across), new Hazard(HazardKind.Hammer, 562f, 0f, 0f, 0.5f), new Hazard(HazardKind.LandMine, 710f, 0.2f), new Hazard(HazardKind.NeedleRoller, 730f, 0f, 0f, 0.5f), new Hazard(HazardKind.Hammer, 760f), new Hazard(HazardKind.CylinderBomb, 775f, -0.3f)],
            Medals = new Medals(86f, 96f, 106f),
            TimeLimit = 108f,
            Countdown = true,
            Jumps = [new Jump(95f, 1.2f, 8f, 6f), new Jump(340f, 1.8f, 10f, 8f)],
            Gaps = [new Gap(28f, 1.3f, 8f, 4f, 7f), new Gap(660f, 1.5f, 9f, 4.5f, 7f)],
            Chicane = [new Barrier(390f, 1f), new Barrier(402f, -1f), new Barrier(414f, 1f)],
        },
    ];

    /// <summary>The number of levels (the HUD's <c>Total_activites</c>).</summary>
    public static int Count => All.Length;
}
