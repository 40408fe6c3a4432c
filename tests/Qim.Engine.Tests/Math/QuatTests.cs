/*
 * Pins down the rotation conventions of the engine's quaternions: left-handed turns, products that
 * apply the right operand first, and Euler angles in z, x, y order. Tables of cases feed the
 * theories, and the facts cover interpolation, look and from-to rotations and stepping. Results go
 * through MathAssert, which compares rotations by angle, so a test does not depend on the sign a
 * quaternion is stored with. Inputs without a defined answer, such as zero vectors and opposite
 * directions, have expected results here too.
 */
using Qim.Engine.Mathematics;

namespace Qim.Engine.Tests.Mathematics;

public sealed class QuatTests
{
    private static readonly Vec3 Right = Vec3.Right, Left = Vec3.Left, Up = Vec3.Up, Down = Vec3.Down, Forward = Vec3.Forward, Back = Vec3.Back;

    /// <summary>
    /// The 120 degree turn about the diagonal cycles the axes, x to y to z to x, so Right lands on
    /// Up. The axis of length 5 shows that the axis need not be normalized, and a zero axis must
    /// give no rotation.
    /// </summary>
    public static TheoryData<float, Vec3, Vec3, Vec3> Rotations => new()
    {
        // angle, axis, input, expected: positive turns are clockwise looking along the axis.
        { 90f, Up, Forward, Right },
        { 90f, Up, Right, Back },
        { -90f, Up, Forward, Left },
        { 90f, Right, Up, Forward },
        { 90f, Right, Forward, Down },
        { 90f, Forward, Right, Up },
        { 180f, Up, new Vec3(1f, 2f, 3f), new Vec3(-1f, 2f, -3f) },
        { 120f, new Vec3(1f, 1f, 1f), Right, Up },
        { 37f, new Vec3(0f, 5f, 0f), Up, Up },
        { 90f, Vec3.Zero, Right, Right },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void AngleAxis_rotates_vectors_by_the_left_hand_rule(float angle, Vec3 axis, Vec3 input, Vec3 expected)
    {
        MathAssert.Near(expected, Quat.AngleAxis(angle, axis) * input);
    }

    [Fact]
    public void Product_applies_the_right_operand_first()
    {
        var aboutUp = Quat.AngleAxis(90f, Up);
        var aboutRight = Quat.AngleAxis(90f, Right);

        // Forward turned about Right goes Down, which a turn about Up keeps.
        MathAssert.Near(Down, aboutUp * aboutRight * Forward);
        // Forward turned about Up goes Right, which a turn about Right keeps.
        MathAssert.Near(Right, aboutRight * aboutUp * Forward);
        // Turning by the product must equal turning by its factors one after the other, the right
        // one first.
        MathAssert.Near(aboutUp * (aboutRight * Forward), (aboutUp * aboutRight) * Forward);
    }

    [Fact]
    public void Inverse_undoes_the_rotation()
    {
        var q = Quat.Euler(10f, 200f, -35f);
        MathAssert.SameRotation(Quat.Identity, q * q.Inverse);
        // The tolerance is looser because two rotations in a row, on a vector about 3.7 long, add
        // up more rounding.
        MathAssert.Near(new Vec3(1f, 2f, 3f), q.Inverse * (q * new Vec3(1f, 2f, 3f)), 1e-4f);
    }

    /// <summary>
    /// The cases give other results in another order. In the first, the x turn takes Forward to
    /// Down and the y turn keeps it there; with y first, Forward would go to Right and the x turn
    /// would leave it.
    /// </summary>
    public static TheoryData<Vec3, Vec3, Vec3> EulerOrderCases => new()
    {
        // Z first, then X, then Y.
        { new Vec3(90f, 90f, 0f), Forward, Down },
        { new Vec3(0f, 90f, 90f), Right, Up },
        { new Vec3(90f, 0f, 90f), Right, Forward },
        { new Vec3(0f, 90f, 0f), Forward, Right },
    };

    [Theory]
    [MemberData(nameof(EulerOrderCases))]
    public void Euler_turns_about_z_then_x_then_y(Vec3 angles, Vec3 input, Vec3 expected)
    {
        MathAssert.Near(expected, Quat.Euler(angles) * input);
        // The right operand acts first, so the z turn stands last in the product.
        var composed = Quat.AngleAxis(angles.Y, Up) * Quat.AngleAxis(angles.X, Right) * Quat.AngleAxis(angles.Z, Forward);
        MathAssert.SameRotation(composed, Quat.Euler(angles));
    }

    /// <summary>
    /// For x = 100 the fold gives 180 - 100 = 80. For (90, 30, 20) the defined part is 30 - 20 =
    /// 10, read back as y; for (-90, 30, 20) it is 30 + 20 = 50, with x written as 270.
    /// </summary>
    public static TheoryData<Vec3, Vec3> EulerRoundTrips => new()
    {
        // input, canonical angles read back in [0, 360)
        { new Vec3(0f, 0f, 0f), new Vec3(0f, 0f, 0f) },
        { new Vec3(10f, 20f, 30f), new Vec3(10f, 20f, 30f) },
        { new Vec3(-10f, -20f, -30f), new Vec3(350f, 340f, 330f) },
        { new Vec3(45f, 180f, 270f), new Vec3(45f, 180f, 270f) },
        { new Vec3(89f, 10f, 10f), new Vec3(89f, 10f, 10f) },
        { new Vec3(300f, 359f, 1f), new Vec3(300f, 359f, 1f) },
        { new Vec3(720f + 15f, 0f, 0f), new Vec3(15f, 0f, 0f) },
        // Beyond the pole x folds back and y, z gain a half turn.
        { new Vec3(100f, 0f, 0f), new Vec3(80f, 180f, 180f) },
        // Gimbal lock: at x = +90 only y - z is defined, at x = -90 only y + z; z reads back 0.
        { new Vec3(90f, 30f, 0f), new Vec3(90f, 30f, 0f) },
        { new Vec3(90f, 30f, 20f), new Vec3(90f, 10f, 0f) },
        { new Vec3(-90f, 30f, 20f), new Vec3(270f, 50f, 0f) },
        { new Vec3(90.0001f, 0f, 0f), new Vec3(90f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(EulerRoundTrips))]
    public void EulerAngles_reads_back_the_rotation_in_canonical_form(Vec3 input, Vec3 expected)
    {
        var q = Quat.Euler(input);
        var read = q.EulerAngles;

        // The angles may differ from the input and still describe the same turn, so the rotation
        // is checked before the numbers.
        MathAssert.SameRotation(q, Quat.Euler(read), 0.05f);
        for (var i = 0; i < 3; i++)
        {
            // The upper bound lies just under 360 because a full turn has to read back as 0.
            Assert.InRange(read[i], 0f, 359.9999f);
            // The difference is taken around the circle, so 359.98 read where 0 is expected counts
            // as 0.02 off.
            var diff = MathX.DeltaAngle(expected[i], read[i]);
            Assert.True(MathF.Abs(diff) < 0.05f, $"axis {i}: expected {expected[i]}, got {read[i]}");
        }
    }

    [Fact]
    public void EulerAngles_round_trips_seeded_random_rotations()
    {
        // A fixed seed repeats the same 200 rotations in each run, so a failure can be reproduced.
        var rng = new Random(4711);
        for (var i = 0; i < 200; i++)
        {
            var q = RandomRotation(rng);
            MathAssert.SameRotation(q, Quat.Euler(q.EulerAngles), 0.05f);
        }
    }

    /// <summary>
    /// Opposite directions leave the axis open, since their cross product is zero and any
    /// perpendicular axis serves. The test therefore checks where the vector lands and how far it
    /// turned, not the axis.
    /// </summary>
    public static TheoryData<Vec3, Vec3> FromToCases => new()
    {
        { Right, Up },
        { Forward, new Vec3(1f, 1f, 0f) },
        { new Vec3(2f, 0f, 0f), new Vec3(0f, 0f, 5f) },
        { Right, Left },
        { Up, Down },
        { Forward, Back },
        { new Vec3(1f, 2f, 3f), new Vec3(-1f, -2f, -3f) },
        { Up, Up },
    };

    [Theory]
    [MemberData(nameof(FromToCases))]
    public void FromToRotation_turns_from_onto_to_including_opposite_directions(Vec3 from, Vec3 to)
    {
        var q = Quat.FromToRotation(from, to);

        // A rotation keeps length: (2, 0, 0) turns into (0, 0, 2), not (0, 0, 5), so directions
        // are compared.
        MathAssert.Near(to.Normalized, (q * from).Normalized, 1e-5f);
        // Equal angles show that the rotation adds no twist beyond the turn from one direction to
        // the other.
        MathAssert.Near(Vec3.Angle(from, to), Quat.Angle(Quat.Identity, q), 0.01f);
    }

    [Fact]
    public void FromToRotation_takes_the_shortest_arc()
    {
        // The axis of the shortest arc is perpendicular to both: a turn about Forward.
        MathAssert.SameRotation(Quat.AngleAxis(90f, Forward), Quat.FromToRotation(Right, Up));
        MathAssert.SameRotation(Quat.Identity, Quat.FromToRotation(Vec3.Zero, Up));
    }

    [Fact]
    public void LookRotation_points_forward_along_the_direction_with_up_in_its_plane()
    {
        var dir = new Vec3(1f, 2f, 3f);
        var q = Quat.LookRotation(dir, Up);

        MathAssert.Near(dir.Normalized, q * Forward);
        Assert.True(MathF.Abs(Vec3.Dot(q * Right, Up)) < 1e-5f, "right must stay horizontal");
        Assert.True((q * Up).Y > 0f);
        MathAssert.SameRotation(Quat.AngleAxis(90f, Up), Quat.LookRotation(Right, Up));
        // With the direction along up the roll is undefined, so this checks just where Forward
        // points.
        MathAssert.Near(Up, Quat.LookRotation(Up, Up) * Forward);
        MathAssert.SameRotation(Quat.Identity, Quat.LookRotation(Vec3.Zero, Up));
    }

    [Fact]
    public void Slerp_hits_its_endpoints_and_clamps_t()
    {
        var a = Quat.Euler(10f, 20f, 30f);
        var b = Quat.Euler(-40f, 100f, 5f);

        MathAssert.SameRotation(a, Quat.Slerp(a, b, 0f));
        MathAssert.SameRotation(b, Quat.Slerp(a, b, 1f));
        MathAssert.SameRotation(a, Quat.Slerp(a, b, -2f));
        MathAssert.SameRotation(b, Quat.Slerp(a, b, 3f));
        // Halfway in t must also be halfway in angle, which landing on the endpoints alone would
        // not show.
        MathAssert.Near(Quat.Angle(a, b) / 2f, Quat.Angle(a, Quat.Slerp(a, b, 0.5f)), 0.01f);
    }

    [Fact]
    public void Slerp_takes_the_shortest_path_when_the_quaternions_have_opposite_signs()
    {
        var a = Quat.AngleAxis(10f, Up);
        // The half angle is 175 degrees, whose cosine is about -0.996, while a has the half angle
        // 5. Their dot product is cos 170, about -0.98, so the blend has to flip one sign.
        var b = Quat.AngleAxis(350f, Up); // stored with w < 0: 10 degrees the other way.

        Assert.True(Quat.Dot(a, b) < 0f);
        MathAssert.SameRotation(Quat.Identity, Quat.Slerp(a, b, 0.5f));
        MathAssert.SameRotation(Quat.Identity, Quat.Lerp(a, b, 0.5f));
        // The short way from 10 to -10 degrees is a step of -20, so t = 2 gives 10 - 40 = -30.
        MathAssert.SameRotation(Quat.AngleAxis(-30f, Up), Quat.SlerpUnclamped(a, b, 2f));
    }

    [Fact]
    public void RotateTowards_steps_by_at_most_the_given_angle()
    {
        var from = Quat.Identity;
        var to = Quat.AngleAxis(90f, Up);

        MathAssert.SameRotation(Quat.AngleAxis(30f, Up), Quat.RotateTowards(from, to, 30f));
        // A step larger than the 90 degrees left must stop at the target and not overshoot.
        MathAssert.SameRotation(to, Quat.RotateTowards(from, to, 500f));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(45f)]
    [InlineData(179f)]
    [InlineData(270f)]
    public void ToAngleAxis_gives_back_the_rotation(float angle)
    {
        var axis = new Vec3(1f, -2f, 0.5f).Normalized;
        Quat.AngleAxis(angle, axis).ToAngleAxis(out var readAngle, out var readAxis);

        MathAssert.Near(1f, readAxis.Magnitude);
        MathAssert.SameRotation(Quat.AngleAxis(angle, axis), Quat.AngleAxis(readAngle, readAxis));
        // A zero turn has no axis to recover, so angle and axis are compared for the other cases
        // alone. The 270 case must read back as 270, not as 90 about the opposite axis.
        if (angle > 0f)
        {
            MathAssert.Near(angle, readAngle, 0.01f);
            MathAssert.Near(axis, readAxis, 1e-4f);
        }
    }

    internal static Quat RandomRotation(Random rng)
    {
        // Components fall in [-1, 1) and are then normalized, which gives varied rotations, though
        // not evenly spread ones.
        var q = new Quat(rng.NextSingle() * 2f - 1f, rng.NextSingle() * 2f - 1f, rng.NextSingle() * 2f - 1f, rng.NextSingle() * 2f - 1f);
        return q.Normalized;
    }
}
