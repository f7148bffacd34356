/*
 * Adds the moving and reacting objects of a level under a given parent: a ferry, the river's
 * trigger, spectators and hints. Each method works out positions from the track, plan or world it
 * is given and attaches components that act later, during play. Crossing finds the gap in the land
 * that Ferry bridges. The zones get their boxes from Gates.Volume, which measures upwards from an
 * object's origin, so the origin's height decides where a zone begins.
 */
namespace HazardRide.Game.Content.Level;

using HazardRide.Game.Content;
using HazardRide.Game.Content.Environment;
using HazardRide.Game.Gameplay;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

/// <summary>The parts of a level that move or react: the ferry over a river, the spectators, the hints on the way.</summary>
internal static class Dressing
{
    /// <summary>Half the ferry's length along the track.</summary>
    public const float FerryHalfLength = 4f;

    /// <summary>Where the track crosses its world's river, as distances along it; null when it does not.</summary>
    public static (float From, float To)? Crossing(LevelPlan plan)
    {
        // Takes the gap between the first two land stretches, so a later gap is not reported:
        // stretches of 0 to 300 and 330 to 580 give (300, 330). A single stretch has no gap and
        // gives null.
        var land = TrackBuilder.OnLand(plan).ToArray();
        return land.Length < 2 ? null : (land[0].To, land[1].From);
    }

    /// <summary>A raft that shuttles across the river where the track meets it; riding onto it makes the rider its passenger.</summary>
    public static void Ferry(Transform parent, LevelPlan plan, Looks look)
    {
        // Needs both the gap along the track and the river's own bounds: the gap only supplies x,
        // while r0 and r1 set where the ferry docks in z.
        if (Crossing(plan) is not var (from, to) || plan.World.River is not var (r0, r1)) return;
        float x = plan.Track.At((from + to) / 2f).Position.x;
        var ferry = new SceneObject("Ferry", parent);
        const float half = FerryHalfLength;
        // Centred half a length in from the bank, so the hull's end is flush with it: a river from
        // 300 to 330 docks the ferry at 304 and 326.
        ferry.Transform.Position = new Vector3(x, -0.3f, r0 + half);
        var body = ferry.AddComponent<Rigidbody>();
        // Kinematic, because FerryShuttle's tween sets the position; gravity and collisions must
        // not push the hull.
        body.IsKinematic = true;
        ferry.AddComponent<BoxCollider>().Size = new Vector3(Track.HalfWidth * 2f, 0.5f, half * 2f);
        look.Cover(ferry, look.Wood);
        // Eight planks at 1 m spacing fill the 8 m deck from -3.5 to 3.5, so the count must change
        // with FerryHalfLength.
        for (int plank = 0; plank < 8; plank++)
            look.Part(ferry.Transform, "Plank", look.Cube, plank % 2 == 0 ? look.DarkWood : look.Wood,
                new Vector3(0f, 0.26f, -half + 0.5f + plank), new Vector3(Track.HalfWidth * 2f - 0.1f, 0.02f, 0.9f), shadows: false);
        foreach (float side in new[] { -1f, 1f })
        {
            var rail = new SceneObject("Rail", ferry.Transform);
            rail.Transform.LocalPosition = new Vector3(side * (Track.HalfWidth - 0.1f), 0.55f, 0f);
            rail.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.6f, half * 2f);
            look.Cover(rail, look.HazardYellow);
        }
        foreach (float end in new[] { -half, half })
            look.Stripes(ferry.Transform, new Vector3(0f, 0.27f, end + (end < 0 ? 0.12f : -0.12f)), Track.HalfWidth * 2f, new Vector3(0f, 0.03f, 0.24f), 10);
        var shuttle = ferry.AddComponent<FerryShuttle>();
        shuttle.NearEnd = ferry.Transform.Position;
        shuttle.FarEnd = new Vector3(x, -0.3f, r1 - half);

