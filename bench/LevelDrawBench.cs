/*
 * Setup opens the window, builds one engine on the chosen level and runs whole frames until it has
 * settled; a BareLoop then copies what the renderer drew last: items, view and light matrices. The
 * benchmark rows share that window and engine, but the bare row never steps the engine: it redraws
 * its copy in a shadow pass, an opaque pass, sky, particles and see-through meshes. Cleanup prints
 * the counters first, then frees GPU resources while the window still exists. The copy is taken
 * once, so it matches the level only while camera, sun and bicycle stay where the warm-up left
 * them.
 */
namespace HazardRide.Bench;

using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using static HazardRide.Bench.BareGl;
using Raylib_cs;
using HazardRide.Desktop;
using HazardRide.Desktop.Render;
using HazardRide.Game.Content.Ads;
using HazardRide.Game.Content;
using HazardRide.Game.Content.Services;
using HazardRide.Game.Gameplay;
using HazardRide.Platform.Core;
using HazardRide.Platform.Effects;
using HazardRide.Platform.Graphics;
using EColor = HazardRide.Platform.Mathematics.Color;
using EMaterial = HazardRide.Platform.Graphics.Material;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

/// <summary>
/// Whole frames of the game's level in a real window (run it under Xvfb for software GL, so only
/// the ratios between rows mean much), the bicycle at the start line of the busiest level with the
/// HUD, the timer and the ad layer up, against a bare Raylib loop that does the same drawing work:
/// <list type="bullet">
/// <item><see cref="BareSameWork"/>: what the renderer drew in a settled frame (the merged scenery,
/// the other meshes with their materials and textures), snapshotted once and drawn straight against
/// Raylib with the renderer's shaders: culled against the view and the sun's view every frame, the
/// shadow casters into the shadow map, the same runs of one mesh and material drawn instanced, the
/// sky, the particles, the see-through meshes back to front;</item>
/// <item><see cref="LevelWithoutUi"/>: the engine frame and the renderer reading the scene graph,
/// canvas not drawn: the row to hold against <see cref="BareSameWork"/>;</item>
/// <item><see cref="Level"/>: the same with the HUD and the F3 overlay drawn, as a player sees it.</item>
/// </list>
/// The rows print the draw counters and the main-thread times they measured.
/// <code>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench -- --filter '*LevelDrawBench*' --job short</code>
/// </summary>
[MemoryDiagnoser]
public class LevelDrawBench
{
    /// <summary>
    /// Shared by the window, the engine's frames and the bare loop's viewport and sky, so that all
    /// rows fill the same number of pixels.
    /// </summary>
    private const int Width = 1280, Height = 720;

    /// <summary>The level whose start line draws the most calls of the twelve (level 9, the first of the yard: 158 with its shadows).</summary>
    public const int BusiestLevel = 8;

    private string data = null!;
    private Engine engine = null!;
    private WindowedFrames frames = null!;
    private StatsOverlay overlay = null!;
    private Action drawOverlay = null!;
    private BareLoop bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The window comes first because it brings the GL context, which loading shaders, meshes
        // and textures needs.
        BareGl.OpenWindow(Width, Height, "level draw bench");

        data = Directory.CreateTempSubdirectory("hr-level-bench-").FullName;
        // No consent form over the level: the player answered it on an earlier run.
        File.WriteAllText(Path.Combine(data, "settings.json"), """{"consent": {"Geography": "Elsewhere"}}""");
        ClassState.ResetAll();
        var clock = new ManualClock();
        engine = new Engine(new EngineOptions { Clock = clock, DataFolder = data, PersistPreferences = false });
        engine.MakeCurrent();
        SceneList.Register(engine);
        // Both preferences are written before the scene is loaded, so the load already finds the
        // chosen level.
        engine.Prefs.SetInt("Activity", BusiestLevel);
        engine.Prefs.SetInt("UnlockedLevel", BusiestLevel);
        engine.Scenes.LoadNow(GameScenes.SceneOfLevel(BusiestLevel));
        AdLayer.Add();
        ServicesLayer.Add();
        engine.Stats.Enabled = true;

