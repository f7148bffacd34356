/*
 * Builds one white disc texture in the constructor, then turns particles into camera-facing quads
 * tinted with their own colours. SceneRenderer calls Draw in each camera pass, after the solid
 * meshes and sky and before the transparent meshes, with matrices and depth test already set.
 * Corners are computed in GL world space through GlFrame. The constructor needs a live GL context,
 * and the texture is held until Dispose.
 */
namespace HazardRide.Desktop.Render;

using Raylib_cs;
using HazardRide.Platform.Core;
using HazardRide.Platform.Effects;
using HazardRide.Platform.Mathematics;
using NVector3 = System.Numerics.Vector3;
using Texture2D = Raylib_cs.Texture2D;
using Transform = HazardRide.Platform.Core.Transform;

/// <summary>Draws every live particle as a soft round quad facing the camera, blended over the solid scene.</summary>
internal sealed unsafe class ParticleRenderer : IDisposable
{
    private const int SpriteSize = 64;
    private readonly Texture2D sprite;

    public ParticleRenderer()
    {
        // A round blob with a soft edge, made here so no picture file is needed.
        var image = Raylib.GenImageColor(SpriteSize, SpriteSize, new Raylib_cs.Color(255, 255, 255, 0));
        var pixels = (Raylib_cs.Color*)image.Data;
        for (int y = 0; y < SpriteSize; y++)
            for (int x = 0; x < SpriteSize; x++)
            {
                float dx = (x + 0.5f) / SpriteSize * 2f - 1f, dy = (y + 0.5f) / SpriteSize * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Opaque out to two thirds of the radius, then fading to nothing at the rim;
                // squaring softens the fade. At d = 0.8, a is 0.6 and the stored alpha is 91.
                float a = Maths.Clamp01((1f - d) * 3f);
                pixels[y * SpriteSize + x] = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)(a * a * 255f));
            }
        sprite = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(sprite, TextureFilter.Bilinear);
    }

    public int Drawn { get; private set; }

    /// <summary>Draws into the current camera pass; the caller has set the camera's matrices.</summary>
    public void Draw(Engine engine, Transform camera)
    {
        Drawn = 0;
        var world = engine.TryService<ParticleWorld>();
        if (world is null || world.ParticleCount == 0) return;
        NVector3 right = GlFrame.Direction(camera.Right), up = GlFrame.Direction(camera.Up);

        // Flushes geometry queued earlier, so it is drawn under the depth state it was queued
        // with.
        Rlgl.DrawRenderBatchActive();
        // Particles are still hidden by solid things, but write no depth, so overlapping quads
        // blend instead of cutting each other out.
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(sprite.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        var systems = world.Systems;
        for (int s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            if (!system.IsActiveAndEnabled) continue;
            foreach (ref readonly var p in system.Particles)
            {
                var c = SceneRenderer.ToRaylib(p.Color);
                // The negated test also rejects a NaN size.
                if (c.A == 0 || !(p.Size > 0f)) continue;
                var centre = GlFrame.Point(p.Position);
                var r = right * (p.Size * 0.5f);
                var u = up * (p.Size * 0.5f);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                // Counter-clockwise as the camera sees it: GL's front face.
                Vertex(centre - r - u, 0f, 1f);
                Vertex(centre + r - u, 1f, 1f);
                Vertex(centre + r + u, 1f, 0f);
                Vertex(centre - r + u, 0f, 0f);
                Drawn++;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // The quads must reach GL before depth writes return.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void Vertex(NVector3 p, float u, float v)
    {
        // The texture coordinate comes first because Vertex3f records the current one with the
        // vertex.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose() => Raylib.UnloadTexture(sprite);
}
