namespace Qim.Engine.Mathematics;

/// <summary>A four-float vector: homogeneous points (w = 1), directions (w = 0), matrix columns.</summary>
public struct Vec4 : IEquatable<Vec4>
{
    /// <summary>Two vectors compare equal with == when their squared distance is below this.</summary>
    public const float EqualityThresholdSqr = 9.9999994e-11f;

    public float X;
    public float Y;
    public float Z;
    public float W;

    public Vec4(float x, float y, float z, float w)
    {
        X = x;
        Y = y;
        Z = z;
        W = w;
    }

    public Vec4(Vec3 xyz, float w)
        : this(xyz.X, xyz.Y, xyz.Z, w)
    {
    }

    public static Vec4 Zero => new(0f, 0f, 0f, 0f);
    public static Vec4 One => new(1f, 1f, 1f, 1f);

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => X,
            1 => Y,
            2 => Z,
            3 => W,
            _ => throw new IndexOutOfRangeException($"Vec4 index {index} is outside 0..3."),
        };
        set
        {
            switch (index)
            {
                case 0: X = value; break;
                case 1: Y = value; break;
                case 2: Z = value; break;
                case 3: W = value; break;
                default: throw new IndexOutOfRangeException($"Vec4 index {index} is outside 0..3.");
            }
        }
    }

    public readonly Vec3 Xyz => new(X, Y, Z);

    public readonly float SqrMagnitude => X * X + Y * Y + Z * Z + W * W;
    public readonly float Magnitude => MathF.Sqrt(SqrMagnitude);
    public readonly float Length => Magnitude;

    /// <summary>This vector scaled to length 1; the zero vector when its length is 1e-5 or less.</summary>
    public readonly Vec4 Normalized
    {
        get
        {
            var m = Magnitude;
            return m > 1e-5f ? this / m : Zero;
        }
    }

    public void Normalize() => this = Normalized;

    public static float Dot(Vec4 a, Vec4 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;
    public static float Distance(Vec4 a, Vec4 b) => (a - b).Magnitude;
    public static Vec4 Scale(Vec4 a, Vec4 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z, a.W * b.W);

    public static Vec4 Min(Vec4 a, Vec4 b) =>
        new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Min(a.Z, b.Z), MathF.Min(a.W, b.W));

    public static Vec4 Max(Vec4 a, Vec4 b) =>
        new(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y), MathF.Max(a.Z, b.Z), MathF.Max(a.W, b.W));

    /// <summary>Interpolates with t clamped to [0, 1].</summary>
    public static Vec4 Lerp(Vec4 a, Vec4 b, float t) => LerpUnclamped(a, b, MathX.Clamp01(t));
    public static Vec4 LerpUnclamped(Vec4 a, Vec4 b, float t) => a + (b - a) * t;

    /// <summary>Unsigned angle between a and b in degrees, 0..180; 0 when either is (nearly) zero.</summary>
    public static float Angle(Vec4 a, Vec4 b) =>
        VectorAngle.Unsigned(
            (double)a.X * b.X + (double)a.Y * b.Y + (double)a.Z * b.Z + (double)a.W * b.W,
            (double)a.X * a.X + (double)a.Y * a.Y + (double)a.Z * a.Z + (double)a.W * a.W,
            (double)b.X * b.X + (double)b.Y * b.Y + (double)b.Z * b.Z + (double)b.W * b.W);

    /// <summary>The part of v along onNormal; zero when onNormal is zero.</summary>
    public static Vec4 Project(Vec4 v, Vec4 onNormal)
    {
        var sq = onNormal.SqrMagnitude;
        return sq <= MathX.Epsilon ? Zero : onNormal * (Dot(v, onNormal) / sq);
    }

    /// <summary>v with its part along planeNormal removed; v unchanged when the normal is zero.</summary>
    public static Vec4 ProjectOnPlane(Vec4 v, Vec4 planeNormal) => v - Project(v, planeNormal);

    public static Vec4 operator +(Vec4 a, Vec4 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z, a.W + b.W);
    public static Vec4 operator -(Vec4 a, Vec4 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z, a.W - b.W);
    public static Vec4 operator -(Vec4 a) => new(-a.X, -a.Y, -a.Z, -a.W);
    public static Vec4 operator *(Vec4 a, float s) => new(a.X * s, a.Y * s, a.Z * s, a.W * s);
    public static Vec4 operator *(float s, Vec4 a) => new(a.X * s, a.Y * s, a.Z * s, a.W * s);
    public static Vec4 operator /(Vec4 a, float s) => new(a.X / s, a.Y / s, a.Z / s, a.W / s);

    /// <summary>Tolerant equality: squared distance below <see cref="EqualityThresholdSqr"/>.</summary>
    public static bool operator ==(Vec4 a, Vec4 b) => (a - b).SqrMagnitude < EqualityThresholdSqr;
    public static bool operator !=(Vec4 a, Vec4 b) => !(a == b);

    /// <summary>Exact component equality (unlike ==), so hashing stays consistent.</summary>
    public readonly bool Equals(Vec4 other) =>
        X.Equals(other.X) && Y.Equals(other.Y) && Z.Equals(other.Z) && W.Equals(other.W);

    public override readonly bool Equals(object? obj) => obj is Vec4 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z, W);

    public override readonly string ToString() => ToString("F2");
    public readonly string ToString(string format) => MathFormat.Join(format, X, Y, Z, W);
}