        // Takes the very clock the engine was built with; a second clock here would leave the
        // engine's time out of the frame loop's hands.
        frames = new WindowedFrames(engine, clock, Width, Height, SceneRenderer.DefaultShadowMapSize);
        overlay = new StatsOverlay(frames.Fonts);
        overlay.Toggle();
        // Built once and kept, because a lambda written in Level itself would allocate a delegate
        // on each frame and show up in the memory column.
        drawOverlay = () => overlay.Draw(engine, frames.Renderer, default, Width);
        // Settled: the environment in, the activity started, the scenery merged and uploaded, the
        // countdown over and the banner up (the ad layer asks for it after 7 s).
        for (int i = 0; i < 900; i++) Level();
        // Stops the run here rather than letting it report times for a level that never began.
        if (ActivityManager.Instance.CurrentActivity is null) throw new InvalidOperationException("the level's activity did not start");
        // Only after the warm-up: the constructor copies the renderer's last frame, so an earlier
        // call would snapshot an unsettled level.
        bare = new BareLoop(engine, frames.Renderer);
        frames.Restart();
    }

    /// <summary>
    /// The baseline: the ratio column divides the other rows by this one.
    /// </summary>
    [Benchmark(Baseline = true)]
    public void BareSameWork() => bare.Draw();

    [Benchmark]
    public void LevelWithoutUi() => frames.Frame(withUi: false);

    /// <summary>
    /// Also the warm-up step of Setup, so canvas and overlay have been drawn many times before
    /// anything is measured.
    /// </summary>
    [Benchmark]
    public void Level() => frames.Frame(withUi: true, drawOverlay);

    [GlobalCleanup]
    public void Cleanup()
    {
        frames.Report();
        // Frames stays zero in a process that measured another row, and then there is nothing to
        // print. The numbers are those of the last bare frame, since Draw resets its counters each
        // time.
        if (bare.Frames > 0)
            Console.WriteLine(FormattableString.Invariant(
                $"// bare loop: {bare.DrawCalls} draw calls ({bare.ShadowDrawCalls} in the shadow pass), {bare.Triangles} triangles a frame"));
        // GPU objects go before CloseWindow, which destroys the context they live in; the data
        // folder goes after the engine that was given it. An IOException on deletion only leaves a
        // temporary folder behind and does not fail the run.
        bare.Dispose();
        frames.Dispose();
        engine.Dispose();
        Raylib.CloseWindow();
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>The level's drawn items, snapshotted once, drawn by hand with the renderer's shaders and passes.</summary>
    private sealed unsafe class BareLoop : IDisposable
    {
        /// <summary>
        /// Runs parallel to gpu: entry i of both is the same drawn item, and the order arrays and
        /// visible hold such indices. Reordering or filtering one list alone would draw items with
        /// the wrong mesh.
        /// </summary>
        private readonly List<SceneRenderer.DrawnItem> items;
        private readonly List<Raylib_cs.Mesh> gpu = new();
        private readonly GpuMeshCache meshes = new();
        private readonly GpuTextureCache textures = new(TextureWrap.Repeat);
        private readonly ParticleRenderer particles = new();
        private readonly Engine engine;
        private readonly HazardRide.Platform.Core.Transform cameraTransform;
        private readonly Shader lit, litInstanced, depth, depthInstanced, sky;
        /// <summary>
        /// Not readonly, as UseMaterial takes the lit ones by reference and rewrites their albedo
        /// map before each draw.
        /// </summary>
        private Raylib_cs.Material litMaterial, litInstancedMaterial, depthMaterial, depthInstancedMaterial;
        private readonly int litFlag, litFaceted, litEmission, instFlag, instFaceted, instEmission;
        private readonly ShadowMap shadows = new(SceneRenderer.DefaultShadowMapSize);
        private readonly Matrix4x4 view, projection, lightView, lightProjection;
        private readonly Frustum viewFrustum, lightFrustum;
        private readonly int[] opaqueOrder, shadowOrder, transparentOrder;
        /// <summary>
        /// Scratch list refilled by each Runs call; DrawInstanced reads its run out of it, so it
        /// must not change while a pass is drawing.
        /// </summary>
        private readonly List<int> visible = new();
        /// <summary>
        /// Grows and never shrinks, so a settled loop allocates nothing here.
        /// </summary>
        private Matrix4x4[] instances = new Matrix4x4[64];
        private readonly Raylib_cs.Texture2D white;

        /// <summary>
        /// DrawCalls covers the shadow and main passes, an instanced run counting as one; sky and
        /// particles are not in it. Triangles leaves the shadow pass out. Frames alone adds up over
        /// the object's life.
        /// </summary>
        public int Frames, DrawCalls, ShadowDrawCalls, Triangles;

        /// <summary>
        /// Needs a main camera, a sun, and a renderer that has already drawn a frame.
        /// </summary>
        public BareLoop(Engine engine, SceneRenderer renderer)
        {
            this.engine = engine;
            cameraTransform = Camera.Main!.Transform;
            items = renderer.LastItems();
            // A mesh the cache cannot supply still gets an empty entry, which keeps the indices
            // aligned; the draw methods skip it by its zero vertex count.
            foreach (var item in items) gpu.Add(meshes.TryGet(item.Mesh, out var m) ? m : default);
            view = renderer.LastView;
            projection = renderer.LastProjection;
            lightView = renderer.LastLightView;
            lightProjection = renderer.LastLightProjection;
            // System.Numerics multiplies row vectors, so the view comes first and the projection
            // second.
            viewFrustum = Frustum.From(view * projection);
            lightFrustum = Frustum.From(lightView * lightProjection);

            lit = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
            litInstanced = Raylib.LoadShaderFromMemory(ShaderSources.LitInstancedVertex, ShaderSources.LitFragment);
            depth = Raylib.LoadShaderFromMemory(ShaderSources.PositionVertex, ShaderSources.DepthFragment);
            depthInstanced = Raylib.LoadShaderFromMemory(ShaderSources.PositionInstancedVertex, ShaderSources.DepthFragment);
            sky = Raylib.LoadShaderFromMemory(ShaderSources.PositionVertex, ShaderSources.SkyFragment);
            // DrawMeshInstanced takes the model matrix slot as the location of a per-instance
            // vertex attribute, not of a uniform, so the slot has to be pointed at that attribute.
            litInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(litInstanced, "instanceTransform");
            depthInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(depthInstanced, "instanceTransform");
            litMaterial = Raylib.LoadMaterialDefault(); litMaterial.Shader = lit;
            // Raylib's default white texture, picked up before UseMaterial first overwrites this
            // map. It stands in for materials without a texture.
            white = litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture;
            litInstancedMaterial = Raylib.LoadMaterialDefault(); litInstancedMaterial.Shader = litInstanced;
            depthMaterial = Raylib.LoadMaterialDefault(); depthMaterial.Shader = depth;
            depthInstancedMaterial = Raylib.LoadMaterialDefault(); depthInstancedMaterial.Shader = depthInstanced;
            foreach (var s in new[] { lit, litInstanced })
            {
                // Raylib binds each material map's texture to the sampler in the matching slot.
                // With the shadow map as the occlusion map, every lit draw gets it bound without
                // further calls.
                s.Locs[(int)ShaderLocationIndex.MapOcclusion] = Raylib.GetShaderLocation(s, "shadowMap");
                SetFrameUniforms(s, RenderSettings.Of(engine));
            }
            litMaterial.Maps[(int)MaterialMapIndex.Occlusion].Texture = shadows.Depth;
            litInstancedMaterial.Maps[(int)MaterialMapIndex.Occlusion].Texture = shadows.Depth;
            (litFlag, litFaceted, litEmission) = (Raylib.GetShaderLocation(lit, "lit"), Raylib.GetShaderLocation(lit, "faceted"), Raylib.GetShaderLocation(lit, "emission"));
            (instFlag, instFaceted, instEmission) = (Raylib.GetShaderLocation(litInstanced, "lit"), Raylib.GetShaderLocation(litInstanced, "faceted"), Raylib.GetShaderLocation(litInstanced, "emission"));

            var s0 = RenderSettings.Of(engine);
            Matrix4x4.Invert(view * projection, out var inverse);
            Raylib.SetShaderValueMatrix(sky, Raylib.GetShaderLocation(sky, "invViewProj"), GlFrame.ForRaylib(inverse));
            Raylib.SetShaderValue(sky, Raylib.GetShaderLocation(sky, "viewportRect"), new Vector4(0, 0, Width, Height), ShaderUniformDataType.Vec4);
            // The sky colours go in as they are, while the sun and ambient colours of the lit
            // shaders pass through Linear first.
            Set(sky, "skyTop", Rgb(s0.SkyTop));
            Set(sky, "skyHorizon", Rgb(s0.SkyHorizon));
            Set(sky, "skyBottom", Rgb(s0.SkyBottom));
            Set(sky, "sunDirection", SunDirection());
            Set(sky, "sunColor", new Vector3(1f, 0.9f, 0.74f));

            // Sorted once, as the renderer sorts every frame: runs of one mesh (and material) lie together.
            int Key(object o) => RuntimeHelpers.GetHashCode(o);
            var all = Enumerable.Range(0, items.Count).ToArray();
            // Identity hashes give no meaningful order, they only bring equal objects together.
            // Should two objects share a hash, their items may interleave and make shorter runs,
            // but Runs compares references and so never merges different ones.
            opaqueOrder = all.Where(i => items[i].Material.Color.a >= 0.999f)
                .OrderBy(i => Key(items[i].Material)).ThenBy(i => Key(items[i].Mesh)).ToArray();
            // Sorted by mesh alone, since the depth pass ignores materials. The alpha limits
            // overlap: a material at 0.6 is drawn as see-through and still casts a shadow, one at
            // 0.4 casts none.
            shadowOrder = all.Where(i => items[i].CastShadows && items[i].Material.Color.a >= 0.5f).OrderBy(i => Key(items[i].Mesh)).ToArray();
            var eye = GlFrame.Point(cameraTransform.Position);
            // Farthest first, so nearer surfaces blend over those behind. Sorting once is enough
            // because neither the eye nor the items move; squared distance gives the same order
            // without a root.
            transparentOrder = all.Where(i => items[i].Material.Color.a < 0.999f)
                .OrderByDescending(i => Vector3.DistanceSquared(items[i].Centre, eye)).ToArray();
        }

        private Vector3 SunDirection() => Vector3.Normalize(GlFrame.Direction(Light.Sun(engine)!.Transform.Forward));

        /// <summary>
        /// Called once for each lit shader from the constructor, not per frame: uniforms keep their
        /// values in the shader program, and nothing they describe changes during the loop.
        /// </summary>
        private void SetFrameUniforms(Shader s, RenderSettings r)
        {
            var sun = Light.Sun(engine)!;
            Set(s, "sunDirection", SunDirection());
            Set(s, "sunColor", Linear(sun.Color) * sun.Intensity);
            Set(s, "ambientSky", Linear(r.AmbientSky) * r.AmbientIntensity);
            Set(s, "ambientGround", Linear(r.AmbientGround) * r.AmbientIntensity);
            Set(s, "viewPos", GlFrame.Point(cameraTransform.Position));
            // The fourth component is the fog switch, 1 or 0, not an alpha.
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "fogColor"), new Vector4(r.FogColor.r, r.FogColor.g, r.FogColor.b, r.FogEnabled ? 1f : 0f), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "fogRange"), new Vector2(r.FogStart, r.FogEnd), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "shadowsOn"), 1, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "shadowStrength"), sun.ShadowStrength, ShaderUniformDataType.Float);
            // The width of one shadow map texel in texture coordinates: a map 1024 texels wide
            // would give 1/1024.
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "shadowTexel"), 1f / shadows.Size, ShaderUniformDataType.Float);
            Raylib.SetShaderValueMatrix(s, Raylib.GetShaderLocation(s, "lightViewProj"), GlFrame.ForRaylib(lightView * lightProjection));
        }

        /// <summary>
        /// The shadow pass has to come first, as the lit draws sample the depth it writes.
        /// </summary>
        public void Draw()
        {
            DrawCalls = ShadowDrawCalls = Triangles = 0;
            Raylib.BeginDrawing();
            shadows.Begin();
            // DrawMesh reads view and projection from rlgl's current state, so setting them here
            // takes the place of a 3D camera mode.
            Rlgl.SetMatrixProjection(GlFrame.ForRaylib(lightProjection));
            Rlgl.SetMatrixModelView(GlFrame.ForRaylib(lightView));
            Rlgl.EnableDepthTest();
            Runs(shadowOrder, lightFrustum, shadowPass: true);
            Rlgl.DisableDepthTest();
            shadows.End();
            // Copied while only the shadow pass has been counted; DrawCalls then runs on to the
            // frame's total.
            ShadowDrawCalls = DrawCalls;

            // The shadow pass draws to a target of its own size, so the viewport is set back to
            // the window's.
            Rlgl.Viewport(0, 0, Width, Height);
            // Clearing the depth buffer obeys the depth mask: with writes off, the old depths
            // would survive the clear.
            Rlgl.EnableDepthMask();
            Rlgl.ClearScreenBuffers();
            Rlgl.SetMatrixProjection(GlFrame.ForRaylib(projection));
            Rlgl.SetMatrixModelView(GlFrame.ForRaylib(view));
            Rlgl.EnableDepthTest();
            Runs(opaqueOrder, viewFrustum, shadowPass: false);
            Rlgl.DrawRenderBatchActive();

            BareGl.DrawSky(sky);
            // Set again so that particles and see-through meshes get the camera's matrices,
            // whatever the sky pass left behind.
            Rlgl.SetMatrixProjection(GlFrame.ForRaylib(projection));
            Rlgl.SetMatrixModelView(GlFrame.ForRaylib(view));

            // Particles are not among the copied items; they are read from the engine, which
            // stands still during this row.
            particles.Draw(engine, cameraTransform);
            // See-through meshes are tested against the opaque depth but do not write their own,
            // so they cannot cut one another out. They are drawn singly, because grouping them
            // into runs would break the back-to-front order.
            Rlgl.DisableDepthMask();
            foreach (int i in transparentOrder)
                if (viewFrustum.Intersects(items[i].Centre, items[i].Radius)) DrawOne(i, shadowPass: false);
            Rlgl.EnableDepthMask();
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            Raylib.EndDrawing();
            Frames++;
        }

        /// <summary>Culls the listed items and draws what is left, runs of two or more as one instanced call.</summary>
        private void Runs(int[] order, in Frustum frustum, bool shadowPass)
        {
            // Culling comes before grouping, so an item out of view neither splits a run nor takes
            // an instance. With MinInstances at two, visible meshes A A A B become one instanced
            // call for three items and one plain draw.
            visible.Clear();
            foreach (int i in order)
                if (frustum.Intersects(items[i].Centre, items[i].Radius)) visible.Add(i);
            int start = 0;
            while (start < visible.Count)
            {
                var first = items[visible[start]];
                // A run holds at least its first item, so start moves on with each pass and the
                // loop ends.
                int end = start + 1;
                while (end < visible.Count && ReferenceEquals(items[visible[end]].Mesh, first.Mesh) && (shadowPass || ReferenceEquals(items[visible[end]].Material, first.Material))) end++;
                if (end - start >= SceneRenderer.MinInstances) DrawInstanced(start, end - start, shadowPass);
                else DrawOne(visible[start], shadowPass);
                start = end;
            }
        }

        private void UseMaterial(ref Raylib_cs.Material target, Shader shader, int flag, int faceted, int emission, EMaterial m)
        {
            Raylib.SetShaderValue(shader, flag, m.Lit ? 1 : 0, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(shader, faceted, m.Faceted ? 1 : 0, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(shader, emission, Rgb(m.Emission), ShaderUniformDataType.Vec3);
            target.Maps[(int)MaterialMapIndex.Albedo].Color = SceneRenderer.ToRaylib(m.Color);
            // The fallback has to be written too, or an untextured item would keep the texture of
            // the item drawn before it.
            target.Maps[(int)MaterialMapIndex.Albedo].Texture = m.Texture is not null ? textures.Get(m.Texture) : white;
        }

        private void DrawOne(int i, bool shadowPass)
        {
            var item = items[i];
            // Returns before the counters, so an item without a GPU mesh is not counted as a call.
            if (gpu[i].VertexCount == 0) return;
            if (shadowPass) Raylib.DrawMesh(gpu[i], depthMaterial, GlFrame.ForRaylib(item.Model));
            else
            {
                UseMaterial(ref litMaterial, lit, litFlag, litFaceted, litEmission, item.Material);
                Raylib.DrawMesh(gpu[i], litMaterial, GlFrame.ForRaylib(item.Model));
                Triangles += item.Mesh.TriangleCount;
            }
            DrawCalls++;
        }

        private void DrawInstanced(int start, int count, bool shadowPass)
        {
            int firstIndex = visible[start];
            var first = items[firstIndex];
            var mesh = gpu[firstIndex];
            // One check serves the whole run, because its items share the mesh.
            if (mesh.VertexCount == 0) return;
            // Doubling leaves room for longer runs: a run of 70 replaces the 64 entries with 140.
            if (instances.Length < count) instances = new Matrix4x4[count * 2];
            for (int k = 0; k < count; k++) instances[k] = GlFrame.ForRaylib(items[visible[start + k]].Model);
            if (!shadowPass) UseMaterial(ref litInstancedMaterial, litInstanced, instFlag, instFaceted, instEmission, first.Material);
            var material = shadowPass ? depthInstancedMaterial : litInstancedMaterial;
            // The array may be longer than the run, so count sets how many matrices are read. It
            // is pinned because native code reads it through a pointer.
            fixed (Matrix4x4* transforms = instances) Raylib.DrawMeshInstanced(mesh, material, transforms, count);
            // A 4x4 matrix attribute fills four consecutive slots, say 6 to 9. Raylib leaves them
            // enabled in the mesh's vertex array after freeing the instance buffer, so they are
            // switched off here before a plain DrawMesh uses the same mesh.
            int slot = material.Shader.Locs[(int)ShaderLocationIndex.MatrixModel];
            Rlgl.EnableVertexArray(mesh.VaoId);
            for (uint a = 0; a < 4; a++) Rlgl.DisableVertexAttribute((uint)slot + a);
            Rlgl.DisableVertexArray();
            DrawCalls++;
            // Each instance draws the full mesh: 5 copies of 200 triangles add 1000.
            if (!shadowPass) Triangles += first.Mesh.TriangleCount * count;
        }


        /// <summary>
        /// Must run before the window closes. The engine and the renderer belong to the benchmark
        /// class and are left alone.
        /// </summary>
        public void Dispose()
        {
            meshes.Dispose();
            textures.Dispose();
            particles.Dispose();
            shadows.Dispose();
            foreach (var s in new[] { lit, litInstanced, depth, depthInstanced, sky }) Raylib.UnloadShader(s);
        }
    }
}
