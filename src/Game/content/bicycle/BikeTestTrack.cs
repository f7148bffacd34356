namespace HazardRide.Game.Content.Bicycle;

using HazardRide.Game.Gameplay;
using HazardRide.Platform.Core;
using HazardRide.Platform.Graphics;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;
using HazardRide.Platform.Ui;

/// <summary>
/// A small riding ground for trying the bicycle: a long flat run with a low block to hop, a 15°
/// ramp up to a 1.5 m deck with a drop at its end, the camera and the riding buttons. The pieces
/// are public so tests can lay out just what they need.
/// </summary>
public static class BikeTestTrack
{
    public const string SceneName = "BikeTestTrack";

    /// <summary>Adds the track to an engine's scene list.</summary>
    public static void Register(SceneManager scenes) => scenes.Register(SceneName, Build);

    public static void Build()
    {
        Lighting();
        Ground();
        var hazard = new Material(new Color(0.95f, 0.6f, 0.1f), "HazardOrange");
        Block("HopBlock", new Vector3(0f, 0.175f, 40f), new Vector3(4f, 0.35f, 0.3f), hazard);
        Ramp("Ramp", new Vector3(0f, 0f, 70f), 15f, 1.5f, 4f);
        float rampRun = 1.5f / MathF.Tan(15f * Maths.Deg2Rad);
        Block("Deck", new Vector3(0f, 0.75f, 70f + rampRun + 10f), new Vector3(4f, 1.5f, 20f));
        Bicycle(Vector3.zero);
        var canvas = new SceneObject("HUD");
        canvas.AddComponent<Canvas>();
        RidingControls.Build(canvas.Transform);
    }

    private static void Lighting()
    {
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Quaternion.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>();
    }

    /// <summary>
    /// The bicycle facing +z with its chase camera, both handed to a level hub of their own, as a
    /// level hands them to its hub.
    /// </summary>
    public static SceneObject Bicycle(Vector3 position)
    {
        var bike = BicycleTemplate.Build(position, Quaternion.identity);
        var hub = new SceneObject("GameManager").AddComponent<GameManager>();
        hub.Player = bike;
        hub.bicycle_camera = BicycleCameraRig.Build(bike);
        return bike;
    }

    /// <summary>A large flat ground with its top at y = 0.</summary>
    public static SceneObject Ground(float size = 400f)
    {
        return Block("Ground", new Vector3(0f, -0.5f, size * 0.4f), new Vector3(size, 1f, size), new Material(new Color(0.42f, 0.62f, 0.3f), "Grass"));
    }

    /// <summary>A static box, drawn and solid.</summary>
    public static SceneObject Block(string name, Vector3 center, Vector3 size, Material? material = null, Quaternion? rotation = null)
    {
        var o = new SceneObject(name);
        o.Transform.SetPositionAndRotation(center, rotation ?? Quaternion.identity);
        o.Transform.LocalScale = size;
        o.AddComponent<BoxCollider>();
        o.AddComponent<MeshRenderer>().Set(Mesh.Box(1f), material ?? new Material(new Color(0.72f, 0.7f, 0.66f), "Concrete"));
        return o;
    }

    /// <summary>A ramp rising along +z from <paramref name="foot"/> at the given angle to the given height.</summary>
    public static SceneObject Ramp(string name, Vector3 foot, float angle, float height, float width)
    {
        float a = angle * Maths.Deg2Rad;
        float length = height / MathF.Sin(a);
        const float thickness = 0.4f;
        var rot = Quaternion.Euler(-angle, 0f, 0f);
        // The top face runs from the foot up the slope; the slab hangs below it.
        Vector3 alongTop = rot * new Vector3(0f, 0f, length * 0.5f);
        Vector3 down = rot * new Vector3(0f, -thickness * 0.5f, 0f);
        return Block(name, foot + alongTop + down, new Vector3(width, thickness, length), null, rot);
    }
}
