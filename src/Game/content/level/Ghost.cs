namespace HazardRide.Game.Content.Level;

using HazardRide.Game.Bicycle;
using HazardRide.Game.Frontend;
using HazardRide.Game.Gameplay;
using HazardRide.Platform.Core;
using HazardRide.Platform.Graphics;
using HazardRide.Platform.Mathematics;

/// <summary>
/// The ghost of a level: its best ride, kept in the ride recording format beside the
/// preferences, one file a level, and played back on the next attempts as a see-through bicycle.
/// The ghost's samples are taken on game time from the ride's start, one every
/// <see cref="SampleSeconds"/> (the recording's frame increment counts 60 fps frames), so they
/// play back in step whatever the frame rate. A file that no longer loads is dropped with a log
/// line, never a crash.
/// </summary>
internal static class Ghost
{
    /// <summary>Frames of a 60 fps ride between two samples, and the seconds that makes.</summary>
    public const int SampleFrames = 3;
    public const float SampleSeconds = SampleFrames / 60f;

    /// <summary>The folder the ghosts live in, inside the data folder.</summary>
    public const string Folder = "ghosts";

    public static string PathOf(int level) =>
        Path.Combine(Application.PersistentDataPath, Folder, $"level-{level.ToString(System.Globalization.CultureInfo.InvariantCulture)}.json");

    /// <summary>Whether ghosts are kept: only where the preferences are kept (not in a replay or a demo, nor with a store kept in memory).</summary>
    public static bool Kept => Engine.Current.Prefs.Persistent;

    /// <summary>Whether ghosts are read: wherever the preferences come from a data folder (a replay or a demo shows them too).</summary>
    public static bool Readable => Engine.Current.Prefs.FilePath is not null;

    /// <summary>
    /// The level's best ride, or null when it has none, the player turned ghosts off, or its file
    /// cannot be used any more (then the file is dropped and the reason logged).
    /// </summary>
    public static WayPointSystem? Load(int level, string scene)
    {
        if (!PlayerOptions.Ghost || !Readable) return null;
        string path = PathOf(level);
        if (!File.Exists(path)) return null;
        try
        {
            var ride = RideRecordingFile.Load(path);
            if (ride.Level != level || ride.Scene != scene)
                throw new RideRecordingException($"Ride recording '{path}' is of level {ride.Level?.ToString() ?? "?"} in '{ride.Scene ?? "?"}', not of level {level} in '{scene}'.");
            if (ride.Samples.Count < 2) throw new RideRecordingException($"Ride recording '{path}' has fewer than two samples.");
            return ride.Samples;
        }
        catch (RideRecordingException e)
        {
            Log.Warning($"The best ride of level {level} is dropped: {e.Message}");
            if (Kept) Drop(path);
            return null;
        }
    }

    /// <summary>Keeps a ride as the level's best: written beside the old one, then put in its place, so a ride cut short leaves the old one.</summary>
    public static void Save(int level, string scene, WayPointSystem ride)
    {
        if (!Kept || ride.Count < 2) return;
        string path = PathOf(level);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            RideRecordingFile.Save(ride, path, scene, level);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The best ride of level {level} could not be kept: {e.Message}");
        }
    }

    private static void Drop(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"The file '{path}' could not be removed: {e.Message}"); }
    }

    /// <summary>A bicycle and rider in pale blue glass: wheels, frame, bars and a figure, drawn only.</summary>
    public static SceneObject BuildFigure(Transform? parent = null)
    {
        var glass = new Material(new Color(0.62f, 0.86f, 1f, 0.38f), "Ghost") { Lit = false };
        var root = new SceneObject("Ghost", parent);
        var t = root.Transform;
        var tyre = Mesh.Torus(0.27f, 0.035f, 20, 6);
        var rod = Mesh.Cylinder(0.5f, 1f, 8);
        var pill = Mesh.Capsule(0.5f, 2f, 8, 3);
        var ball = Mesh.Sphere(0.5f, 10, 7);
        foreach (float z in new[] { -0.5f, 0.5f })
            Shape(t, "Wheel", tyre, glass, new Vector3(0f, 0.3f, z), Vector3.one, Quaternion.Euler(0f, 0f, 90f));
        Tube(t, rod, glass, new Vector3(0f, 0.31f, -0.12f), new Vector3(0f, 0.8f, 0.42f), 0.03f);
        Tube(t, rod, glass, new Vector3(0f, 0.31f, -0.12f), new Vector3(0f, 0.3f, -0.5f), 0.025f);
        Tube(t, rod, glass, new Vector3(0f, 0.74f, -0.25f), new Vector3(0f, 0.3f, -0.5f), 0.02f);
        Tube(t, rod, glass, new Vector3(0f, 0.3f, 0.5f), new Vector3(0f, 0.95f, 0.4f), 0.025f);
        Tube(t, rod, glass, new Vector3(-0.3f, 0.98f, 0.38f), new Vector3(0.3f, 0.98f, 0.38f), 0.02f);
        Shape(t, "Body", pill, glass, new Vector3(0f, 1.2f, -0.05f), new Vector3(0.34f, 0.3f, 0.26f), Quaternion.Euler(25f, 0f, 0f));
        Shape(t, "Head", ball, glass, new Vector3(0f, 1.65f, 0.08f), new Vector3(0.26f, 0.28f, 0.26f));
        foreach (float side in new[] { -0.12f, 0.12f })
        {
            Tube(t, rod, glass, new Vector3(side, 0.95f, -0.2f), new Vector3(side, 0.45f, -0.02f), 0.05f);
            Tube(t, rod, glass, new Vector3(side * 1.5f, 1.38f, 0f), new Vector3(side * 2.4f, 0.98f, 0.36f), 0.035f);
        }
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>()) r.CastShadows = false;
        return root;
    }

    private static void Shape(Transform parent, string name, Mesh mesh, Material material, Vector3 at, Vector3 size, Quaternion? turn = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.SetLocalPositionAndRotation(at, turn ?? Quaternion.identity);
        o.Transform.LocalScale = size;
        o.AddComponent<MeshRenderer>().Set(mesh, material);
    }

    private static void Tube(Transform parent, Mesh rod, Material material, Vector3 from, Vector3 to, float radius)
    {
        var d = to - from;
        Shape(parent, "Tube", rod, material, (from + to) / 2f, new Vector3(2f * radius, d.magnitude, 2f * radius), Quaternion.FromToRotation(Vector3.up, d));
    }
}

