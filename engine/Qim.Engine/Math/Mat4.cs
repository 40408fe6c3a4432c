namespace Qim.Engine.Mathematics;

/// <summary>
/// A single-precision 4x4 matrix stored as four columns C0..C3. <c>m[i]</c> is column i and
/// <c>m[row, col]</c> one entry, so <c>m[i][j]</c> is the entry in row j, column i.
/// Vectors are columns: <c>M * v</c> transforms v, and <c>A * B</c> applies B first, then A
/// (so TRS = Translate * Rotate * Scale scales first and translates last). Translation sits in C3.
/// </summary>
public struct Mat4 : IEquatable<Mat4>
{
    public Vec4 C0;
    public Vec4 C1;
    public Vec4 C2;
    public Vec4 C3;

    public Mat4(Vec4 c0, Vec4 c1, Vec4 c2, Vec4 c3)
    {
        C0 = c0;
        C1 = c1;
        C2 = c2;
        C3 = c3;
    }

    public static Mat4 Identity => new(new Vec4(1f, 0f, 0f, 0f), new Vec4(0f, 1f, 0f, 0f), new Vec4(0f, 0f, 1f, 0f), new Vec4(0f, 0f, 0f, 1f));
    public static Mat4 Zero => default;

    /// <summary>Column i.</summary>
    public Vec4 this[int column]
    {
        readonly get => column switch
        {
            0 => C0,
            1 => C1,
            2 => C2,
            3 => C3,
            _ => throw new IndexOutOfRangeException($"Mat4 column {column} is outside 0..3."),
        };
        set
        {
            switch (column)
            {
                case 0: C0 = value; break;
                case 1: C1 = value; break;
                case 2: C2 = value; break;
                case 3: C3 = value; break;
                default: throw new IndexOutOfRangeException($"Mat4 column {column} is outside 0..3.");
            }
        }
    }

    /// <summary>The entry in the given row and column.</summary>
    public float this[int row, int column]
    {
        readonly get => this[column][row];
        set
        {
            var c = this[column];
            c[row] = value;
            this[column] = c;
        }
    }

    public readonly Vec4 GetRow(int row) => new(C0[row], C1[row], C2[row], C3[row]);

    public void SetRow(int row, Vec4 value)
    {
        C0[row] = value.X;
        C1[row] = value.Y;
        C2[row] = value.Z;
        C3[row] = value.W;
    }

    public readonly Mat4 Transpose => new(GetRow(0), GetRow(1), GetRow(2), GetRow(3));

    public readonly float Determinant
    {
        get
        {
            Span<float> s = stackalloc float[6];
            Span<float> c = stackalloc float[6];
            Minors(s, c);
            return s[0] * c[5] - s[1] * c[4] + s[2] * c[3] + s[3] * c[2] - s[4] * c[1] + s[5] * c[0];
        }
    }

    /// <summary>The general inverse; <see cref="Zero"/> when the matrix is singular (determinant 0).</summary>
    public readonly Mat4 Inverse => TryInvert(out var inv) ? inv : Zero;

    /// <summary>Inverts by cofactors; false (and Zero) for a singular matrix.</summary>
    public readonly bool TryInvert(out Mat4 inverse)
    {
        Span<float> s = stackalloc float[6];
        Span<float> c = stackalloc float[6];
        Minors(s, c);
        var det = s[0] * c[5] - s[1] * c[4] + s[2] * c[3] + s[3] * c[2] - s[4] * c[1] + s[5] * c[0];
        if (det == 0f || !float.IsFinite(det))
        {
            inverse = Zero;
            return false;
        }

        var k = 1f / det;
        float a00 = this[0, 0], a01 = this[0, 1], a02 = this[0, 2], a03 = this[0, 3];
        float a10 = this[1, 0], a11 = this[1, 1], a12 = this[1, 2], a13 = this[1, 3];
        float a20 = this[2, 0], a21 = this[2, 1], a22 = this[2, 2], a23 = this[2, 3];
        float a30 = this[3, 0], a31 = this[3, 1], a32 = this[3, 2], a33 = this[3, 3];
        var r = default(Mat4);
        r[0, 0] = (a11 * c[5] - a12 * c[4] + a13 * c[3]) * k;
        r[0, 1] = (-a01 * c[5] + a02 * c[4] - a03 * c[3]) * k;
        r[0, 2] = (a31 * s[5] - a32 * s[4] + a33 * s[3]) * k;
        r[0, 3] = (-a21 * s[5] + a22 * s[4] - a23 * s[3]) * k;
        r[1, 0] = (-a10 * c[5] + a12 * c[2] - a13 * c[1]) * k;
        r[1, 1] = (a00 * c[5] - a02 * c[2] + a03 * c[1]) * k;
        r[1, 2] = (-a30 * s[5] + a32 * s[2] - a33 * s[1]) * k;
        r[1, 3] = (a20 * s[5] - a22 * s[2] + a23 * s[1]) * k;
        r[2, 0] = (a10 * c[4] - a11 * c[2] + a13 * c[0]) * k;
        r[2, 1] = (-a00 * c[4] + a01 * c[2] - a03 * c[0]) * k;
        r[2, 2] = (a30 * s[4] - a31 * s[2] + a33 * s[0]) * k;
        r[2, 3] = (-a20 * s[4] + a21 * s[2] - a23 * s[0]) * k;
        r[3, 0] = (-a10 * c[3] + a11 * c[1] - a12 * c[0]) * k;
        r[3, 1] = (a00 * c[3] - a01 * c[1] + a02 * c[0]) * k;
        r[3, 2] = (-a30 * s[3] + a31 * s[1] - a32 * s[0]) * k;
        r[3, 3] = (a20 * s[3] - a21 * s[1] + a22 * s[0]) * k;
        inverse = r;
        return true;
    }