        // The passenger zone is a child so that its trigger box stays apart from the hull's solid
        // one. It starts at the hull's top, and its sides end at the rails' inner faces.
        var deck = new SceneObject("Deck", ferry.Transform);
        deck.Transform.LocalPosition = new Vector3(0f, 0.25f, 0f);
        Gates.Volume(deck, new Vector3(Track.HalfWidth * 2f - 0.4f, 2f, half * 2f - 0.4f));
        deck.AddComponent<MakeChildEvent>();
    }

    /// <summary>Falling into the world's river ends the ride.</summary>
    public static void River(Transform parent, World world)
    {
        if (world.River is not var (r0, r1)) return;
        var water = new SceneObject("River", parent);
        // The box stands on this origin and fills -2.2 to -1.2, below the ferry's underside at
        // -0.55, so the raft's passenger stays clear of it.
        water.Transform.Position = new Vector3((world.FlatMin.x + world.FlatMax.x) / 2f, -2.2f, (r0 + r1) / 2f);
        Gates.Volume(water, new Vector3(world.FlatMax.x - world.FlatMin.x + 60f, 1f, r1 - r0));
        var splash = water.AddComponent<TriggerEvents>();
        splash.OnTriggerEnterEvent = new EventList();
        // Both managers are looked up when the trigger fires, not while the level is built, so
        // they need not exist yet here.
        splash.OnTriggerEnterEvent.AddPersistent(() => UIManager.Instance.FailBecause("SPLASH!", "You rode into the river. Wait for the ferry."));
        splash.OnTriggerEnterEvent.AddPersistent(() => ActivityManager.Instance.CurrentActivityFail());
    }

    /// <summary>A little crowd behind the fence that turns to watch when the rider comes by.</summary>
    public static void Crowd(Transform parent, Track track, Crowd crowd, Looks look)
    {
        var zone = new SceneObject("Spectator zone", parent);
        // For a crowd at 255 the zone is at 243 and the fans stand from 250 to 260, so the rider
        // sets it off before reaching the first of them.
        var zonePose = track.At(crowd.S - 12f);
        zone.Transform.SetPositionAndRotation(zonePose.Position + new Vector3(0f, 1f, 0f), zonePose.Rotation);
        Gates.Volume(zone, new Vector3(Track.HalfWidth * 2f, 3f, 2f));
        var watch = zone.AddComponent<LookAtTrigger>();
        var fans = new List<Transform>();
        var shirts = look.Shirts;
        for (int i = 0; i < 6; i++)
        {
            var pose = track.At(crowd.S - 5f + i * 2f);
            var fan = new SceneObject($"Spectator {i}", parent);
            fan.Transform.Position = pose.Beside(crowd.Side * (Track.FenceOffset + 2.4f + (i % 2) * 1.2f));
            // Side flips the quarter turn: at heading 0, side 1 gives a yaw of -90 and side -1
            // gives 90, so either crowd faces across the track.
            fan.Transform.Rotation = Quaternion.Euler(0f, pose.Heading - 90f * crowd.Side, 0f);
            look.Part(fan.Transform, "Legs", look.Pill, look.Denim, new Vector3(0f, 0.5f, 0f), new Vector3(0.36f, 0.5f, 0.3f));
            look.Part(fan.Transform, "Body", look.Pill, shirts[i % shirts.Length], new Vector3(0f, 1.25f, 0f), new Vector3(0.5f, 0.4f, 0.36f));
            look.Part(fan.Transform, "Head", look.Ball, look.Skin, new Vector3(0f, 1.85f, 0f), new Vector3(0.34f, 0.36f, 0.34f));
            look.Part(fan.Transform, "Cap", look.Ball, shirts[(i + 1) % shirts.Length], new Vector3(0f, 1.97f, 0.05f), new Vector3(0.36f, 0.16f, 0.42f));
            fans.Add(fan.Transform);
        }
        watch.Looker = fans.ToArray();
        var benchPose = track.At(crowd.S);
        var stand = new SceneObject("Stand", parent);
        // The bench covers 1.5 to 4.5 m past the fence offset, which takes in both staggered rows,
        // at 2.4 and 3.6 m.
        stand.Transform.SetPositionAndRotation(benchPose.Beside(crowd.Side * (Track.FenceOffset + 3f)), benchPose.Rotation);
        look.Part(stand.Transform, "Bench", look.Cube, look.DarkWood, new Vector3(0f, 0.15f, 0f), new Vector3(3f, 0.3f, 14f));
        watch.OnTriggerEnterEvent = new EventList();
        watch.OnTriggerExitEvent = new EventList();
    }

    /// <summary>A hint shown when the rider reaches its place on the track (at the start: when the level begins).</summary>
    public static void Hint(Transform parent, Track track, Hint hint, HintBoard board, Activity activity)
    {
        // A hint at zero or less gets no zone but joins the activity's OnInit; ??= keeps a list
        // that already holds other listeners.
        if (hint.S <= 0f)
        {
            activity.OnInit ??= new EventList();
            activity.OnInit.AddPersistent(() => board.Show(hint.Text));
            return;
        }
        var zone = track.Place(parent, "Hint", hint.S);
        Gates.Volume(zone, new Vector3(Track.HalfWidth * 2f, 3f, 1f));
        var show = zone.AddComponent<TriggerEvents>();
        show.OnTriggerEnterEvent = new EventList();
        show.OnTriggerEnterEvent.AddPersistent(() => board.Show(hint.Text));
    }
}
