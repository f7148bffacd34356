namespace HazardRide.Desktop.Render;

using System.Numerics;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using EQuaternion = HazardRide.Platform.Mathematics.Quaternion;
using EVector3 = HazardRide.Platform.Mathematics.Vector3;
using NVector3 = System.Numerics.Vector3;

/// <summary>
/// The one place where the engine's left-handed frame (x right, y up, z forward) becomes GL's
/// right-handed one (x right, y up, the eye looking down -z): z is negated, for points, for
/// transforms and for the camera alike, so the picture is the same and nothing is mirrored. The
/// mirror turns triangle winding round, so triangles are reordered here too, and texture rows are
/// flipped because GL's first row is the top of a picture.
/// <para>Matrices are built in System.Numerics' row-vector form (<c>v * M</c>); <see cref="ForRaylib"/>
/// turns one into the column-vector form Raylib and its shaders take.</para>
/// </summary>
public static class GlFrame
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static NVector3 Point(EVector3 p) => new(p.x, p.y, -p.z);

    public static NVector3 Direction(EVector3 d) => new(d.x, d.y, -d.z);

    /// <summary>Engine texture coordinates (v up) to GL's (v down the picture).</summary>
    public static System.Numerics.Vector2 TexCoord(HazardRide.Platform.Mathematics.Vector2 uv) => new(uv.x, 1f - uv.y);

    /// <summary>The corner order GL needs for the engine triangle (a, b, c) to keep its front face.</summary>
    public static (int A, int B, int C) Triangle(int a, int b, int c) => (a, c, b);

    /// <summary>A transform's own scale, rotation and offset from its parent, in the engine's frame.</summary>
    public static Matrix4x4 Local(EVector3 position, EQuaternion rotation, EVector3 scale) => Transform.Matrix(position, rotation, scale);

    public static Matrix4x4 Local(Transform t) => t.LocalMatrix;

    /// <summary>An engine local-to-world matrix made to deliver GL world points.</summary>
    public static Matrix4x4 ToGlWorld(in Matrix4x4 engineWorld) => engineWorld * Mirror;

    /// <summary>Local vertex (engine frame) to GL world: scale, rotate, move in the engine, then mirror.</summary>
    public static Matrix4x4 Model(EVector3 position, EQuaternion rotation, EVector3 scale) => ToGlWorld(Local(position, rotation, scale));

    public static Matrix4x4 Model(Transform t) => Model(t.Position, t.Rotation, t.LossyScale);

    /// <summary>GL world to GL eye space for a camera at an engine pose (its scale is ignored).</summary>
    public static Matrix4x4 View(EVector3 position, EQuaternion rotation)
    {
        // Engine world -> engine camera space is the inverse of the camera's pose; both ends mirrored.
        var pose = Matrix4x4.CreateFromQuaternion(new System.Numerics.Quaternion(rotation.x, rotation.y, rotation.z, rotation.w))
                   * Matrix4x4.CreateTranslation(position.x, position.y, position.z);
        Matrix4x4.Invert(pose, out var inverse);
        return Mirror * inverse * Mirror;
    }

    public static Matrix4x4 View(Transform t) => View(t.Position, t.Rotation);

    /// <summary>GL perspective projection: clip depth -w..w between the near and far planes.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * Maths.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>GL orthographic projection of a box in eye space (the sun's shadow view).</summary>
    public static Matrix4x4 Orthographic(float width, float height, float near, float far) =>
        new(2f / width, 0, 0, 0,
            0, 2f / height, 0, 0,
            0, 0, -2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);

    /// <summary>The same matrix in the column-vector form Raylib expects.</summary>
    public static Matrix4x4 ForRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Normalised device coordinates (x right, y up, z depth, each -1..1 when visible) of a clip-space point.</summary>
    public static NVector3 ToNdc(Vector4 clip) => new(clip.X / clip.W, clip.Y / clip.W, clip.Z / clip.W);
}