    /// <summary>
    /// Per-axis scale estimate: the lengths of the first three columns, the x length negated when the
    /// upper 3x3 block mirrors (negative determinant). Exact for translate-rotate-scale matrices whose
    /// only negative factor is on x; shear is folded into the lengths.
    /// </summary>
    public readonly Vec3 LossyScale
    {
        get
        {
            var sx = C0.Xyz.Magnitude;
            return new Vec3(Determinant3x3 < 0f ? -sx : sx, C1.Xyz.Magnitude, C2.Xyz.Magnitude);
        }
    }

    /// <summary>
    /// The rotation held by the upper 3x3 block: the look rotation of column 2 (forward) with column 1
    /// as up, which drops scale, mirroring and, approximately, shear.
    /// </summary>
    public readonly Quat Rotation => Quat.LookRotation(C2.Xyz, C1.Xyz);

    /// <summary>The translation held in column 3.</summary>
    public readonly Vec3 Translation => C3.Xyz;

    private readonly float Determinant3x3 =>
        C0.X * (C1.Y * C2.Z - C2.Y * C1.Z) - C1.X * (C0.Y * C2.Z - C2.Y * C0.Z) + C2.X * (C0.Y * C1.Z - C1.Y * C0.Z);

    /// <summary>Transforms a point including the projective divide by the resulting w.</summary>
    public readonly Vec3 MultiplyPoint(Vec3 p)
    {
        var v = this * new Vec4(p, 1f);
        var w = 1f / v.W;
        return new Vec3(v.X * w, v.Y * w, v.Z * w);
    }

    /// <summary>Transforms a point by the affine part only (rows 0..2; row 3 ignored, no divide).</summary>
    public readonly Vec3 MultiplyPoint3x4(Vec3 p) =>
        new(
            C0.X * p.X + C1.X * p.Y + C2.X * p.Z + C3.X,
            C0.Y * p.X + C1.Y * p.Y + C2.Y * p.Z + C3.Y,
            C0.Z * p.X + C1.Z * p.Y + C2.Z * p.Z + C3.Z);

    /// <summary>Transforms a direction by the upper 3x3 block (no translation).</summary>
    public readonly Vec3 MultiplyVector(Vec3 v) =>
        new(
            C0.X * v.X + C1.X * v.Y + C2.X * v.Z,
            C0.Y * v.X + C1.Y * v.Y + C2.Y * v.Z,
            C0.Z * v.X + C1.Z * v.Y + C2.Z * v.Z);

    public static Mat4 Translate(Vec3 t)
    {
        var m = Identity;
        m.C3 = new Vec4(t, 1f);
        return m;
    }

    /// <summary>The rotation matrix of q (normalised here).</summary>
    public static Mat4 Rotate(Quat q)
    {
        q = q.Normalized;
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        return new Mat4(
            new Vec4(1f - 2f * (y * y + z * z), 2f * (x * y + w * z), 2f * (x * z - w * y), 0f),
            new Vec4(2f * (x * y - w * z), 1f - 2f * (x * x + z * z), 2f * (y * z + w * x), 0f),
            new Vec4(2f * (x * z + w * y), 2f * (y * z - w * x), 1f - 2f * (x * x + y * y), 0f),
            new Vec4(0f, 0f, 0f, 1f));
    }

    public static Mat4 Scale(Vec3 s) =>
        new(new Vec4(s.X, 0f, 0f, 0f), new Vec4(0f, s.Y, 0f, 0f), new Vec4(0f, 0f, s.Z, 0f), new Vec4(0f, 0f, 0f, 1f));

    /// <summary>Translate(t) * Rotate(r) * Scale(s): scales, then rotates, then translates.</summary>
    public static Mat4 TRS(Vec3 t, Quat r, Vec3 s)
    {
        var m = Rotate(r);
        m.C0 *= s.X;
        m.C1 *= s.Y;
        m.C2 *= s.Z;
        m.C3 = new Vec4(t, 1f);
        return m;
    }

