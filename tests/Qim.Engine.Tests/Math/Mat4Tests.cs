using Qim.Engine.Mathematics;

namespace Qim.Engine.Tests.Mathematics;

public sealed class Mat4Tests
{
    [Fact]
    public void Columns_are_stored_as_columns_and_indexed_row_then_column()
    {
        var m = Mat4.Translate(new Vec3(7f, 8f, 9f));
        m[2, 1] = 5f;

        Assert.Equal(new Vec4(7f, 8f, 9f, 1f), m[3]);
        Assert.Equal(7f, m[0, 3]);
        Assert.Equal(5f, m.C1.Z);
        Assert.Equal(5f, m[1][2]);
        Assert.Equal(new Vec4(0f, 1f, 0f, 8f), m.GetRow(1));
        Assert.Equal(new Vec4(0f, 5f, 1f, 9f), m.GetRow(2));
    }

    [Fact]
    public void Product_applies_the_right_operand_first()
    {
        var t = Mat4.Translate(new Vec3(10f, 0f, 0f));
        var r = Mat4.Rotate(Quat.AngleAxis(90f, Vec3.Up));
        var p = new Vec3(0f, 0f, 1f);

        // Rotate forward to right, then move: (11, 0, 0); the other way round turns the moved point.
        MathAssert.Near(new Vec3(11f, 0f, 0f), (t * r).MultiplyPoint3x4(p));
        MathAssert.Near(new Vec3(1f, 0f, -10f), (r * t).MultiplyPoint3x4(p));
    }

    [Fact]
    public void Rotate_matches_quaternion_rotation()
    {
        var rng = new Random(99);
        for (var i = 0; i < 50; i++)
        {
            var q = QuatTests.RandomRotation(rng);
            var v = new Vec3(rng.NextSingle() * 4f - 2f, rng.NextSingle() * 4f - 2f, rng.NextSingle() * 4f - 2f);
            MathAssert.Near(q * v, Mat4.Rotate(q).MultiplyVector(v), 1e-5f);
        }
    }

    [Fact]
    public void TRS_equals_translate_times_rotate_times_scale()
    {
        var t = new Vec3(1f, -2f, 3f);
        var q = Quat.Euler(30f, 60f, 90f);
        var s = new Vec3(2f, -0.5f, 3f);

        MathAssert.Near(Mat4.Translate(t) * Mat4.Rotate(q) * Mat4.Scale(s), Mat4.TRS(t, q, s));
        MathAssert.Near(t + q * s, Mat4.TRS(t, q, s).MultiplyPoint(Vec3.One), 1e-5f);
    }

    [Fact]
    public void Inverse_of_seeded_random_TRS_matrices_gives_identity()
    {
        var rng = new Random(1234);
        for (var i = 0; i < 100; i++)
        {
            var m = RandomTrs(rng, out _, out _, out _);

            Assert.True(m.TryInvert(out var inv));
            MathAssert.Near(Mat4.Identity, inv * m, 1e-4f);
            MathAssert.Near(Mat4.Identity, m * inv, 1e-4f);
        }
    }

    [Fact]
    public void Inverse_handles_a_general_projective_matrix_and_reports_a_singular_one()
    {
        var m = Mat4.Perspective(60f, 1.5f, 0.3f, 100f) * Mat4.TRS(new Vec3(1f, 2f, 3f), Quat.Euler(10f, 20f, 30f), new Vec3(1f, 2f, 3f));
        MathAssert.Near(Mat4.Identity, m.Inverse * m, 1e-4f);

        var singular = Mat4.Scale(new Vec3(1f, 0f, 1f));
        Assert.False(singular.TryInvert(out _));
        Assert.Equal(Mat4.Zero, singular.Inverse);
    }

    [Fact]
    public void Determinant_and_transpose()
    {
        var m = Mat4.TRS(new Vec3(4f, 5f, 6f), Quat.Euler(12f, 34f, 56f), new Vec3(2f, 3f, -4f));

        MathAssert.Near(-24f, m.Determinant, 1e-3f);
        MathAssert.Near(m.Determinant, m.Transpose.Determinant, 1e-3f);
        Assert.Equal(m.GetRow(3), m.Transpose.C3);
        Assert.Equal(m, m.Transpose.Transpose);
    }

