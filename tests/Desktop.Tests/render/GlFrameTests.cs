/*
 * Checks that the matrices and index order GlFrame hands to OpenGL show the scene the way the
 * engine means it. The engine looks along +z with x to the right, while the GL side has z negated,
 * so a sign or order mistake mirrors the picture or culls the wrong faces. The tests push points
 * through model, view and projection, then judge the resulting screen position, depth or winding.
 */
namespace HazardRide.Desktop.Tests.Render;

using System.Numerics;
using HazardRide.Desktop.Render;
using HazardRide.Platform.Graphics;
using EQuaternion = HazardRide.Platform.Mathematics.Quaternion;
using EVector3 = HazardRide.Platform.Mathematics.Vector3;

public class GlFrameTests
{
    private static readonly Matrix4x4 Projection = GlFrame.Perspective(60f, 16f / 9f, 0.3f, 100f);

    /// <summary>
    /// System.Numerics multiplies row vectors from the left, so the matrices stand in the order
    /// they apply: view, then projection. The world point goes through GlFrame.Point first because
    /// no model matrix is there to convert it.
    /// </summary>
    private static System.Numerics.Vector3 Ndc(EVector3 worldPoint, EVector3 camPos, EQuaternion camRot) =>
        GlFrame.ToNdc(Vector4.Transform(new Vector4(GlFrame.Point(worldPoint), 1f), GlFrame.View(camPos, camRot) * Projection));

