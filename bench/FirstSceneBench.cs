namespace HazardRide.Bench;

using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using static HazardRide.Bench.BareGl;
using Raylib_cs;
using HazardRide.Desktop.Render;
using HazardRide.Desktop;
using HazardRide.Platform.Core;
using HazardRide.Platform.Graphics;
using HazardRide.Platform.Ui;
using EColor = HazardRide.Platform.Mathematics.Color;
using Transform = HazardRide.Platform.Core.Transform;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

/// <summary>
/// Whole frames of the first scene in a real window (run it under Xvfb for software GL, so only
/// the ratios between rows mean much), against bare Raylib loops that draw the same meshes:
/// <list type="bullet">
/// <item><see cref="BareSameLook"/>: the same shaders and passes (sky, sun shadow map, lit and fogged
/// meshes) written straight against Raylib with every matrix and uniform prepared once;</item>
/// <item><see cref="BareDefaultShader"/>: Raylib's own shader, no sky and no shadows;</item>
/// <item><see cref="SceneWithoutUi"/>: the engine frame (physics, particles, components) and the
/// renderer reading the scene graph, canvas off: the row to hold against <see cref="BareSameLook"/>;</item>
/// <item><see cref="SceneWithUi"/>: the same with the UI, as a player sees it.</item>
/// </list>
/// The rows print the engine and draw-submission times they measured on the main thread.
/// <code>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench -- --filter '*FirstSceneBench*' --job short</code>
/// </summary>
[MemoryDiagnoser]
public class FirstSceneBench
{
    private const int Width = 1280, Height = 720;

    private Engine engine = null!;
    private WindowedFrames frames = null!;
    private BareLoop bare = null!;
    private SceneObject canvas = null!;

    [GlobalSetup]
    public void Setup()
    {
        BareGl.OpenWindow(Width, Height, "first scene bench");

        var clock = new ManualClock();
        engine = new Engine(new EngineOptions { Clock = clock, PersistPreferences = false });
        engine.Scenes.Register(DemoScene.Name, DemoScene.Build);
        engine.Scenes.LoadNow(DemoScene.Name);
        frames = new WindowedFrames(engine, clock, Width, Height, ShadowMapSize);
        // Let the pile settle, as a player would see it after a few seconds.
        for (int i = 0; i < 240; i++) frames.EngineFrame();
        bare = new BareLoop(engine, ShadowMapSize);
        canvas = engine.Scenes.FindFirst<Canvas>()!.SceneObject;
    }

    /// <summary>Side of the sun's shadow map in texels; 0 draws without shadows.</summary>
    [Params(0, SceneRenderer.DefaultShadowMapSize, 2048)]
    public int ShadowMapSize { get; set; }

    [Benchmark(Baseline = true)]
    public void BareSameLook() => bare.DrawSameLook();

    [Benchmark]
    public void BareDefaultShader() => bare.DrawDefaultShader();

    [Benchmark]
    public void SceneWithoutUi() => SceneFrame(withUi: false);

    [Benchmark]
    public void SceneWithUi() => SceneFrame(withUi: true);