    public static TheoryData<Vec3, Vec3> LossyScales => new()
    {
        // scale given, scale read back: a mirror is reported on x.
        { new Vec3(2f, 3f, 4f), new Vec3(2f, 3f, 4f) },
        { new Vec3(-2f, 3f, 4f), new Vec3(-2f, 3f, 4f) },
        { new Vec3(2f, -3f, 4f), new Vec3(-2f, 3f, 4f) },
        { new Vec3(2f, 3f, -4f), new Vec3(-2f, 3f, 4f) },
        { new Vec3(-2f, -3f, 4f), new Vec3(2f, 3f, 4f) },
        { new Vec3(-1f, -1f, -1f), new Vec3(-1f, 1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(LossyScales))]
    public void LossyScale_and_Rotation_rebuild_the_matrix(Vec3 scale, Vec3 expected)
    {
        var t = new Vec3(5f, 6f, 7f);
        var q = Quat.Euler(20f, 130f, -40f);
        var m = Mat4.TRS(t, q, scale);

        MathAssert.Near(expected, m.LossyScale, 1e-5f);
        MathAssert.Near(m, Mat4.TRS(m.Translation, m.Rotation, m.LossyScale), 1e-5f);
        if (scale.X > 0f && scale.Y > 0f && scale.Z > 0f)
        {
            MathAssert.SameRotation(q, m.Rotation);
        }
    }

    [Fact]
    public void MultiplyPoint_divides_by_w_while_the_affine_forms_ignore_row_three()
    {
        var m = Mat4.Perspective(90f, 1f, 1f, 10f);
        var p = new Vec3(0.5f, 0.5f, 2f);

        // clip = (0.5, 0.5, 11/9 * 2 - 20/9, 2)
        MathAssert.Near(new Vec3(0.25f, 0.25f, 1f / 9f), m.MultiplyPoint(p));
        MathAssert.Near(new Vec3(0.5f, 0.5f, 2f / 9f), m.MultiplyPoint3x4(p));

        var trs = Mat4.TRS(new Vec3(100f, 0f, 0f), Quat.Identity, new Vec3(2f, 2f, 2f));
        MathAssert.Near(new Vec3(2f, 0f, 0f), trs.MultiplyVector(Vec3.Right));
        MathAssert.Near(new Vec3(102f, 0f, 0f), trs.MultiplyPoint(Vec3.Right));
    }

    [Theory]
    [InlineData(60f, 16f / 9f, 0.3f, 1000f)]
    [InlineData(90f, 1f, 1f, 10f)]
    [InlineData(30f, 0.5f, 0.01f, 5f)]
    public void Perspective_maps_the_near_plane_to_minus_one_and_the_far_plane_to_one(float fov, float aspect, float near, float far)
    {
        var m = Mat4.Perspective(fov, aspect, near, far);
        var tan = MathF.Tan(fov * MathX.Deg2Rad / 2f);

        // The top-right corner of the near plane and the centre of the far plane.
        MathAssert.Near(new Vec3(1f, 1f, -1f), m.MultiplyPoint(new Vec3(near * tan * aspect, near * tan, near)), 1e-4f);
        MathAssert.Near(new Vec3(0f, 0f, 1f), m.MultiplyPoint(new Vec3(0f, 0f, far)), 1e-4f);
        Assert.Equal(far, (m * new Vec4(0f, 0f, far, 1f)).W);
    }

    [Fact]
    public void Perspective_rejects_bad_clip_planes()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Mat4.Perspective(60f, 1f, 0f, 10f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Mat4.Perspective(60f, 1f, 5f, 5f));
    }

    [Fact]
    public void Ortho_maps_the_box_to_the_unit_cube()
    {
        var m = Mat4.Ortho(-4f, 4f, -2f, 2f, 1f, 11f);

        MathAssert.Near(new Vec3(-1f, -1f, -1f), m.MultiplyPoint(new Vec3(-4f, -2f, 1f)));
        MathAssert.Near(new Vec3(1f, 1f, 1f), m.MultiplyPoint(new Vec3(4f, 2f, 11f)));
    }

    [Fact]
    public void LookAt_puts_the_target_straight_ahead_on_plus_z()
    {
        var view = Mat4.LookAt(new Vec3(5f, 0f, 0f), Vec3.Zero, Vec3.Up);

        MathAssert.Near(Vec3.Zero, view.MultiplyPoint(new Vec3(5f, 0f, 0f)));
        MathAssert.Near(new Vec3(0f, 0f, 5f), view.MultiplyPoint(Vec3.Zero));
        // Looking along -x with y up, world +z is on the camera's right.
        MathAssert.Near(new Vec3(1f, 0f, 5f), view.MultiplyPoint(Vec3.Forward));
        MathAssert.Near(new Vec3(0f, 1f, 5f), view.MultiplyPoint(Vec3.Up));

        var eye = new Vec3(1f, 2f, 3f);
        var rot = Quat.LookRotation(new Vec3(-1f, -2f, -3f), Vec3.Up);
        MathAssert.Near(Mat4.TRS(eye, rot, Vec3.One).Inverse, Mat4.LookAt(eye, Vec3.Zero, Vec3.Up), 1e-4f);
    }

    private static Mat4 RandomTrs(Random rng, out Vec3 t, out Quat q, out Vec3 s)
    {
        float Next(float lo, float hi) => lo + rng.NextSingle() * (hi - lo);
        float Scale() => Next(0.2f, 3f) * (rng.Next(2) == 0 ? -1f : 1f);
        t = new Vec3(Next(-50f, 50f), Next(-50f, 50f), Next(-50f, 50f));
        q = QuatTests.RandomRotation(rng);
        s = new Vec3(Scale(), Scale(), Scale());
        return Mat4.TRS(t, q, s);
    }
}
