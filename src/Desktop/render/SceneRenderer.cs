namespace HazardRide.Desktop.Render;

using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using HazardRide.Platform.Core;
using HazardRide.Platform.Graphics;
using HazardRide.Platform.Mathematics;
using EColor = HazardRide.Platform.Mathematics.Color;
using EVector3 = HazardRide.Platform.Mathematics.Vector3;
using EMaterial = HazardRide.Platform.Graphics.Material;
using EMesh = HazardRide.Platform.Graphics.Mesh;
using NVector3 = System.Numerics.Vector3;
using RMaterial = Raylib_cs.Material;
using Transform = HazardRide.Platform.Core.Transform;

/// <summary>
/// Draws what the scene graph holds: every active camera's view in depth order, each with the sky,
/// the sun's shadows, the lit meshes and the fog. It only reads the scene; it never changes it.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    public const int DefaultShadowMapSize = 1024;

    private struct Item
    {
        public EMesh Mesh;
        public EMaterial Material;
        public bool CastShadows;
        public Matrix4x4 Model;   // local engine vertex -> GL world
        public NVector3 Centre;   // GL world
        public float Radius;
        public float Distance;
    }

    /// <summary>What the renderer knows of a static batch: when it was seen and drawn, and when each of its renderers was last seen.</summary>
    private sealed class BatchState(int slots, long frame)
    {
        public long SeenFrame = -1, DrawnFrame = -1;
        public int Seen, PartlySeenFrames;
        public readonly long[] LastSeen = Enumerable.Repeat(frame, slots).ToArray();
    }

    /// <summary>Copies of one mesh and material in view that are drawn in one instanced call from this many on.</summary>
    public const int MinInstances = 2;

    /// <summary>Vertices of merged scenery uploaded per frame at most; batches waiting their turn draw as their parts meanwhile, so a scene's first frame is not one long upload.</summary>
    public const int BatchUploadBudget = 1 << 17;

    private readonly Shader lit, litInstanced, depth, depthInstanced, sky;
    private RMaterial litMaterial, litInstancedMaterial, depthMaterial, depthInstancedMaterial;
    private readonly Raylib_cs.Texture2D whiteTexture;
    private readonly GpuMeshCache meshes = new();
    private readonly GpuTextureCache textures = new(TextureWrap.Repeat);
    private readonly ParticleRenderer particles = new();
    private ShadowMap? shadowMap;
    private int shadowMapSize;
    private readonly LitUniforms u, ui;
    private readonly int skyInvViewProj, skyViewport, skyTop, skyHorizon, skyBottom, skySunDirection, skySunColor;

    private readonly List<Item> items = new();
    private readonly List<(MeshRenderer Renderer, Matrix4x4 World)> batched = new();
    private readonly Dictionary<StaticBatch, BatchState> batchStates = new(ReferenceEqualityComparer.Instance);
    private readonly List<StaticBatch> staleBatches = new();
    private long frame;
    private readonly List<int> opaque = new();
    private readonly List<int> transparent = new();
    private Matrix4x4[] instances = new Matrix4x4[64];
    private readonly Comparison<int> byMaterialAndMesh, byMesh;
    private readonly List<(Camera Camera, Transform Transform)> cameras = new();
    private Light? sun;
    private Transform? sunTransform;
    private NVector3 viewPosition;
    private Comparison<int>? farthestFirst;

    private sealed class LitUniforms(Shader s)
    {
        public readonly int LightViewProj = Raylib.GetShaderLocation(s, "lightViewProj");
        public readonly int SunDirection = Raylib.GetShaderLocation(s, "sunDirection");
        public readonly int SunColor = Raylib.GetShaderLocation(s, "sunColor");
        public readonly int AmbientSky = Raylib.GetShaderLocation(s, "ambientSky");
        public readonly int AmbientGround = Raylib.GetShaderLocation(s, "ambientGround");
        public readonly int ViewPos = Raylib.GetShaderLocation(s, "viewPos");
        public readonly int FogColor = Raylib.GetShaderLocation(s, "fogColor");
        public readonly int FogRange = Raylib.GetShaderLocation(s, "fogRange");
        public readonly int Emission = Raylib.GetShaderLocation(s, "emission");
        public readonly int Lit = Raylib.GetShaderLocation(s, "lit");
        public readonly int Faceted = Raylib.GetShaderLocation(s, "faceted");
        public readonly int ShadowsOn = Raylib.GetShaderLocation(s, "shadowsOn");
        public readonly int ShadowStrength = Raylib.GetShaderLocation(s, "shadowStrength");
        public readonly int ShadowTexel = Raylib.GetShaderLocation(s, "shadowTexel");
        public readonly int ShadowMap = Raylib.GetShaderLocation(s, "shadowMap");
        // Last values sent, so unchanged material settings cost no GL call.
        public int LastLit = -1, LastFaceted = -1;
        public NVector3 LastEmission = new(-1);
    }

    public SceneRenderer(int shadowMapSize = DefaultShadowMapSize)
    {
        lit = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        litInstanced = Raylib.LoadShaderFromMemory(ShaderSources.LitInstancedVertex, ShaderSources.LitFragment);
        depth = Raylib.LoadShaderFromMemory(ShaderSources.PositionVertex, ShaderSources.DepthFragment);
        depthInstanced = Raylib.LoadShaderFromMemory(ShaderSources.PositionInstancedVertex, ShaderSources.DepthFragment);
        sky = Raylib.LoadShaderFromMemory(ShaderSources.PositionVertex, ShaderSources.SkyFragment);
        if (!Raylib.IsShaderValid(lit) || !Raylib.IsShaderValid(litInstanced) || !Raylib.IsShaderValid(depth)
            || !Raylib.IsShaderValid(depthInstanced) || !Raylib.IsShaderValid(sky))
            throw new InvalidOperationException("the GL driver did not compile the renderer's shaders (GLSL 3.30 is needed)");
        u = new LitUniforms(lit);
        ui = new LitUniforms(litInstanced);
        lit.Locs[(int)ShaderLocationIndex.MapOcclusion] = u.ShadowMap;
        litInstanced.Locs[(int)ShaderLocationIndex.MapOcclusion] = ui.ShadowMap;
        // Raylib feeds the per-instance matrices to the attribute at the model-matrix slot.
        litInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(litInstanced, "instanceTransform");
        depthInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(depthInstanced, "instanceTransform");

        litMaterial = Raylib.LoadMaterialDefault();
        litMaterial.Shader = lit;
        whiteTexture = litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture;
        litInstancedMaterial = Raylib.LoadMaterialDefault();
        litInstancedMaterial.Shader = litInstanced;
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depth;
        depthInstancedMaterial = Raylib.LoadMaterialDefault();
        depthInstancedMaterial.Shader = depthInstanced;

        // Runs of one mesh and material lie together, so they can go out as instanced calls.
        byMaterialAndMesh = (a, b) =>
        {
            int c = RuntimeHelpers.GetHashCode(items[a].Material).CompareTo(RuntimeHelpers.GetHashCode(items[b].Material));
            return c != 0 ? c : RuntimeHelpers.GetHashCode(items[a].Mesh).CompareTo(RuntimeHelpers.GetHashCode(items[b].Mesh));
        };
        byMesh = (a, b) => RuntimeHelpers.GetHashCode(items[a].Mesh).CompareTo(RuntimeHelpers.GetHashCode(items[b].Mesh));

        skyInvViewProj = Raylib.GetShaderLocation(sky, "invViewProj");
        skyViewport = Raylib.GetShaderLocation(sky, "viewportRect");
        skyTop = Raylib.GetShaderLocation(sky, "skyTop");
        skyHorizon = Raylib.GetShaderLocation(sky, "skyHorizon");
        skyBottom = Raylib.GetShaderLocation(sky, "skyBottom");
        skySunDirection = Raylib.GetShaderLocation(sky, "sunDirection");
        skySunColor = Raylib.GetShaderLocation(sky, "sunColor");

        ShadowMapSize = shadowMapSize;
    }

    /// <summary>The shadow-map side for a quality step; 0 means no shadows.</summary>
    public static int ShadowMapSizeFor(ShadowQuality quality) => quality switch
    {
        ShadowQuality.Off => 0,
        ShadowQuality.Low => 512,
        ShadowQuality.High => 2048,
        _ => DefaultShadowMapSize,
    };

    /// <summary>
    /// Side of the sun's shadow map in texels (0: no shadows). Setting another size replaces the
    /// map; a size the GL driver refuses leaves the picture without shadows.
    /// </summary>
    public int ShadowMapSize
    {
        get => shadowMapSize;
        set
        {
            value = Math.Max(0, value);
            if (value == shadowMapSize) return;
            shadowMap?.Dispose();
            shadowMap = null;
            shadowMapSize = value;
            if (shadowMapSize == 0) return;
            var map = new ShadowMap(shadowMapSize);
            if (map.Ready) shadowMap = map; else map.Dispose();
        }
    }

    /// <summary>Side of the square area around the view that gets sun shadows, in metres.</summary>
    public float ShadowDistance { get; set; } = 60f;

    /// <summary>Counters of the last frame, for the overlay and the benchmarks: GL draw calls of every pass, the shadow passes' share of them, triangles drawn, objects left out of a view.</summary>
    public int DrawCalls { get; private set; }
    public int ShadowDrawCalls { get; private set; }
    public int Triangles { get; private set; }
    public int Culled { get; private set; }
    /// <summary>Merged batches of still scenery drawn last frame, and the renderers they stood in for.</summary>
    public int BatchesDrawn { get; private set; }
    public int BatchedRenderers { get; private set; }
    public int Particles => particles.Drawn;
    public double SubmitMilliseconds { get; private set; }

    /// <summary>One thing the last frame drew, in GL's frame (for the benchmark's bare loop, which draws the same).</summary>
    internal readonly record struct DrawnItem(EMesh Mesh, EMaterial Material, bool CastShadows, Matrix4x4 Model, NVector3 Centre, float Radius);

    /// <summary>Everything the last frame drew (merged scenery as its batches), in the order it was collected.</summary>
    internal List<DrawnItem> LastItems()
    {
        var list = new List<DrawnItem>(items.Count);
        foreach (var i in items) list.Add(new DrawnItem(i.Mesh, i.Material, i.CastShadows, i.Model, i.Centre, i.Radius));
        return list;
    }

    /// <summary>The last camera pass's view and projection, and the sun's for its shadows (GL row-vector form).</summary>
    internal Matrix4x4 LastView { get; private set; }
    internal Matrix4x4 LastProjection { get; private set; }
    internal Matrix4x4 LastLightView { get; private set; }
    internal Matrix4x4 LastLightProjection { get; private set; }

    /// <summary>Draws every camera into a framebuffer of the given pixel size.</summary>
    public void Draw(Engine engine, int framebufferWidth, int framebufferHeight)
    {
        long t0 = Stopwatch.GetTimestamp();
        DrawCalls = ShadowDrawCalls = Triangles = Culled = BatchesDrawn = BatchedRenderers = 0;
        Collect(engine);
        var settings = RenderSettings.Of(engine);
        Rlgl.DrawRenderBatchActive();

        if (cameras.Count == 0)
        {
            // Nothing looks at the world: the UI alone draws over a plain backdrop.
            Raylib.ClearBackground(ToRaylib(settings.SkyHorizon));
        }
        foreach (var (camera, transform) in cameras) DrawCamera(engine, camera, transform, settings, framebufferWidth, framebufferHeight);

        Rlgl.Viewport(0, 0, framebufferWidth, framebufferHeight);
        Rlgl.DisableScissorTest();
        meshes.EndFrame();
        textures.EndFrame();
        SubmitMilliseconds = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    private void Collect(Engine engine)
    {
        items.Clear();
        batched.Clear();
        cameras.Clear();
        sun = null;
        sunTransform = null;
        frame++;
        var scenes = engine.Scenes;
        for (int s = 0; s < scenes.LoadedSceneCount; s++)
        {
            var roots = scenes.LoadedScene(s).Roots;
            for (int i = 0; i < roots.Count; i++) Walk(roots[i].Transform, Matrix4x4.Identity);
        }
        ResolveBatches(scenes);
        // Stable by depth: equal depths keep scene order.
        for (int i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            int j = i - 1;
            while (j >= 0 && cameras[j].Camera.Depth > c.Camera.Depth) { cameras[j + 1] = cameras[j]; j--; }
            cameras[j + 1] = c;
        }
    }

    private void Walk(Transform t, in Matrix4x4 parentWorld)
    {
        var so = t.SceneObject;
        if (!so.ActiveSelf || so.IsDestroyed) return;
        var world = GlFrame.Local(t) * parentWorld;
        var components = so.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer r when r.Enabled && !r.IsDestroyed && r.Mesh is not null && r.Material is not null:
                    // Merged scenery is settled once the whole scene has been seen.
                    if (r.StaticBatch is { Dissolved: false }) batched.Add((r, world));
                    else AddItem(r.Mesh, r.Material, r.CastShadows, world);
                    break;
                case Camera c when c.Enabled && !c.IsDestroyed:
                    cameras.Add((c, t));
                    break;
                case Light l when l.Enabled && !l.IsDestroyed && sun is null:
                    sun = l;
                    sunTransform = t;
                    break;
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], world);
    }

    /// <summary>
    /// A batch of merged scenery is drawn in place of its renderers when every one of them was seen
    /// this frame still as it was merged and its mesh is on the GPU (or may be uploaded within this
    /// frame's budget); otherwise the renderers that were seen draw on their own. A renderer that
    /// moved or changed is taken out of its batch, and so is one left unseen for a while when the
    /// rest of its batch is shown (hidden or destroyed on its own): the batch is merged again
    /// without it.
    /// </summary>
    private void ResolveBatches(SceneManager scenes)
    {
        for (int i = 0; i < batched.Count; i++)
        {
            var (r, world) = batched[i];
            // Another's eviction earlier in this loop may have dissolved the batch.
            if (r.StaticBatch is not { Dissolved: false } batch) continue;
            if (!batch.StillHolds(r, world)) { batch.Evict(r); continue; }
            var state = StateOf(batch);
            if (state.SeenFrame != frame) { state.SeenFrame = frame; state.Seen = 0; }
            state.Seen++;
            state.LastSeen[r.BatchSlot] = frame;
        }
        int budget = BatchUploadBudget;
        for (int s = 0; s < scenes.LoadedSceneCount; s++)
        {
            var list = scenes.LoadedScene(s).StaticBatches;
            for (int i = 0; i < list.Count; i++)
            {
                var batch = list[i];
                if (batch.Dissolved || !batchStates.TryGetValue(batch, out var state) || state.SeenFrame != frame) continue;
                if (state.Seen != batch.Count)
                {
                    // One destroyed is gone for good at once; one hidden may come back, so it gets a while.
                    EvictUnseen(batch, state, ++state.PartlySeenFrames >= EvictUnseenAfterFrames);
                    continue;
                }
                state.PartlySeenFrames = 0;
                if (batch.Mesh is not { } mesh) continue;
                if (!meshes.IsCurrent(mesh))
                {
                    if (budget <= 0) continue;
                    budget -= mesh.VertexCount;
                }
                state.DrawnFrame = frame;
                BatchesDrawn++;
                BatchedRenderers += batch.Count;
                AddItem(mesh, batch.Material, batch.CastShadows, Matrix4x4.Identity);
            }
        }
        for (int i = 0; i < batched.Count; i++)
        {
            var (r, world) = batched[i];
            if (r.StaticBatch is not { } batch || !batchStates.TryGetValue(batch, out var state) || state.DrawnFrame != frame)
                AddItem(r.Mesh!, r.Material!, r.CastShadows, world);
        }
        if (frame % 600 == 0) ForgetUnseenBatches();
    }

    /// <summary>Frames a batch may be shown in part before the renderers missing from it are taken out.</summary>
    private const int EvictUnseenAfterFrames = 30;

    private void EvictUnseen(StaticBatch batch, BatchState state, bool hiddenToo)
    {
        if (hiddenToo) state.PartlySeenFrames = 0;
        for (int slot = 0; slot < batch.Slots && !batch.Dissolved; slot++)
            if (batch.Renderer(slot) is { } r && state.LastSeen[slot] != frame && (r.IsDestroyed || (hiddenToo && frame - state.LastSeen[slot] >= EvictUnseenAfterFrames)))
                batch.Evict(r);
    }

    private BatchState StateOf(StaticBatch batch)
    {
        if (!batchStates.TryGetValue(batch, out var state)) batchStates[batch] = state = new BatchState(batch.Slots, frame);
        return state;
    }

    // Batches of unloaded scenes (or long out of sight) are let go; one seen again starts afresh.
    private void ForgetUnseenBatches()
    {
        foreach (var (batch, state) in batchStates)
            if (frame - state.SeenFrame > 600) staleBatches.Add(batch);
        foreach (var batch in staleBatches) batchStates.Remove(batch);
        staleBatches.Clear();
    }

    private void AddItem(EMesh mesh, EMaterial material, bool castShadows, in Matrix4x4 engineWorld)
    {
        var lo = mesh.BoundsMin; var hi = mesh.BoundsMax;
        var localCentre = new NVector3((lo.x + hi.x) * 0.5f, (lo.y + hi.y) * 0.5f, (lo.z + hi.z) * 0.5f);
        float localRadius = new NVector3(hi.x - lo.x, hi.y - lo.y, hi.z - lo.z).Length() * 0.5f;
        float scale = MathF.Sqrt(MathF.Max(engineWorld.M11 * engineWorld.M11 + engineWorld.M12 * engineWorld.M12 + engineWorld.M13 * engineWorld.M13,
                                 MathF.Max(engineWorld.M21 * engineWorld.M21 + engineWorld.M22 * engineWorld.M22 + engineWorld.M23 * engineWorld.M23,
                                           engineWorld.M31 * engineWorld.M31 + engineWorld.M32 * engineWorld.M32 + engineWorld.M33 * engineWorld.M33)));
        var model = GlFrame.ToGlWorld(engineWorld);
        items.Add(new Item
        {
            Mesh = mesh,
            Material = material,
            CastShadows = castShadows,
            Model = model,
            Centre = NVector3.Transform(localCentre, model),
            Radius = localRadius * scale,
        });
    }

    private void DrawCamera(Engine engine, Camera camera, Transform t, RenderSettings settings, int fbWidth, int fbHeight)
    {
        var vp = camera.Viewport;
        int x = (int)MathF.Round(Maths.Clamp01(vp.x) * fbWidth), y = (int)MathF.Round(Maths.Clamp01(vp.y) * fbHeight);
        int w = (int)MathF.Round(Maths.Clamp01(vp.width) * fbWidth), h = (int)MathF.Round(Maths.Clamp01(vp.height) * fbHeight);
        w = Math.Min(w, fbWidth - x); h = Math.Min(h, fbHeight - y);
        if (w <= 0 || h <= 0) return;

        var view = GlFrame.View(t);
        var projection = GlFrame.Perspective(camera.FieldOfView, (float)w / h, camera.Near, camera.Far);
        var viewProjection = view * projection;
        viewPosition = GlFrame.Point(t.Position);
        LastView = view;
        LastProjection = projection;

        bool shadows = shadowMap is not null && sun is not null && sun.Shadows && sun.Intensity > 0f;
        Matrix4x4 lightViewProjection = Matrix4x4.Identity;
        if (shadows) lightViewProjection = DrawShadows(t);

        Rlgl.Viewport(x, y, w, h);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        Rlgl.EnableDepthMask();
        switch (camera.Clear)
        {
            case CameraClear.DepthOnly:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
            case CameraClear.SolidColor:
                var c = ToRaylib(camera.ClearColor);
                Rlgl.ClearColor(c.R, c.G, c.B, c.A);
                Rlgl.ClearScreenBuffers();
                break;
            default:
                Rlgl.ClearScreenBuffers();
                break;
        }

        SetFrameUniforms(settings, shadows, lightViewProjection);
        var saveProjection = Rlgl.GetMatrixProjection();
        var saveModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(GlFrame.ForRaylib(projection));
        Rlgl.SetMatrixModelView(GlFrame.ForRaylib(view));
        Rlgl.EnableDepthTest();

        var frustum = Frustum.From(viewProjection);
        opaque.Clear();
        transparent.Clear();
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!frustum.Intersects(item.Centre, item.Radius)) { Culled++; continue; }
            if (item.Material.Color.a < 0.999f)
            {
                item.Distance = NVector3.DistanceSquared(item.Centre, viewPosition);
                items[i] = item;
                transparent.Add(i);
                continue;
            }
            opaque.Add(i);
        }
        DrawRuns(opaque, shadowPass: false);
        Rlgl.DrawRenderBatchActive();
        // The sky goes in after the solid meshes and fills only the pixels they left empty, so
        // software GL shades each pixel once instead of twice.
        if (camera.Clear == CameraClear.Sky) DrawSky(settings, viewProjection, projection, view, x, y, w, h);
        particles.Draw(engine, t);
        if (transparent.Count > 0)
        {
            farthestFirst ??= (a, b) => items[b].Distance.CompareTo(items[a].Distance);
            transparent.Sort(farthestFirst);
            Rlgl.DisableDepthMask();
            foreach (int i in transparent) DrawLit(items[i]);
            Rlgl.EnableDepthMask();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(saveProjection);
        Rlgl.SetMatrixModelView(saveModelView);
    }

    private Matrix4x4 DrawShadows(Transform cameraTransform)
    {
        var map = shadowMap!;
        var lightRotation = HazardRide.Platform.Mathematics.Quaternion.LookRotation(sunTransform!.Forward);
        // The shadowed square sits mostly ahead of the camera, where the eye looks.
        float size = ShadowDistance;
        var centre = cameraTransform.Position + Flat(cameraTransform.Forward) * (size * 0.35f);
        // Move in whole texels across the light's view so shadow edges do not crawl as the camera moves.
        float texel = size / map.Size;
        var right = lightRotation * EVector3.right;
        var up = lightRotation * EVector3.up;
        float cr = EVector3.Dot(centre, right), cu = EVector3.Dot(centre, up);
        centre += right * (MathF.Round(cr / texel) * texel - cr) + up * (MathF.Round(cu / texel) * texel - cu);

        float reach = size * 2f;
        var eye = centre - sunTransform.Forward.normalized * reach;
        var view = GlFrame.View(eye, lightRotation);
        var projection = GlFrame.Orthographic(size, size, 0.5f, reach * 2f);
        var viewProjection = view * projection;
        var frustum = Frustum.From(viewProjection);
        LastLightView = view;
        LastLightProjection = projection;

        map.Begin();
        var saveProjection = Rlgl.GetMatrixProjection();
        var saveModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(GlFrame.ForRaylib(projection));
        Rlgl.SetMatrixModelView(GlFrame.ForRaylib(view));
        Rlgl.EnableDepthTest();
        opaque.Clear();
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!item.CastShadows || item.Material.Color.a < 0.5f) continue;
            if (frustum.Intersects(item.Centre, item.Radius)) opaque.Add(i);
        }
        int before = DrawCalls;
        DrawRuns(opaque, shadowPass: true);
        ShadowDrawCalls += DrawCalls - before;
        Rlgl.DisableDepthTest();
        map.End();
        Rlgl.SetMatrixProjection(saveProjection);
        Rlgl.SetMatrixModelView(saveModelView);
        return viewProjection;
    }

    private static EVector3 Flat(EVector3 v)
    {
        var f = new EVector3(v.x, 0f, v.z);
        return f.sqrMagnitude > 1e-6f ? f.normalized : EVector3.zero;
    }

    /// <summary>Depth of the sky quad: just in front of the far plane, behind anything drawn.</summary>
    private const float SkyDepth = 0.999999f;

    private void DrawSky(RenderSettings s, in Matrix4x4 viewProjection, in Matrix4x4 projection, in Matrix4x4 view, int x, int y, int w, int h)
    {
        Matrix4x4.Invert(viewProjection, out var inverse);
        Raylib.SetShaderValueMatrix(sky, skyInvViewProj, GlFrame.ForRaylib(inverse));
        Raylib.SetShaderValue(sky, skyViewport, new Vector4(x, y, w, h), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(sky, skyTop, Rgb(s.SkyTop), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyHorizon, Rgb(s.SkyHorizon), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyBottom, Rgb(s.SkyBottom), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skySunDirection, SunDirection(), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skySunColor, sun is not null ? Rgb(sun.Color) * MathF.Min(sun.Intensity, 1.5f) : NVector3.Zero, ShaderUniformDataType.Vec3);

        // The quad is given in clip space: identity matrices while it is flushed, the camera's after.
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(sky);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, SkyDepth);
        Rlgl.Vertex3f(1f, -1f, SkyDepth);
        Rlgl.Vertex3f(1f, 1f, SkyDepth);
        Rlgl.Vertex3f(-1f, 1f, SkyDepth);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(GlFrame.ForRaylib(projection));
        Rlgl.SetMatrixModelView(GlFrame.ForRaylib(view));
    }

    private NVector3 SunDirection() => sunTransform is not null ? NVector3.Normalize(GlFrame.Direction(sunTransform.Forward)) : -NVector3.UnitY;

    private void SetFrameUniforms(RenderSettings s, bool shadows, in Matrix4x4 lightViewProjection)
    {
        SetFrameUniforms(lit, u, ref litMaterial, s, shadows, lightViewProjection);
        SetFrameUniforms(litInstanced, ui, ref litInstancedMaterial, s, shadows, lightViewProjection);
    }

    private void SetFrameUniforms(Shader lit, LitUniforms u, ref RMaterial litMaterial, RenderSettings s, bool shadows, in Matrix4x4 lightViewProjection)
    {
        Raylib.SetShaderValue(lit, u.SunDirection, SunDirection(), ShaderUniformDataType.Vec3);
        var sunColor = sun is not null ? Linear(sun.Color) * MathF.Max(0f, sun.Intensity) : NVector3.Zero;
        Raylib.SetShaderValue(lit, u.SunColor, sunColor, ShaderUniformDataType.Vec3);
        float ambient = MathF.Max(0f, s.AmbientIntensity);
        Raylib.SetShaderValue(lit, u.AmbientSky, Linear(s.AmbientSky) * ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, u.AmbientGround, Linear(s.AmbientGround) * ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, u.ViewPos, viewPosition, ShaderUniformDataType.Vec3);
        var fog = s.FogColor;
        Raylib.SetShaderValue(lit, u.FogColor, new Vector4(fog.r, fog.g, fog.b, s.FogEnabled ? 1f : 0f), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(lit, u.FogRange, new System.Numerics.Vector2(s.FogStart, MathF.Max(s.FogEnd, s.FogStart + 0.01f)), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(lit, u.ShadowsOn, shadows ? 1 : 0, ShaderUniformDataType.Int);
        if (shadows)
        {
            Raylib.SetShaderValueMatrix(lit, u.LightViewProj, GlFrame.ForRaylib(lightViewProjection));
            Raylib.SetShaderValue(lit, u.ShadowStrength, Maths.Clamp01(sun!.ShadowStrength), ShaderUniformDataType.Float);
            Raylib.SetShaderValue(lit, u.ShadowTexel, 1f / shadowMap!.Size, ShaderUniformDataType.Float);
            litMaterial.Maps[(int)MaterialMapIndex.Occlusion].Texture = shadowMap.Depth;
        }
        else litMaterial.Maps[(int)MaterialMapIndex.Occlusion].Texture = default;
    }

    /// <summary>
    /// Draws the listed items, sorted so copies of one mesh (and, lit, one material) lie together:
    /// each run of <see cref="MinInstances"/> or more goes out as one instanced call, the rest one by one.
    /// </summary>
    private void DrawRuns(List<int> list, bool shadowPass)
    {
        list.Sort(shadowPass ? byMesh : byMaterialAndMesh);
        int start = 0;
        while (start < list.Count)
        {
            var first = items[list[start]];
            int end = start + 1;
            while (end < list.Count && ReferenceEquals(items[list[end]].Mesh, first.Mesh) && (shadowPass || ReferenceEquals(items[list[end]].Material, first.Material))) end++;
            int count = end - start;
            if (count >= MinInstances) DrawInstanced(list, start, count, shadowPass);
            else if (shadowPass) DrawDepth(first);
            else DrawLit(first);
            start = end;
        }
    }

    private void DrawDepth(in Item item)
    {
        if (!meshes.TryGet(item.Mesh, out var gpu)) return;
        Raylib.DrawMesh(gpu, depthMaterial, GlFrame.ForRaylib(item.Model));
        DrawCalls++;
    }

    private void DrawLit(in Item item)
    {
        if (!meshes.TryGet(item.Mesh, out var gpu)) return;
        UseMaterial(lit, u, ref litMaterial, item.Material);
        Raylib.DrawMesh(gpu, litMaterial, GlFrame.ForRaylib(item.Model));
        DrawCalls++;
        Triangles += item.Mesh.TriangleCount;
    }

    private void DrawInstanced(List<int> list, int start, int count, bool shadowPass)
    {
        var first = items[list[start]];
        if (!meshes.TryGet(first.Mesh, out var gpu)) return;
        if (instances.Length < count) instances = new Matrix4x4[Math.Max(count, instances.Length * 2)];
        for (int i = 0; i < count; i++) instances[i] = GlFrame.ForRaylib(items[list[start + i]].Model);
        if (!shadowPass) UseMaterial(litInstanced, ui, ref litInstancedMaterial, first.Material);
        var material = shadowPass ? depthInstancedMaterial : litInstancedMaterial;
        fixed (Matrix4x4* transforms = instances)
            Raylib.DrawMeshInstanced(gpu, material, transforms, count);
        // Raylib leaves the per-instance attributes switched on in the mesh's vertex array, pointing
        // at the buffer it has just deleted; a later plain draw of the mesh would then be refused.
        int slot = material.Shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        Rlgl.EnableVertexArray(gpu.VaoId);
        for (uint i = 0; i < 4; i++) Rlgl.DisableVertexAttribute((uint)slot + i);
        Rlgl.DisableVertexArray();
        DrawCalls++;
        if (!shadowPass) Triangles += first.Mesh.TriangleCount * count;
    }

    private void UseMaterial(Shader shader, LitUniforms uniforms, ref RMaterial target, EMaterial m)
    {
        int litFlag = m.Lit ? 1 : 0, faceted = m.Faceted ? 1 : 0;
        if (litFlag != uniforms.LastLit) { Raylib.SetShaderValue(shader, uniforms.Lit, litFlag, ShaderUniformDataType.Int); uniforms.LastLit = litFlag; }
        if (faceted != uniforms.LastFaceted) { Raylib.SetShaderValue(shader, uniforms.Faceted, faceted, ShaderUniformDataType.Int); uniforms.LastFaceted = faceted; }
        var emission = Rgb(m.Emission);
        if (emission != uniforms.LastEmission) { Raylib.SetShaderValue(shader, uniforms.Emission, emission, ShaderUniformDataType.Vec3); uniforms.LastEmission = emission; }
        target.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(m.Color);
        target.Maps[(int)MaterialMapIndex.Albedo].Texture = m.Texture is not null ? textures.Get(m.Texture) : whiteTexture;
    }

    private static NVector3 Rgb(EColor c) => new(c.r, c.g, c.b);
    private static NVector3 Linear(EColor c) => new(MathF.Pow(Maths.Clamp01(c.r), 2.2f), MathF.Pow(Maths.Clamp01(c.g), 2.2f), MathF.Pow(Maths.Clamp01(c.b), 2.2f));

    public static Raylib_cs.Color ToRaylib(EColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

    public void Dispose()
    {
        meshes.Dispose();
        textures.Dispose();
        particles.Dispose();
        shadowMap?.Dispose();
        // The materials share the shaders and Raylib's default texture: unload the shaders once, free the map arrays.
        Raylib.UnloadShader(lit);
        Raylib.UnloadShader(litInstanced);
        Raylib.UnloadShader(depth);
        Raylib.UnloadShader(depthInstanced);
        Raylib.UnloadShader(sky);
        Raylib.MemFree(litMaterial.Maps);
        Raylib.MemFree(litInstancedMaterial.Maps);
        Raylib.MemFree(depthMaterial.Maps);
        Raylib.MemFree(depthInstancedMaterial.Maps);
    }
}
