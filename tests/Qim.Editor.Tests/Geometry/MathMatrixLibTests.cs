/*
 * Checks the 4 x 4 matrix helpers: plane rotations, the Jacobi eigenvector iteration built on
 * them, and the box transforms. GivenThelta picks the angle that clears one off-diagonal entry,
 * GivenMatrix turns an angle or a matrix into that rotation, and PT_A_P applies it from both
 * sides. JacobiMatrixs returns the accumulated rotations, whose columns are eigenvectors. The test
 * world is there to capture logged errors.
 */
using Qim.Engine.Logging;
using Qim.Engine.Mathematics;

namespace Qim.Editor.Tests.Geometry;

public sealed class MathMatrixLibTests : IDisposable
{
    private readonly TestWorld _test = new();

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// The arguments are columns, so a matrix that is not symmetric reads transposed in the source.
    /// </summary>
    private static Mat4 Columns(Vec4 c0, Vec4 c1, Vec4 c2, Vec4 c3) => new(c0, c1, c2, c3);

    private static void Near(Vec4 expected, Vec4 actual, float tolerance = 1e-6f)
    {
        for (var k = 0; k < 4; k++) Assert.True(MathF.Abs(expected[k] - actual[k]) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// A valid pair satisfies 0 &lt;= i &lt; j &lt;= 3. The cases break this on the diagonal, past
    /// the last column, below the diagonal and with a negative row.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 4)]
    [InlineData(3, 3)]
    [InlineData(2, 1)]
    [InlineData(-1, 2)]
    public void A_pair_outside_the_upper_triangle_logs_and_gives_the_identity(int i, int j)
    {
        Assert.Equal(Mat4.Identity, MathMatrixLib.GivenMatrix(i, j, 0.3f));
        Assert.Equal(["Index超过限制"], _test.Messages(LogType.Error));
    }

    [Fact]
    public void A_plane_rotation_puts_cosine_and_sine_in_its_two_columns()
    {
        var g = MathMatrixLib.GivenMatrix(0, 1, MathF.PI / 6);
        // For 30 degrees the cosine is 0.866 and the sine 0.5; the sine is positive in column i
        // and negative in column j.
        Near(new Vec4(0.8660254f, 0.5f, 0f, 0f), g.C0);
        Near(new Vec4(-0.5f, 0.8660254f, 0f, 0f), g.C1);
        Assert.Equal(new Vec4(0f, 0f, 1f, 0f), g.C2);
        Assert.Equal(new Vec4(0f, 0f, 0f, 1f), g.C3);
    }

    /// <summary>
    /// In tan(2θ) = 2a01 / (a00 - a11) equal diagonal entries make the denominator zero, so the
    /// angle is fixed at π/4.
    /// </summary>
    [Theory]
    [InlineData(0.7f)]
    [InlineData(-0.7f)]
    public void Equal_diagonal_entries_give_a_quarter_turn_whatever_the_sign(float offDiagonal)
    {
        var m = Mat4.Identity;
        m[0, 1] = offDiagonal;
        m[1, 0] = offDiagonal;
        Assert.Equal(0.7853982f, MathMatrixLib.GivenThelta(0, 1, m));
    }

    [Fact]
    public void The_rotation_of_the_angle_zeroes_its_entry()
    {
        var m = Columns(new(4f, 1f, 0.5f, 0f), new(1f, 3f, 0.2f, 0f), new(0.5f, 0.2f, 1f, 0f), new(0f, 0f, 0f, 1f));
        var rotated = MathMatrixLib.PT_A_P(m, MathMatrixLib.GivenMatrix(0, 1, m));
        Assert.True(MathF.Abs(rotated[0][1]) < 1e-6f, rotated.ToString());
    }

    [Fact]
    public void A_diagonal_matrix_has_the_identity_for_eigenvectors_after_one_sweep()
    {
        var m = Columns(new(3f, 0f, 0f, 0f), new(0f, 2f, 0f, 0f), new(0f, 0f, 7f, 0f), new(0f, 0f, 0f, 1f));
        Assert.Equal(Mat4.Identity, MathMatrixLib.JacobiMatrixs(m, out var sweeps));
        // Even a matrix that is already diagonal counts one sweep.
        Assert.Equal(1, sweeps);
    }

    [Fact]
    public void A_two_by_two_block_turns_by_a_quarter_turn_and_shows_its_eigenvalues()
    {
        var m = Columns(new(2f, 1f, 0f, 0f), new(1f, 2f, 0f, 0f), new(0f, 0f, 5f, 0f), new(0f, 0f, 0f, 1f));
        var v = MathMatrixLib.JacobiMatrixs(m);
        Near(new Vec4(0.70710677f, 0.70710677f, 0f, 0f), v.C0);
        Near(new Vec4(-0.70710677f, 0.70710677f, 0f, 0f), v.C1);
        var d = MathMatrixLib.PT_A_P(m, v);
        // The block [2 1; 1 2] has eigenvalues 3 and 1. They stay in column order, unsorted: 3, 1,
        // 5, 1.
        Near(new Vec4(3f, 1f, 5f, 1f), new Vec4(d[0, 0], d[1, 1], d[2, 2], d[3, 3]), 1e-5f);
    }

    [Fact]
    public void A_full_symmetric_matrix_is_diagonalised_by_orthonormal_columns()
    {
        var m = Columns(new(4f, 1f, -2f, 0.5f), new(1f, 2f, 0f, 1f), new(-2f, 0f, 3f, -1f), new(0.5f, 1f, -1f, 6f));
        var v = MathMatrixLib.JacobiMatrixs(m);
        var d = MathMatrixLib.PT_A_P(m, v);
        Assert.True(MathMatrixLib.NonDiagonalElementsSum(d) < 1e-10f, d.ToString());
        // VᵀV is the identity exactly when the columns have unit length and are perpendicular to
        // each other.
        var vtv = v.Transpose * v;
        for (var r = 0; r < 4; r++)
            for (var c = 0; c < 4; c++)
                Assert.True(MathF.Abs(vtv[r, c] - (r == c ? 1f : 0f)) < 1e-5f, vtv.ToString());
    }

    /// <summary>
    /// Comparisons with NaN are false, so the iteration must still stop; it does so after one sweep
    /// and hands the NaN on to the caller.
    /// </summary>
    [Fact]
    public void A_nan_entry_ends_the_sweeps_with_a_nan_result()
    {
        var m = Mat4.Identity;
        m[1, 0] = float.NaN;
        m[0, 1] = float.NaN;
        var v = MathMatrixLib.JacobiMatrixs(m, out var sweeps);
        Assert.Equal(1, sweeps);
        Assert.True(float.IsNaN(v[0, 0]));
    }

    [Fact]
    public void Translate_keeps_a_box_under_the_identity_and_turns_it_with_a_rotation()
    {
        var box = Box3.FromMinMax(new Vec3(0f, 0f, 0f), new Vec3(2f, 1f, 1f));
        Assert.Equal(box, MathMatrixLib.Translate(Mat4.Identity, box));

        // x goes to y and y to -x.
        var turn = Columns(new(0f, 1f, 0f, 0f), new(-1f, 0f, 0f, 0f), new(0f, 0f, 1f, 0f), new(0f, 0f, 0f, 1f));
        var turned = MathMatrixLib.Translate(turn, box);
        // The new x is -y, from -1 to 0, and the new y is x, from 0 to 2; min and max are sorted
        // again after the turn.
        Assert.Equal(new Vec3(-1f, 0f, 0f), turned.Min);
        Assert.Equal(new Vec3(0f, 2f, 1f), turned.Max);
    }

    [Fact]
    public void Translate_adds_the_translation()
    {
        var box = Box3.FromMinMax(new Vec3(-1f, -1f, -1f), new Vec3(1f, 1f, 1f));
        // Scale acts first: x spans -2 to 2 and then moves by 5 to 3 and 7.
        var moved = MathMatrixLib.Translate(Mat4.Translate(new Vec3(5f, 0f, -2f)) * Mat4.Scale(new Vec3(2f, 1f, 1f)), box);
        Assert.Equal(new Vec3(3f, -1f, -3f), moved.Min);
        Assert.Equal(new Vec3(7f, 1f, -1f), moved.Max);
    }

    [Fact]
    public void ReSize_is_twice_the_largest_scaled_half_extent()
    {
        var box = Box3.FromCenterExtents(Vec3.Zero, new Vec3(1f, 2f, 0.5f));
        // The scaled half extents are 1, 2 and 0.5 * 10 = 5, so the result is 2 * 5.
        Assert.Equal(10f, MathMatrixLib.ReSize(Mat4.Scale(new Vec3(1f, 1f, 10f)), box), 5);
    }
}
