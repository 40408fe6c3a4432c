/*
 * Checks the engine's vector types: equality, products, angles, projections, interpolation,
 * conversions, indexing and text form. Most expected values are compared through Assert.Equal,
 * which relies on the exact Equals and not on the tolerant == operator, so those inputs are chosen
 * to come out without rounding. Where rounding is unavoidable, MathAssert or a number of decimals
 * gives the slack.
 */
using Qim.Engine.Mathematics;

namespace Qim.Engine.Tests.Mathematics;

public sealed class VectorTests
{
    [Theory]
    [InlineData(0f, true)]
    [InlineData(9e-6f, true)] // squared distance 8.1e-11
    [InlineData(1.1e-5f, false)] // squared distance 1.21e-10
    [InlineData(1f, false)]
    public void Equality_operator_uses_the_squared_distance_threshold_while_Equals_is_exact(float offset, bool equal)
    {
        var a = new Vec3(1f, 2f, 3f);
        // Shifting one component makes the distance equal to the offset. Floats near 2 are about
        // 2.4e-7 apart, so even the 9e-6 shift survives the addition.
        var b = a + new Vec3(0f, offset, 0f);

        Assert.Equal(equal, a == b);
        Assert.Equal(!equal, a != b);
        Assert.Equal(equal, new Vec2(1f, 2f) == new Vec2(1f, 2f + offset));
        Assert.Equal(equal, new Vec4(1f, 2f, 3f, 4f) == new Vec4(1f, 2f, 3f, 4f + offset));
        // At 9e-6 the two comparisons disagree: == holds while Equals does not.
        Assert.Equal(offset == 0f, a.Equals(b));
    }

    [Fact]
    public void Cross_follows_the_left_hand_frame()
    {
        Assert.Equal(Vec3.Forward, Vec3.Cross(Vec3.Right, Vec3.Up));
        Assert.Equal(Vec3.Right, Vec3.Cross(Vec3.Up, Vec3.Forward));
        Assert.Equal(Vec3.Up, Vec3.Cross(Vec3.Forward, Vec3.Right));
        // Swapping the operands flips the sign of the product.
        Assert.Equal(Vec3.Back, Vec3.Cross(Vec3.Up, Vec3.Right));
    }

    [Theory]
    [InlineData(3f, 4f, 0f, 0.6f, 0.8f, 0f)]
    [InlineData(0f, 0f, 0.9e-5f, 0f, 0f, 0f)] // below the threshold: stays zero
    [InlineData(0f, 0f, 2e-5f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void Normalized_keeps_tiny_vectors_zero(float x, float y, float z, float ex, float ey, float ez)
    {
        MathAssert.Near(new Vec3(ex, ey, ez), new Vec3(x, y, z).Normalized, 1e-6f);
    }

    /// <summary>
    /// For the small angle the cosine is just 5e-7 below 1, about eight float steps, so an arc
    /// cosine of a float dot product would miss the 1e-4 tolerance. A zero vector has no direction
    /// and must give 0, not NaN.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f, 180f)]
    [InlineData(1f, 1f, 0f, 1f, 0f, 0f, 45f)]
    [InlineData(1f, 0f, 0f, 1f, 0.001f, 0f, 0.0572958f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f)]
    public void Angle_is_in_degrees_and_accurate_for_small_angles(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        MathAssert.Near(expected, Vec3.Angle(new Vec3(ax, ay, az), new Vec3(bx, by, bz)), 1e-4f);
    }

    [Fact]
    public void SignedAngle_is_positive_for_a_clockwise_turn_about_the_axis()
    {
        // The last argument is the number of decimals compared.
        Assert.Equal(90f, Vec3.SignedAngle(Vec3.Forward, Vec3.Right, Vec3.Up), 3);
        Assert.Equal(-90f, Vec3.SignedAngle(Vec3.Forward, Vec3.Left, Vec3.Up), 3);
    }

    [Fact]
    public void Project_and_ProjectOnPlane_split_a_vector_and_tolerate_a_zero_normal()
    {
        var v = new Vec3(3f, 4f, 5f);
        // The normal has length 2 on purpose: the dot product 8 over the squared length 4 gives 2,
        // and 2 times the normal is (0, 4, 0).
        var n = new Vec3(0f, 2f, 0f);

        Assert.Equal(new Vec3(0f, 4f, 0f), Vec3.Project(v, n));
        Assert.Equal(new Vec3(3f, 0f, 5f), Vec3.ProjectOnPlane(v, n));
        Assert.Equal(Vec3.Zero, Vec3.Project(v, Vec3.Zero));
        // With no plane to project on, the vector comes back unchanged.
        Assert.Equal(v, Vec3.ProjectOnPlane(v, Vec3.Zero));
        Assert.Equal(new Vec2(3f, 0f), Vec2.ProjectOnPlane(new Vec2(3f, 4f), new Vec2(0f, -2f)));
        Assert.Equal(new Vec4(0f, 0f, 0f, 4f), Vec4.Project(new Vec4(1f, 2f, 3f, 4f), new Vec4(0f, 0f, 0f, 9f)));
    }

    [Fact]
    public void Lerp_clamps_and_LerpUnclamped_extrapolates()
    {
        var a = new Vec3(0f, 0f, 0f);
        var b = new Vec3(10f, 20f, -10f);

        Assert.Equal(b, Vec3.Lerp(a, b, 2f));
        Assert.Equal(a, Vec3.Lerp(a, b, -1f));
        // The same t = 2 that stops at b above goes twice the distance here.
        Assert.Equal(new Vec3(20f, 40f, -20f), Vec3.LerpUnclamped(a, b, 2f));
        Assert.Equal(new Vec2(5f, 10f), Vec2.Lerp(new Vec2(0f, 0f), new Vec2(10f, 20f), 0.5f));
    }

    [Fact]
    public void Conversions_drop_or_zero_the_missing_components()
    {
        Vec3 fromVec2 = new Vec2(1f, 2f);
        Vec2 fromVec3 = new Vec3(1f, 2f, 3f);
        Vec4 fromVec3To4 = new Vec3(1f, 2f, 3f);
        Vec3 fromVec4 = new Vec4(1f, 2f, 3f, 4f);

        Assert.Equal(new Vec3(1f, 2f, 0f), fromVec2);
        Assert.Equal(new Vec2(1f, 2f), fromVec3);
        // The added w is 0, not 1.
        Assert.Equal(new Vec4(1f, 2f, 3f, 0f), fromVec3To4);
        Assert.Equal(new Vec3(1f, 2f, 3f), fromVec4);
    }

    [Fact]
    public void Indexer_reads_and_writes_components_and_rejects_others()
    {
        var v = new Vec3(1f, 2f, 3f);
        v[2] = 9f;

        Assert.Equal(9f, v.Z);
        Assert.Equal(2f, v[1]);
        // Index 3 is valid for Vec4 but one past the end here.
        Assert.Throws<IndexOutOfRangeException>(() => v[3]);
        Assert.Throws<IndexOutOfRangeException>(() => new Vec4()[-1]);
    }

    [Fact]
    public void ToString_writes_two_decimals_with_a_point()
    {
        // A decimal comma taken from the current culture would break this match.
        Assert.Equal("(1.00, -2.50, 3.14)", new Vec3(1f, -2.5f, 3.14159f).ToString());
        Assert.Equal("(0.50, 1.00)", new Vec2(0.5f, 1f).ToString());
        Assert.Equal("(1.00, 2.00, 3.00, 4.00)", new Vec4(1f, 2f, 3f, 4f).ToString());
    }
}
