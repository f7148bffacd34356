/*
 * Fixes the rotation conventions that other code relies on: handedness, Euler order, product order
 * and the range of angles read back. Most checks rotate a known direction and compare it with the
 * expected one, because different quaternions or Euler triples can stand for the same rotation.
 * Dir turns the names in the theory data into vectors, and InRange checks angles read back.
 */
namespace HazardRide.Platform.Tests.Mathematics;

using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Tests;

public class RotationTests
{
    // +90° about an axis turns clockwise when looking along that axis (left-handed: x right, y up, z forward).
    public static TheoryData<string, string, string> QuarterTurns => new()
    {
        { "x", "right", "right" }, { "x", "up", "forward" }, { "x", "forward", "down" },
        { "y", "right", "back" }, { "y", "up", "up" }, { "y", "forward", "right" },
        { "z", "right", "up" }, { "z", "up", "left" }, { "z", "forward", "forward" },
    };

    [Theory, MemberData(nameof(QuarterTurns))]
    public void A_quarter_turn_about_each_axis_moves_each_axis(string axis, string input, string expected)
    {
        // The same table row is checked twice, through AngleAxis and through Euler, so the two
        // ways of building a rotation must agree in sign.
        Near.Equal(Dir(expected), Quaternion.AngleAxis(90f, Dir(axis == "x" ? "right" : axis == "y" ? "up" : "forward")) * Dir(input));
        Vector3 e = axis == "x" ? new(90, 0, 0) : axis == "y" ? new(0, 90, 0) : new(0, 0, 90);
        Near.Equal(Dir(expected), Quaternion.Euler(e) * Dir(input));
    }

    [Fact]
    public void Euler_turns_z_then_x_then_y_and_products_apply_the_right_factor_first()
    {
        // z 90: up → left; then x: left stays; then y 90: left → forward.
        Near.Equal(Vector3.forward, Quaternion.Euler(0, 90, 90) * Vector3.up);
        // With no z turn, x comes first and takes forward to down, which the y turn leaves alone.
        // Turning y first would end at right.
        Near.Equal(Vector3.down, Quaternion.Euler(90, 90, 0) * Vector3.forward);
        Quaternion y90 = Quaternion.AngleAxis(90, Vector3.up), x90 = Quaternion.AngleAxis(90, Vector3.right);
        Near.Equal(Vector3.down, (y90 * x90) * Vector3.forward);   // x first: down, then y keeps it
        Near.Equal(Vector3.right, (x90 * y90) * Vector3.forward);  // y first: right, then x keeps it
    }

    /// <summary>
    /// Pairs the given angles with the equivalent ones in 0 to 360, for example −30 with 330 and
    /// 720 with 0. The x values stay off ±90, where the split into angles is not unique.
    /// </summary>
    public static TheoryData<Vector3, Vector3> RoundTrips => new()
    {
        { new(10, 20, 30), new(10, 20, 30) },
        { new(-30, -90, -10), new(330, 270, 350) },
        { new(0, 360, 0), new(0, 0, 0) },
        { new(45, 180, 270), new(45, 180, 270) },
        { new(89, 0, 45), new(89, 0, 45) },
        { new(-89.9f, 123, 77), new(270.1f, 123, 77) },
        { new(0, -0.0001f, 0), new(0, 359.9999f, 0) },
        { new(720, 0, -720), new(0, 0, 0) },
    };

    [Theory, MemberData(nameof(RoundTrips))]
    public void Euler_angles_read_back_in_zero_to_360(Vector3 given, Vector3 expected)
    {
        Vector3 back = Quaternion.Euler(given).eulerAngles;
        InRange(back);
        // Compared as angle differences, so 359.9999 and 0 count as close although their plain
        // difference is almost 360.
        for (int i = 0; i < 3; i++) Near.Equal(0f, Maths.DeltaAngle(expected[i], back[i]), 0.01f);
    }

    /// <summary>
    /// With x at or very near ±90°, y and z turn about the same line, so many pairs give one
    /// rotation. The test therefore compares the rebuilt rotation and x, but not y and z.
    /// </summary>
    public static TheoryData<Vector3> GimbalCases => new()
    {
        new(90, 30, 20), new(-90, 0, 45), new(90, 0, 0), new(270, 200, 10), new(89.999f, 40, 60),
    };

    [Theory, MemberData(nameof(GimbalCases))]
    public void Looking_straight_up_or_down_reads_back_the_same_rotation(Vector3 given)
    {
        Quaternion q = Quaternion.Euler(given);
        Vector3 back = q.eulerAngles;
        InRange(back);
        Near.Equal(q, Quaternion.Euler(back), 0.05f);
        Near.Equal(0f, Maths.DeltaAngle(given.x, back.x), 0.05f);
    }

    [Fact]
    public void Interpolations_take_the_shorter_arc_and_clamp()
    {
        Quaternion a = Quaternion.Euler(0, 10, 0), b = Quaternion.Euler(0, 350, 0);
        // 10° and 350° are 20° apart through 0, so the halfway point is the identity. The long way
        // would give 180°.
        Near.Equal(Quaternion.identity, Quaternion.Lerp(a, b, 0.5f));
        Near.Equal(Quaternion.identity, Quaternion.Slerp(a, b, 0.5f));
        // A factor of 7 is clamped to 1 and ends on b.
        Near.Equal(b, Quaternion.Slerp(a, b, 7f));
        Near.Equal(20f, Quaternion.Angle(a, b), 1e-3f);
    }

    [Fact]
    public void Look_and_from_to_rotations_point_forward_where_asked()
    {
        Near.Equal(Vector3.right, Quaternion.LookRotation(Vector3.right) * Vector3.forward);
        Near.Equal(Vector3.up, Quaternion.LookRotation(Vector3.right) * Vector3.up);
        // Looking straight up is a special case, as the direction is parallel to the world's up.
        // The next check is another: opposite directions have no unique axis to turn about.
        Near.Equal(Vector3.up, Quaternion.LookRotation(Vector3.up) * Vector3.forward);
        Near.Equal(Vector3.back, Quaternion.FromToRotation(Vector3.forward, Vector3.back) * Vector3.forward);
        Quaternion q = Quaternion.Euler(20, 40, 60);
        Near.Equal(Quaternion.identity, Quaternion.Inverse(q) * q);
    }

    /// <summary>
    /// The range is half open: 0 passes, 360 fails.
    /// </summary>
    private static void InRange(Vector3 e)
    {
        for (int i = 0; i < 3; i++)
            Assert.True(e[i] >= 0f && e[i] < 360f, $"component {i} read back as {e[i]}");
    }

    private static Vector3 Dir(string name) => name switch
    {
        "right" => Vector3.right, "left" => Vector3.left, "up" => Vector3.up, "down" => Vector3.down,
        "forward" => Vector3.forward, "back" => Vector3.back, _ => throw new ArgumentException(name),
    };
}