    public static TheoryData<string, EVector3, EQuaternion> Cameras => new()
    {
        { "at the origin looking along +z", EVector3.zero, EQuaternion.identity },
        { "turned to look along -x", new EVector3(3, 1, -2), EQuaternion.Euler(0, -90, 0) },
        { "turned to look along +x, pitched down", new EVector3(0, 5, 0), EQuaternion.Euler(20, 90, 0) },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void The_camera_s_right_up_and_forward_land_right_up_and_deeper_on_screen(string _, EVector3 pos, EQuaternion rot)
    {
        // All probes start from a point ten units ahead of the camera, which must land in the
        // middle of the screen. Offsets are rotated with the camera, so the same expectations hold
        // for each row.
        EVector3 ahead = pos + rot * new EVector3(0, 0, 10);
        var centre = Ndc(ahead, pos, rot);
        var right = Ndc(ahead + rot * EVector3.right, pos, rot);
        var up = Ndc(ahead + rot * EVector3.up, pos, rot);
        var farther = Ndc(ahead + rot * EVector3.forward * 5f, pos, rot);

        Assert.InRange(centre.X, -1e-4f, 1e-4f);
        Assert.InRange(centre.Y, -1e-4f, 1e-4f);
        Assert.True(right.X > 0.05f, $"right of the camera drew at x={right.X}");
        Assert.True(up.Y > 0.05f, $"above the camera drew at y={up.Y}");
        Assert.True(farther.Z > centre.Z, "a farther point must have greater depth");
        Assert.InRange(centre.Z, -1f, 1f);
    }

    [Fact]
    public void An_object_placed_at_plus_x_is_drawn_on_the_right_by_its_model_matrix()
    {
        // The path the renderer takes: engine-local vertex -> model -> view -> projection.
        var model = GlFrame.Model(new EVector3(2, 0, 10), EQuaternion.Euler(0, 45, 0), EVector3.one);
        // The vertex is the object's own origin, so its 45 degree turn has no effect and only the
        // translation to (2, 0, 10) decides where it lands.
        var clip = Vector4.Transform(new Vector4(0, 0, 0, 1), model * GlFrame.View(EVector3.zero, EQuaternion.identity) * Projection);
        var ndc = GlFrame.ToNdc(clip);
        Assert.True(ndc.X > 0.1f && Math.Abs(ndc.Y) < 1e-4f, $"drawn at {ndc}");

        // A rotation turns the same way on screen as in the engine: local +z of an object turned
        // 90 degrees about y points along world +x, so it too must move right.
        var turned = GlFrame.Model(new EVector3(0, 0, 10), EQuaternion.Euler(0, 90, 0), EVector3.one);
        // Local (0, 0, 1) turned by 90 degrees becomes +x, so the tip lies at about (1, 0, 10) in
        // the world. A rotation converted with the wrong sense would put it at x = -1, on the
        // left.
        var tip = GlFrame.ToNdc(Vector4.Transform(new Vector4(0, 0, 1, 1), turned * GlFrame.View(EVector3.zero, EQuaternion.identity) * Projection));
        Assert.True(tip.X > 0.05f, $"local +z of a 90 degree turn drew at x={tip.X}");
    }

    public static TheoryData<string, Mesh> Shapes => new()
    {
        { "box", Mesh.Box(new EVector3(1, 2, 3)) },
        { "sphere", Mesh.Sphere(1f, 12, 8) },
        { "cylinder", Mesh.Cylinder(0.5f, 2f, 10) },
        { "cone", Mesh.Cone(0.5f, 1f, 10) },
        { "capsule", Mesh.Capsule(0.5f, 2f, 10, 4) },
        { "torus", Mesh.Torus(1f, 0.3f, 16, 8) },
        { "plane", Mesh.Plane(4f, 4f, 3, 2) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Faces_turned_to_the_camera_stay_front_faces_for_GL_and_faces_turned_away_are_culled(string _, Mesh mesh)
    {
        // Camera above and in front, looking at the object; GL's front faces are counter-clockwise on screen.
        var camPos = new EVector3(1.5f, 4f, -6f);
        // The object sits at the origin, so the direction from the camera to it is simply the
        // negated camera position.
        var camRot = EQuaternion.LookRotation(-camPos);
        var mvp = GlFrame.Model(EVector3.zero, EQuaternion.identity, EVector3.one) * GlFrame.View(camPos, camRot) * Projection;
        var v = mesh.Vertices;
        var tris = mesh.Triangles;
        int toward = 0, away = 0;
        for (int t = 0; t < tris.Length; t += 3)
        {
            EVector3 a = v[tris[t]], b = v[tris[t + 1]], c = v[tris[t + 2]];
            // This is worked out in engine space, before any conversion, so it gives an
            // independent answer to compare with the screen winding below.
            EVector3 normal = EVector3.Cross(b - a, c - a);
            if (normal.sqrMagnitude < 1e-10f) continue;
            EVector3 centre = (a + b + c) / 3f;
            float facing = EVector3.Dot(normal.normalized, (camPos - centre).normalized);
            if (Math.Abs(facing) < 0.05f) continue; // edge-on: either answer is fine

            // Engine triangles run clockwise on screen when seen from the front: (0,0,0), (0,0,1),
            // (1,0,1) faces up and turns clockwise from above. Triangle must therefore return the
            // indices in an order that turns the other way, or GL would cull the visible side.
            var (ia, ib, ic) = GlFrame.Triangle(tris[t], tris[t + 1], tris[t + 2]);
            var pa = Project(v[ia], mvp); var pb = Project(v[ib], mvp); var pc = Project(v[ic], mvp);
            // This is twice the signed area in screen space with y up. Positive means
            // counter-clockwise, which GL takes as the front.
            float area = (pb.X - pa.X) * (pc.Y - pa.Y) - (pc.X - pa.X) * (pb.Y - pa.Y);
            if (facing > 0) { Assert.True(area > 0, $"triangle {t / 3} faces the camera but GL would cull it"); toward++; }
            else { Assert.True(area < 0, $"triangle {t / 3} faces away but GL would draw it"); away++; }
        }
        // The counts keep the loop from passing without having tested anything. The plane is
        // one-sided and faces up towards a camera at y = 4, so it has no triangles turned away.
        Assert.True(toward > 0);
        if (mesh.Name != "Plane") Assert.True(away > 0);
    }

    private static System.Numerics.Vector2 Project(EVector3 p, Matrix4x4 mvp)
    {
        // The mesh vertex goes in unconverted, unlike in Ndc, because the model matrix inside mvp
        // already carries the change to GL's axes.
        var n = GlFrame.ToNdc(Vector4.Transform(new Vector4(p.x, p.y, p.z, 1f), mvp));
        return new(n.X, n.Y);
    }

    [Fact]
    public void The_raylib_form_is_the_transpose_so_translation_sits_in_the_last_column()
    {
        var m = GlFrame.ForRaylib(GlFrame.Model(new EVector3(1, 2, 3), EQuaternion.identity, EVector3.one));
        // System.Numerics keeps translation in M41, M42 and M43, so the transpose moves it to M14,
        // M24 and M34. The z of 3 comes out as -3 because of the change of axes.
        Assert.Equal(new System.Numerics.Vector3(1, 2, -3), new System.Numerics.Vector3(m.M14, m.M24, m.M34));
    }
}
