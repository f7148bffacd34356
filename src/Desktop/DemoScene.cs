/*
 * Builds a small physics yard from code in one call. Build resets the render settings, then
 * creates the light, camera, ground, ramp, box pile, ball and a marker with sparks, taking the
 * ramp's texture from HazardStripes. It calls BuildUi last and passes the ball, whose position and
 * Rigidbody must be in place by then. BuildUi lays out a title panel and a button whose click
 * handler puts the ball back at its starting point. The class keeps no fields for any of this; the
 * handler's captured locals carry the state.
 */
namespace HazardRide.Desktop;

using HazardRide.Game.Content.Level;
using HazardRide.Platform.Core;
using HazardRide.Platform.Effects;
using HazardRide.Platform.Graphics;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;
using HazardRide.Platform.Ui;

/// <summary>
/// The first scene, shown until the game's scenes exist: a lit yard where boxes and a ball fall
/// under physics, sparks, a title and a button that drops the ball again, so renderer, physics,
/// effects and UI are seen together.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Build()
    {
        var settings = RenderSettings.Current;
        // Reset comes first so that the yard does not inherit settings changed before it was
        // built.
        settings.Reset();

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Quaternion.Euler(50f, -35f, 0f);
        sun.AddComponent<Light>();

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(-6f, 5.5f, -11f);
        // The position is set before this call because the aim depends on where the camera stands.
        camera.Transform.LookAt(new Vector3(0f, 1.2f, 0f));
        camera.AddComponent<Camera>().FieldOfView = 55f;

        var ground = new SceneObject("Ground");
        ground.AddComponent<MeshRenderer>().Set(Mesh.Plane(600f, 600f, 24, 24), new Material(Color.Rgb(112, 168, 86), "Grass"));
        // A thick slab under the surface, so nothing tunnels through the ground.
        var groundShape = ground.AddComponent<BoxCollider>();
        groundShape.Size = new Vector3(600f, 2f, 600f);
        // With a height of 2 and its centre at -1, the slab spans y from -2 to 0, so its top lies
        // level with the drawn plane.
        groundShape.Center = new Vector3(0f, -1f, 0f);

        var ramp = new SceneObject("Ramp");
        ramp.Transform.Position = new Vector3(3.5f, 0.7f, 2.5f);
        ramp.Transform.Rotation = Quaternion.Euler(0f, -20f, 16f);
        // One size feeds both the mesh and the collider, so what is seen and what is hit stay the
        // same shape.
        var rampSize = new Vector3(5f, 0.3f, 3f);
        ramp.AddComponent<MeshRenderer>().Set(Mesh.Box(rampSize), new Material(Color.white, "Hazard stripes") { Texture = HazardStripes() });
        ramp.AddComponent<BoxCollider>().Size = rampSize;

        // The mesh and the two materials are created once and shared by the six boxes.
        var crate = Mesh.Box(1f);
        var orange = new Material(Color.Rgb(240, 140, 40), "Hazard orange");
        var cream = new Material(Color.Rgb(235, 225, 200), "Cream");
        // Two layers of three: i % 3 picks the column, i / 3 the layer, and odd boxes sit 0.4
        // higher and 0.5 further along z. Box 4 starts at (-0.95, 2.2, 0) and box 5 at (0.3, 2.6,
        // 0.5). Columns are 1.25 apart for boxes 1 wide, which leaves a gap between neighbours.
        for (int i = 0; i < 6; i++)
        {
            var box = new SceneObject($"Box {i}");
            // A loose pile dropped from a little height: they tumble and settle against each other.
            box.Transform.Position = new Vector3(-2.2f + (i % 3) * 1.25f, 0.6f + (i / 3) * 1.6f + (i % 2) * 0.4f, (i % 2) * 0.5f);
            // The tilt grows with the index, from none for box 0 to (35, 115, 18) degrees for box
            // 5, so the boxes do not land flat and alike.
            box.Transform.Rotation = Quaternion.Euler(i * 7f, i * 23f, (i % 3) * 9f);
            box.AddComponent<MeshRenderer>().Set(crate, i % 2 == 0 ? orange : cream);
            box.AddComponent<BoxCollider>().Size = Vector3.one;
            box.AddComponent<Rigidbody>().Mass = 2f;
        }

        var ball = new SceneObject("Ball");
        // This point is above the ramp, so the ball falls onto the slope. BuildUi reads it back as
        // the place each new drop starts from.
        ball.Transform.Position = new Vector3(2.4f, 6f, 2.2f);
        ball.AddComponent<MeshRenderer>().Set(Mesh.Sphere(0.6f, 20, 14), new Material(Color.Rgb(220, 50, 60), "Red"));
        ball.AddComponent<SphereCollider>().Radius = 0.6f;
        ball.AddComponent<Rigidbody>().Mass = 1f;

        var pole = new SceneObject("Marker");
        pole.Transform.Position = new Vector3(-5f, 1f, 4f);
        pole.AddComponent<MeshRenderer>().Set(Mesh.Cylinder(0.15f, 2f, 12), new Material(Color.Rgb(250, 210, 40), "Yellow"));
        // As a child of the pole the ring sits 1.2 above the pole's centre, at world height 2.2.
        // The sparks use that same point but are not parented, so moving the pole means moving
        // them too.
        var ring = new SceneObject("Ring", pole.Transform);
        ring.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        ring.Transform.LocalRotation = Quaternion.Euler(90f, 0f, 0f);
        ring.AddComponent<MeshRenderer>().Set(Mesh.Torus(0.5f, 0.1f, 24, 10), new Material(Color.Rgb(40, 120, 220), "Blue"));

        var sparks = new SceneObject("Sparks");
        sparks.Transform.Position = new Vector3(-5f, 2.2f, 4f);
        sparks.Transform.Rotation = Quaternion.Euler(-90f, 0f, 0f);
        var fx = sparks.AddComponent<ParticleSystem>();
        fx.EmissionRate = 40f;
        fx.StartLifetime = new ValueRange(0.8f, 1.4f);
        fx.StartSpeed = new ValueRange(2.5f, 4f);
        fx.StartSize = new ValueRange(0.08f, 0.16f);
        fx.ShapeAngle = 30f;
        fx.GravityModifier = 0.6f;
        fx.StartColor = Color.Rgb(255, 200, 80);
        // The last key has zero alpha, so a spark fades out over the final 40% of its life instead
        // of vanishing at full strength.
        fx.ColorOverLifetime = new ColorGradient((0f, Color.Rgb(255, 230, 140)), (0.6f, Color.Rgb(255, 120, 30)), (1f, Color.Rgb(200, 40, 20, 0)));

        BuildUi(ball);
    }

    /// <summary>Warning stripes, made in code so the demo needs no picture files.</summary>
    private static Texture2D HazardStripes()
    {
        var t = new Texture2D(64, 64) { Name = "Hazard stripes" };
        var yellow = Color.Rgb(250, 200, 40);
        var black = Color.Rgb(40, 36, 32);
        // Pixels with the same x + y share a colour, which gives diagonal bands 16 pixels wide
        // along a row: at y = 0, x = 10 is yellow and x = 20 is black. The pattern repeats every
        // 32 pixels, and 64 is a multiple of that, so the stripes join up when the texture is
        // tiled.
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                t.SetPixel(x, y, (x + y) / 16 % 2 == 0 ? yellow : black);
        return t;
    }

    private static void BuildUi(SceneObject ball)
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1280f, 720f);

        var panel = RectTransform.CreateObject("Title panel", canvas.Transform);
        // Anchors and pivot share the top left corner, so the position below is a margin of 24
        // inward and 24 down.
        panel.AnchorMin = panel.AnchorMax = panel.Pivot = new Vector2(0f, 1f);
        panel.AnchoredPosition = new Vector2(24f, -24f);
        panel.SizeDelta = new Vector2(470f, 104f);
        UiKit.Paint(panel, new Color(0.06f, 0.08f, 0.12f, 0.72f), 14f);

        var title = RectTransform.CreateObject("Title", panel.Transform);
        title.StretchToParent();
        // The offsets are insets from the panel's edges. Of its 104 units of height the title
        // takes 44 to 94 and the subtitle 10 to 42, so changing the panel's height means changing
        // both.
        title.OffsetMin = new Vector2(20f, 44f);
        title.OffsetMax = new Vector2(-20f, -10f);
        UiKit.Label(title, "BMX Hazard Ride", 34f, Color.white, TextAlignment.MiddleLeft);

        var subtitle = RectTransform.CreateObject("Subtitle", panel.Transform);
        subtitle.StretchToParent();
        subtitle.OffsetMin = new Vector2(20f, 10f);
        subtitle.OffsetMax = new Vector2(-20f, -62f);
        UiKit.Label(subtitle, "<color=#FFC040>Demo yard</color>  ·  F3 stats  ·  F11 fullscreen", 19f, new Color(0.85f, 0.88f, 0.92f), TextAlignment.MiddleLeft);

        var button = RectTransform.CreateObject("Drop button", canvas.Transform);
        button.AnchorMin = button.AnchorMax = button.Pivot = new Vector2(0.5f, 0f);
        button.AnchoredPosition = new Vector2(0f, 32f);
        button.SizeDelta = new Vector2(260f, 64f);
        var click = button.SceneObject.AddComponent<Button>();
        click.TargetGraphic = UiKit.Paint(button, Color.Rgb(240, 140, 40), 32f);
        var labelText = UiKit.Label(UiKit.Fill("Label", button.Transform), "Drop the ball", 26f, Color.white);

        int drops = 0;
        // Read while the scene is being built, before physics has moved the ball.
        var start = ball.Transform.Position;
        // The ball must already have its Rigidbody; without one the failure would show only at the
        // first click.
        var body = ball.GetComponent<Rigidbody>()!;
        click.OnClick.AddPersistent(() =>
        {
            drops++;
            body.Position = start;
            // Both velocities are cleared, or the ball would carry its old fall and spin into the
            // new drop.
            body.Velocity = Vector3.zero;
            body.AngularVelocity = Vector3.zero;
            // A ball that has come to rest may be asleep in the physics, and would then hang in
            // the air at the start point.
            body.WakeUp();
            labelText.Value = $"Dropped {drops}×";
        });
    }
}
