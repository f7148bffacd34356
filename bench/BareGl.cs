namespace HazardRide.Bench;

using System.Numerics;
using Raylib_cs;
using EColor = HazardRide.Platform.Mathematics.Color;
using Vector3 = System.Numerics.Vector3;

/// <summary>What the window benchmarks' bare Raylib loops share: the window, uniforms by name, the sky quad.</summary>
internal static class BareGl
{
    /// <summary>Opens the benchmark's window, without a frame cap; throws without a display.</summary>
    public static void OpenWindow(int width, int height, string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window: run the benchmark under xvfb-run");
        Raylib.SetTargetFPS(0);
    }

    public static void Set(Shader s, string name, Vector3 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec3);
    public static Vector3 Rgb(EColor c) => new(c.r, c.g, c.b);
    public static Vector3 Linear(EColor c) => new(MathF.Pow(c.r, 2.2f), MathF.Pow(c.g, 2.2f), MathF.Pow(c.b, 2.2f));

    /// <summary>The sky as the renderer draws it: a clip-space quad at the far plane where the meshes left the depth empty; leaves identity matrices set.</summary>
    public static void DrawSky(Shader sky)
    {
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(sky);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, 0.999999f); Rlgl.Vertex3f(1f, -1f, 0.999999f);
        Rlgl.Vertex3f(1f, 1f, 0.999999f); Rlgl.Vertex3f(-1f, 1f, 0.999999f);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
    }
}
