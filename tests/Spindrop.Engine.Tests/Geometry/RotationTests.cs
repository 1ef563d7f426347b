/*
 * Pins down the rotation conventions that the rest of the engine can rely on: axis directions, the
 * order of Euler angles, and the results for degenerate input. Most checks turn a known vector and
 * compare where it lands, because a quaternion and its negative are the same rotation and
 * comparing components could mislead. Where two rotations are compared, Rotation.Angle gives the
 * difference in degrees.
 */
namespace Spindrop.Engine.Tests.Geometry;

public sealed class RotationTests
{
    private const float Eps = 1e-4f;

    /// <summary>
    /// The tolerance bounds the distance between the points, not each component. A NaN result fails
    /// too, since no comparison with NaN is true.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each input lies at right angles to the axis it is turned about; a vector along the axis
    /// would stay put and prove nothing.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> QuarterTurns => new()
    {
        // axis-angle as Euler degrees, input, expected: the world's conventions
        { new Vector3(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
        { new Vector3(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },
        { new Vector3(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        { new Vector3(0, -90, 0), Vector3.UnitZ, -Vector3.UnitX },
        { new Vector3(0, 180, 0), Vector3.UnitX, -Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(QuarterTurns))]
    public void Quarter_turns_follow_the_world_conventions(Vector3 euler, Vector3 input, Vector3 expected) =>
        Near(expected, Vector3.Transform(input, Rotation.Euler(euler)));

    [Fact]
    public void Euler_composes_roll_then_pitch_then_yaw()
    {
        // (x=90, y=90, z=0): pitch takes +z to −y, yaw leaves −y alone.
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rotation.Euler(90, 90, 0)));
        // (0, 90, 90): roll takes +x to +y, yaw leaves +y alone; +z goes to +x by yaw only.
        var q = Rotation.Euler(0, 90, 90);
        // This tells the order apart: with yaw first, +x would go to −z, and roll would leave it
        // there.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, q));
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, q));
        // The same as composing by hand: yaw · pitch · roll.
        var byHand = Rotation.AngleAxis(30, Vector3.UnitY) * Rotation.AngleAxis(20, Vector3.UnitX) * Rotation.AngleAxis(10, Vector3.UnitZ);
        // The right-hand factor of a quaternion product acts first, so roll by 10 is applied
        // before pitch by 20 and yaw by 30.
        Assert.True(Rotation.Angle(byHand, Rotation.Euler(20, 30, 10)) < 0.01f);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(45, 0, 300)]
    [InlineData(350, 125, 5)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var back = Rotation.ToEuler(Rotation.Euler(x, y, z));
        Assert.True(Rotation.Angle(Rotation.Euler(x, y, z), Rotation.Euler(back)) < 0.01f, $"{back}");
        // The numbers must come back as well as the rotation, so 270 may not return as −90,
        // although both mean the same turn.
        Near(new Vector3(x, y, z), back, 0.01f);
    }

    [Fact]
    public void Euler_round_trip_survives_gimbal_lock()
    {
        // At a pitch of 90 yaw and roll turn about the same line, so many angle triples give one
        // rotation. Only the rotation is compared, and with a wider tolerance.
        var q = Rotation.Euler(90, 40, 0);
        Assert.True(Rotation.Angle(q, Rotation.Euler(Rotation.ToEuler(q))) < 0.05f);
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(1, 1, 1)]
    [InlineData(0, 1, 0)]
    public void LookRotation_takes_forward_to_the_direction_and_keeps_up_near_up(float x, float y, float z)
    {
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        var q = Rotation.LookRotation(dir, Vector3.UnitY);
        Near(dir, Vector3.Transform(Vector3.UnitZ, q));
        var up = Vector3.Transform(Vector3.UnitY, q);
        // Up stays at right angles to forward; when it can, it leans towards world up.
        Assert.True(MathF.Abs(Vector3.Dot(up, dir)) < Eps);
        // Only the straight-up case is left out: there the turned up vector is horizontal, so its
        // Y has no sign to check.
        if (MathF.Abs(dir.Y) < 0.99f)
            Assert.True(up.Y > 0f);
    }

    [Fact]
    public void LookRotation_of_plus_x_is_a_yaw_of_90()
    {
        Assert.True(Rotation.Angle(Rotation.Euler(0, 90, 0), Rotation.LookRotation(Vector3.UnitX)) < 0.01f);
        // A zero vector has no direction to look in, and the answer is exactly the identity.
        Assert.Equal(Quaternion.Identity, Rotation.LookRotation(Vector3.Zero));
    }

    /// <summary>
    /// The second row holds opposite vectors, whose cross product is zero and so gives no axis. The
    /// third has vectors of unequal length, which is why both sides are normalized before they are
    /// compared.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1, 0, 0)]
    [InlineData(0, 1, 0, 0, -1, 0)]
    [InlineData(1, 2, 3, -2, 0.5f, 1)]
    public void FromToRotation_turns_one_direction_onto_the_other(float ax, float ay, float az, float bx, float by, float bz)
    {
        var a = new Vector3(ax, ay, az);
        var b = new Vector3(bx, by, bz);
        Near(Vector3.Normalize(b), Vector3.Normalize(Vector3.Transform(a, Rotation.FromToRotation(a, b))));
    }

    [Fact]
    public void Angle_slerp_and_rotate_towards()
    {
        var a = Quaternion.Identity;
        var b = Rotation.Euler(0, 90, 0);
        Assert.Equal(90f, Rotation.Angle(a, b), 2);
        Assert.Equal(0f, Rotation.Angle(b, b));
        Assert.Equal(45f, Rotation.Angle(a, Rotation.Slerp(a, b, 0.5f)), 2);
        // Turning by at most 30° a step stops exactly on the target on the third step.
        var q = a;
        // The steps reach 30, 60 and 90 degrees, and the check after the loop allows no tolerance.
        for (var i = 0; i < 3; i++)
            q = Rotation.RotateTowards(q, b, 30f);
        Assert.Equal(0f, Rotation.Angle(q, b));
        Assert.Equal(30f, Rotation.Angle(a, Rotation.RotateTowards(a, b, 30f)), 2);
    }

    [Fact]
    public void Vector_angle_is_zero_for_degenerate_input()
    {
        Assert.Equal(90f, MathX.Angle(Vector3.UnitX, Vector3.UnitZ), 3);
        // The angle to a zero vector is undefined; the rule here is 0 and not NaN.
        Assert.Equal(0f, MathX.Angle(Vector3.Zero, Vector3.UnitZ));
    }
}
