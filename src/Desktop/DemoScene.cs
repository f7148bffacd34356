using HazardRide.Platform;

namespace HazardRide.Desktop;

/// <summary>The first scene, shown until the game's scenes exist: a lit yard with boxes and a ball.</summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Build()
    {
        var settings = RenderSettings.Current;
        settings.Reset();

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Quaternion.Euler(50f, -35f, 0f);
        sun.AddComponent<Light>();

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(-6f, 5.5f, -11f);
        camera.Transform.LookAt(new Vector3(0f, 1.2f, 0f));
        camera.AddComponent<Camera>().FieldOfView = 55f;

        var ground = new SceneObject("Ground");
        ground.AddComponent<MeshRenderer>().Set(Mesh.Plane(80f, 80f, 8, 8), new Material(Color.Rgb(112, 168, 86), "Grass"));

        var ramp = new SceneObject("Ramp");
        ramp.Transform.Position = new Vector3(4f, 0.6f, 3f);
        ramp.Transform.Rotation = Quaternion.Euler(-15f, -20f, 0f);
        ramp.AddComponent<MeshRenderer>().Set(Mesh.Box(new Vector3(3f, 0.3f, 5f)), new Material(Color.Rgb(150, 110, 80), "Wood"));

        var crate = Mesh.Box(1f);
        var orange = new Material(Color.Rgb(240, 140, 40), "Hazard orange");
        var cream = new Material(Color.Rgb(235, 225, 200), "Cream");
        for (int i = 0; i < 5; i++)
        {
            var box = new SceneObject($"Box {i}");
            box.Transform.Position = new Vector3(-2.5f + i * 1.3f, 0.5f + (i % 2) * 1.8f, i * 0.4f);
            box.Transform.Rotation = Quaternion.Euler(0f, i * 17f, i % 2 * 12f);
            box.AddComponent<MeshRenderer>().Set(crate, i % 2 == 0 ? orange : cream);
        }

        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0f, 4f, 0.5f);
        ball.AddComponent<MeshRenderer>().Set(Mesh.Sphere(0.6f, 20, 14), new Material(Color.Rgb(220, 50, 60), "Red"));

        var pole = new SceneObject("Marker");
        pole.Transform.Position = new Vector3(-5f, 1f, 4f);
        pole.AddComponent<MeshRenderer>().Set(Mesh.Cylinder(0.15f, 2f, 12), new Material(Color.Rgb(250, 210, 40), "Yellow"));
        var ring = new SceneObject("Ring", pole.Transform);
        ring.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        ring.Transform.LocalRotation = Quaternion.Euler(90f, 0f, 0f);
        ring.AddComponent<MeshRenderer>().Set(Mesh.Torus(0.5f, 0.1f, 24, 10), new Material(Color.Rgb(40, 120, 220), "Blue"));
    }
}