/// <summary>
/// Records the ride of the level being played for its ghost: the bicycle's pose and the
/// buttons held, once every <see cref="Ghost.SampleSeconds"/> of game time from the start.
/// When the ride sets a new best, the result board asks it to keep the ride.
/// </summary>
internal sealed class GhostRecorder : Behaviour
{
    public readonly WayPointSystem ride = new() { recordingState = RecordingState.Record, frameIncrement = Ghost.SampleFrames };
    private BicycleController? bike;
    private float startedAt = float.NaN;

    protected override void OnStart()
    {
        bike = GetComponent<BicycleController>();
        // Room for a long ride up front, so recording does not grow the lists as it goes.
        const int samples = (int)(600f / Ghost.SampleSeconds);
        ride.bicyclePositionTransform.Capacity = samples;
        ride.bicycleRotationTransform.Capacity = samples;
        ride.movementInstructionSet.Capacity = samples;
        ride.sprintInstructionSet.Capacity = samples;
        ride.bHopInstructionSet.Capacity = samples;
    }

    protected override void OnFrame()
    {
        var registry = ActivityManager.Instance;
        if (!registry || registry.CurrentActivity is null || !bike) return;
        var hud = UIManager.Instance;
        if (hud && hud.HasResult) return;
        if (float.IsNaN(startedAt)) startedAt = registry.CurrentActivity.StartedAt;
        // A sample for every step of the ride's clock passed since the last one.
        float elapsed = Time.GameTime - startedAt;
        while (ride.Count * Ghost.SampleSeconds <= elapsed)
        {
            var m = bike!.mobileControls;
            int steer = Pressed(m.right) + Pressed(m.left), pedal = Pressed(m.forward) + Pressed(m.backward);
            ride.Append(Transform.Position, Transform.Rotation, steer, pedal, bike.sprint, bike.bunnyHopInputState);
        }
    }

    private static int Pressed(MobileButtonHandler? b) => b ? b!.buttonPressed : 0;
}

/// <summary>
/// Plays a level's best ride as a see-through bicycle: at each moment of the new ride the ghost
/// stands where the best ride was at the same moment, between its two nearest samples. It
/// waits at the start until the ride begins and leaves when its ride is over.
/// </summary>
internal sealed class GhostRider : Behaviour
{
    public WayPointSystem ride = null!;
    private float startedAt = float.NaN;
    private SceneObject figure = null!;

    protected override void OnStart()
    {
        figure = Ghost.BuildFigure(Transform);
        Place(0f);
    }

    protected override void OnFrame()
    {
        var registry = ActivityManager.Instance;
        if (!registry || registry.CurrentActivity is null || figure is null) return;
        if (float.IsNaN(startedAt)) startedAt = registry.CurrentActivity.StartedAt;
        Place(Time.GameTime - startedAt);
    }

    /// <summary>Starts the level's ghost when it has a best ride to show; null when it has none.</summary>
    public static GhostRider? Start(int level, string scene)
    {
        var ride = Ghost.Load(level, scene);
        if (ride is null) return null;
        var o = new SceneObject("Best ride");
        var ghost = o.AddComponent<GhostRider>();
        ghost.ride = ride;
        return ghost;
    }

    /// <summary>Puts the ghost where its ride was <paramref name="t"/> seconds after its start; hides it past the end.</summary>
    public void Place(float t)
    {
        float f = MathF.Max(0f, t) / Ghost.SampleSeconds;
        int i = (int)f;
        if (i >= ride.Count - 1)
        {
            figure.SetActive(false);
            return;
        }
        figure.SetActive(true);
        float u = f - i;
        var p = ride.bicyclePositionTransform;
        var r = ride.bicycleRotationTransform;
        Transform.SetPositionAndRotation(Vector3.Lerp(p[i], p[i + 1], u), Quaternion.Slerp(r[i], r[i + 1], u));
    }
}