    /// <summary>
    /// Perspective projection for a left-handed view space (camera looking along +z). Clip depth runs
    /// from -1 at the near plane to +1 at the far plane, and clip w is the view-space z.
    /// fovY is the full vertical field of view in degrees; aspect is width / height.
    /// </summary>
    public static Mat4 Perspective(float fovY, float aspect, float near, float far)
    {
        if (near <= 0f || far <= near)
        {
            throw new ArgumentOutOfRangeException(nameof(near), $"Perspective needs 0 < near < far, got near {near}, far {far}.");
        }

        var f = 1f / MathF.Tan(fovY * MathX.Deg2Rad * 0.5f);
        var depth = far - near;
        var m = Zero;
        m[0, 0] = f / aspect;
        m[1, 1] = f;
        m[2, 2] = (far + near) / depth;
        m[2, 3] = -2f * far * near / depth;
        m[3, 2] = 1f;
        return m;
    }

    /// <summary>
    /// Orthographic projection for a left-handed view space: x in [left, right] and y in [bottom, top]
    /// map to [-1, 1], view z in [near, far] to clip depth [-1, 1]; w stays 1.
    /// </summary>
    public static Mat4 Ortho(float left, float right, float bottom, float top, float near, float far)
    {
        var m = Identity;
        m[0, 0] = 2f / (right - left);
        m[1, 1] = 2f / (top - bottom);
        m[2, 2] = 2f / (far - near);
        m[0, 3] = -(right + left) / (right - left);
        m[1, 3] = -(top + bottom) / (top - bottom);
        m[2, 3] = -(far + near) / (far - near);
        return m;
    }

    /// <summary>
    /// View matrix (world to camera space) of a left-handed camera at eye looking at target: in camera
    /// space the camera sits at the origin looking along +z with +y up. The inverse of the camera's
    /// world matrix TRS(eye, LookRotation(target - eye, up), One).
    /// </summary>
    public static Mat4 LookAt(Vec3 eye, Vec3 target, Vec3 up)
    {
        var rot = Quat.LookRotation(target - eye, up);
        var r = rot * Vec3.Right;
        var u = rot * Vec3.Up;
        var f = rot * Vec3.Forward;
        var m = Identity;
        m.SetRow(0, new Vec4(r, -Vec3.Dot(r, eye)));
        m.SetRow(1, new Vec4(u, -Vec3.Dot(u, eye)));
        m.SetRow(2, new Vec4(f, -Vec3.Dot(f, eye)));
        return m;
    }

    /// <summary>Matrix product: the result applies b first, then a.</summary>
    public static Mat4 operator *(Mat4 a, Mat4 b) => new(a * b.C0, a * b.C1, a * b.C2, a * b.C3);

    /// <summary>Transforms the column vector v.</summary>
    public static Vec4 operator *(Mat4 m, Vec4 v) => m.C0 * v.X + m.C1 * v.Y + m.C2 * v.Z + m.C3 * v.W;

    /// <summary>Exact entry-wise equality.</summary>
    public static bool operator ==(Mat4 a, Mat4 b) => a.Equals(b);
    public static bool operator !=(Mat4 a, Mat4 b) => !a.Equals(b);

    public readonly bool Equals(Mat4 other) =>
        C0.Equals(other.C0) && C1.Equals(other.C1) && C2.Equals(other.C2) && C3.Equals(other.C3);

    public override readonly bool Equals(object? obj) => obj is Mat4 m && Equals(m);
    public override readonly int GetHashCode() => HashCode.Combine(C0, C1, C2, C3);

    /// <summary>Four rows, one per line.</summary>
    public override readonly string ToString() => ToString("F5");

    public readonly string ToString(string format) =>
        string.Join("\n", GetRow(0).ToString(format), GetRow(1).ToString(format), GetRow(2).ToString(format), GetRow(3).ToString(format));

    // 2x2 sub-determinants of the top two rows (s) and the bottom two rows (c); the Laplace expansion
    // of the determinant and of every cofactor reuses them.
    private readonly void Minors(Span<float> s, Span<float> c)
    {
        float a00 = this[0, 0], a01 = this[0, 1], a02 = this[0, 2], a03 = this[0, 3];
        float a10 = this[1, 0], a11 = this[1, 1], a12 = this[1, 2], a13 = this[1, 3];
        float a20 = this[2, 0], a21 = this[2, 1], a22 = this[2, 2], a23 = this[2, 3];
        float a30 = this[3, 0], a31 = this[3, 1], a32 = this[3, 2], a33 = this[3, 3];
        s[0] = a00 * a11 - a10 * a01;
        s[1] = a00 * a12 - a10 * a02;
        s[2] = a00 * a13 - a10 * a03;
        s[3] = a01 * a12 - a11 * a02;
        s[4] = a01 * a13 - a11 * a03;
        s[5] = a02 * a13 - a12 * a03;
        c[0] = a20 * a31 - a30 * a21;
        c[1] = a20 * a32 - a30 * a22;
        c[2] = a20 * a33 - a30 * a23;
        c[3] = a21 * a32 - a31 * a22;
        c[4] = a21 * a33 - a31 * a23;
        c[5] = a22 * a33 - a32 * a23;
    }
}
