using Qim.Engine.Logging;
using Qim.Engine.Mathematics;

namespace Qim;

/// <summary>
/// Geometry for the scene editor: bounds of a box under a transform, a size measure of a transformed box, and the
/// eigenvectors of a symmetric 4x4 matrix by cyclic Jacobi sweeps of plane rotations. Matrices are columns:
/// m[i][j] is component j of column i, the entry in row j, column i. Every argument is a value; nothing is allocated.
/// </summary>
public static class MathMatrixLib
{
    /// <summary>The zero threshold: the smallest positive subnormal float, so only 0 and it count as zero.</summary>
    private static readonly float min = BitConverter.Int32BitsToSingle(1);

    /// <summary>
    /// Sweeps after which the decomposition stops even if rounding keeps the off-diagonal sum above the
    /// threshold. Single precision settles in well under ten sweeps for the covariances the editor feeds it.
    /// </summary>
    internal const int MaxSweeps = 32;

    /// <summary>The tightest axis-aligned box around <paramref name="target"/> transformed by the affine <paramref name="mat"/>.</summary>
    public static Box3 Translate(Mat4 mat, Box3 target)
    {
        var lo = target.Min;
        var hi = target.Max;
        var newMin = Vec3.Zero;
        var newMax = Vec3.Zero;
        for (var r = 0; r < 3; r++)
        {
            float a = mat[r, 3], b = mat[r, 3];
            for (var c = 0; c < 3; c++)
            {
                var t = mat[r, c];
                if (t > 0f)
                {
                    a += t * lo[c];
                    b += t * hi[c];
                }
                else
                {
                    a += t * hi[c];
                    b += t * lo[c];
                }
            }
            newMin[r] = a;
            newMax[r] = b;
        }
        return Box3.FromMinMax(newMin, newMax);
    }

    /// <summary>Twice the largest half-extent of <paramref name="target"/> scaled by the per-axis scale of <paramref name="mat"/>.</summary>
    public static float ReSize(Mat4 mat, Box3 target)
    {
        var e = target.Extents;
        var s = mat.LossyScale;
        return 2f * MathF.Max(e.X * s.X, MathF.Max(e.Y * s.Y, e.Z * s.Z));
    }

    /// <summary>The Jacobi angle, in radians, whose rotation zeroes the (i, j) entry of the symmetric <paramref name="m"/>.</summary>
    public static float GivenThelta(int i, int j, Mat4 m)
    {
        var mii = m[i][i];
        var mjj = m[j][j];
        if (MathF.Abs(mjj - mii) < min) return (float)(Math.PI / 4);
        var q = 2f * m[i][j] / (mii - mjj);
        return 0.5f * (float)Math.Atan(q);
    }

    /// <summary>
    /// The plane rotation by <paramref name="rad"/> radians in the (i, j) plane; the identity, with an error line, for
    /// a pair other than i &lt; j within 0..3.
    /// </summary>
    public static Mat4 GivenMatrix(int i, int j, float rad)
    {
        if (i < 0 || i > 2 || j < 1 || j > 3 || i >= j)
        {
            Log.Error("Index超过限制");
            return Mat4.Identity;
        }
        var c = (float)Math.Cos(rad);
        var s = (float)Math.Sin(rad);
        var g = Mat4.Identity;
        g[i, i] = c;
        g[j, i] = s;
        g[i, j] = -s;
        g[j, j] = c;
        return g;
    }

    public static Mat4 GivenMatrix(int i, int j, Mat4 m) => GivenMatrix(i, j, GivenThelta(i, j, m));

    /// <summary>transpose(p) · a · p, evaluated as transpose(p) · (a · p).</summary>
    public static Mat4 PT_A_P(Mat4 a, Mat4 p) => p.Transpose * (a * p);

    /// <summary>Sum of the squares of the six entries below the diagonal.</summary>
    public static float NonDiagonalElementsSum(Mat4 m)
    {
        var sum = 0f;
        for (var i = 0; i < 3; i++)
            for (var j = i + 1; j < 4; j++)
            {
                var v = m[i][j];
                sum += v * v;
            }
        return sum;
    }

    /// <summary>
    /// The eigenvectors of the symmetric <paramref name="m"/> as the columns of the result, in the order and with the
    /// signs the rotations leave (not sorted, not made right-handed).
    /// </summary>
    public static Mat4 JacobiMatrixs(Mat4 m) => JacobiMatrixs(m, out _);

    /// <summary>As <see cref="JacobiMatrixs(Mat4)"/>, also giving the number of sweeps run.</summary>
    internal static Mat4 JacobiMatrixs(Mat4 m, out int sweeps)
    {
        var v = Mat4.Identity;
        sweeps = 0;
        float s;
        do
        {
            var p = JacobiMatrix(m);
            m = PT_A_P(m, p);
            v *= p;
            s = NonDiagonalElementsSum(m);
            sweeps++;
        }
        // A NaN sum fails the comparison and ends the loop.
        while (s > min && sweeps < MaxSweeps);
        return v;
    }

    /// <summary>One cyclic sweep over the six pairs; each pair sees the matrix as the rotations before it left it.</summary>
    private static Mat4 JacobiMatrix(Mat4 m)
    {
        var v = Mat4.Identity;
        for (var i = 0; i < 3; i++)
            for (var j = i + 1; j < 4; j++)
            {
                if (MathF.Abs(m[i][j]) <= min) continue;
                var g = GivenMatrix(i, j, m);
                m = PT_A_P(m, g);
                v *= g;
            }
        return v;
    }
}