    private void SceneFrame(bool withUi)
    {
        // Each row runs in its own process, so this switches once and then costs nothing.
        if (canvas.ActiveSelf != withUi) canvas.SetActive(withUi);
        frames.Frame(withUi);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        frames.Report();
        bare.Dispose();
        frames.Dispose();
        engine.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>The scene's meshes, snapshotted once, drawn by hand.</summary>
    private sealed unsafe class BareLoop : IDisposable
    {
        private readonly List<(Raylib_cs.Mesh Mesh, Matrix4x4 Model, Raylib_cs.Color Color)> items = new();
        private readonly GpuMeshCache cache = new();
        private readonly Shader lit, depth, sky;
        private Raylib_cs.Material litMaterial, depthMaterial, plainMaterial;
        private readonly ShadowMap? shadows;
        private readonly Matrix4x4 view, projection, lightView, lightProjection;
        private readonly Camera3D camera3D;

        public BareLoop(Engine engine, int shadowMapSize)
        {
            if (shadowMapSize > 0) shadows = new ShadowMap(shadowMapSize);
            foreach (var r in engine.Scenes.FindAll<MeshRenderer>())
                if (cache.TryGet(r.Mesh!, out var gpu))
                    items.Add((gpu, GlFrame.ForRaylib(GlFrame.Model(r.Transform)), SceneRenderer.ToRaylib(r.Material!.Color)));

            var cam = Camera.Main!.Transform;
            view = GlFrame.View(cam);
            projection = GlFrame.Perspective(Camera.Main.FieldOfView, (float)Width / Height, Camera.Main.Near, Camera.Main.Far);
            var forward = GlFrame.Direction(cam.Forward);
            var eye = GlFrame.Point(cam.Position);
            camera3D = new Camera3D(eye, eye + forward, GlFrame.Direction(cam.Up), Camera.Main.FieldOfView, CameraProjection.Perspective);

            var sun = Light.Sun(engine)!.Transform;
            var centre = cam.Position + cam.Forward * 20f;
            lightView = GlFrame.View(centre - sun.Forward * 120f, HazardRide.Platform.Mathematics.Quaternion.LookRotation(sun.Forward));
            lightProjection = GlFrame.Orthographic(60f, 60f, 0.5f, 240f);

            lit = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
            depth = Raylib.LoadShaderFromMemory(ShaderSources.PositionVertex, ShaderSources.DepthFragment);
            sky = Raylib.LoadShaderFromMemory(ShaderSources.PositionVertex, ShaderSources.SkyFragment);
            lit.Locs[(int)ShaderLocationIndex.MapOcclusion] = Raylib.GetShaderLocation(lit, "shadowMap");
            litMaterial = Raylib.LoadMaterialDefault(); litMaterial.Shader = lit;
            if (shadows is not null) litMaterial.Maps[(int)MaterialMapIndex.Occlusion].Texture = shadows.Depth;
            depthMaterial = Raylib.LoadMaterialDefault(); depthMaterial.Shader = depth;
            plainMaterial = Raylib.LoadMaterialDefault();

            var s = RenderSettings.Of(engine);
            var sunDir = Vector3.Normalize(GlFrame.Direction(sun.Forward));
            Set(lit, "sunDirection", sunDir);
            Set(lit, "sunColor", new Vector3(1f, 0.9f, 0.7f));
            Set(lit, "ambientSky", Linear(s.AmbientSky));
            Set(lit, "ambientGround", Linear(s.AmbientGround));
            Set(lit, "viewPos", eye);
            Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "fogColor"), new Vector4(s.FogColor.r, s.FogColor.g, s.FogColor.b, 1f), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "fogRange"), new Vector2(s.FogStart, s.FogEnd), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "lit"), 1, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "faceted"), 1, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "shadowsOn"), shadows is not null ? 1 : 0, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "shadowStrength"), 0.8f, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "shadowTexel"), 1f / shadowMapSize, ShaderUniformDataType.Float);
            Set(lit, "emission", Vector3.Zero);
            Raylib.SetShaderValueMatrix(lit, Raylib.GetShaderLocation(lit, "lightViewProj"), GlFrame.ForRaylib(lightView * lightProjection));

            Matrix4x4.Invert(view * projection, out var inverse);
            Raylib.SetShaderValueMatrix(sky, Raylib.GetShaderLocation(sky, "invViewProj"), GlFrame.ForRaylib(inverse));
            Raylib.SetShaderValue(sky, Raylib.GetShaderLocation(sky, "viewportRect"), new Vector4(0, 0, Width, Height), ShaderUniformDataType.Vec4);
            Set(sky, "skyTop", Rgb(s.SkyTop));
            Set(sky, "skyHorizon", Rgb(s.SkyHorizon));
            Set(sky, "skyBottom", Rgb(s.SkyBottom));
            Set(sky, "sunDirection", sunDir);
            Set(sky, "sunColor", new Vector3(1f, 0.95f, 0.85f));
        }

        public void DrawSameLook()
        {
            Raylib.BeginDrawing();
            if (shadows is not null)
            {
                shadows.Begin();
                Rlgl.SetMatrixProjection(GlFrame.ForRaylib(lightProjection));
                Rlgl.SetMatrixModelView(GlFrame.ForRaylib(lightView));
                Rlgl.EnableDepthTest();
                foreach (var (mesh, model, _) in items) Raylib.DrawMesh(mesh, depthMaterial, model);
                shadows.End();
                Rlgl.Viewport(0, 0, Width, Height);
            }

            Rlgl.ClearScreenBuffers();
            Rlgl.SetMatrixProjection(GlFrame.ForRaylib(projection));
            Rlgl.SetMatrixModelView(GlFrame.ForRaylib(view));
            Rlgl.EnableDepthTest();
            foreach (var (mesh, model, color) in items)
            {
                litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = color;
                Raylib.DrawMesh(mesh, litMaterial, model);
            }

            BareGl.DrawSky(sky);
            Rlgl.DisableDepthTest();
            Raylib.EndDrawing();
        }

        public void DrawDefaultShader()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(200, 220, 235, 255));
            Raylib.BeginMode3D(camera3D);
            foreach (var (mesh, model, color) in items)
            {
                plainMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = color;
                Raylib.DrawMesh(mesh, plainMaterial, model);
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }


        public void Dispose()
        {
            cache.Dispose();
            shadows?.Dispose();
            Raylib.UnloadShader(lit);
            Raylib.UnloadShader(depth);
            Raylib.UnloadShader(sky);
        }
    }
}

/// <summary>CPU time of the first scene's engine frame alone (no window): physics, particles, UI layout, components.</summary>
[MemoryDiagnoser]
public class FirstSceneEngineBench
{
    private HeadlessRunner run = null!;

    [GlobalSetup]
    public void Setup()
    {
        run = new HeadlessRunner();
        run.Load(DemoScene.Name, DemoScene.Build);
        run.Step(240);
    }

    [Benchmark]
    public void EngineFrame() => run.Step(1, 1 / 60f);

    [GlobalCleanup]
    public void Cleanup() => run.Dispose();
}
