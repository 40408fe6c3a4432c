namespace Qim.Engine.Mathematics;

/// <summary>
/// A three-float vector in the engine's left-handed frame: x right, y up, z forward.
/// </summary>
public struct Vec3 : IEquatable<Vec3>
{
    /// <summary>Two vectors compare equal with == when their squared distance is below this.</summary>
    public const float EqualityThresholdSqr = 9.9999994e-11f;

    public float X;
    public float Y;
    public float Z;

    public Vec3(float x, float y, float z)
    {
        X = x;
        Y = y;
        Z = z;
    }

    public Vec3(float x, float y)
        : this(x, y, 0f)
    {
    }

    public static Vec3 Zero => new(0f, 0f, 0f);
    public static Vec3 One => new(1f, 1f, 1f);
    public static Vec3 Up => new(0f, 1f, 0f);
    public static Vec3 Down => new(0f, -1f, 0f);
    public static Vec3 Left => new(-1f, 0f, 0f);
    public static Vec3 Right => new(1f, 0f, 0f);
    public static Vec3 Forward => new(0f, 0f, 1f);
    public static Vec3 Back => new(0f, 0f, -1f);

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => X,
            1 => Y,
            2 => Z,
            _ => throw new IndexOutOfRangeException($"Vec3 index {index} is outside 0..2."),
        };
        set
        {
            switch (index)
            {
                case 0: X = value; break;
                case 1: Y = value; break;
                case 2: Z = value; break;
                default: throw new IndexOutOfRangeException($"Vec3 index {index} is outside 0..2.");
            }
        }
    }

    public readonly float SqrMagnitude => X * X + Y * Y + Z * Z;
    public readonly float Magnitude => MathF.Sqrt(SqrMagnitude);
    public readonly float Length => Magnitude;

    /// <summary>This vector scaled to length 1; the zero vector when its length is 1e-5 or less.</summary>
    public readonly Vec3 Normalized
    {
        get
        {
            var m = Magnitude;
            return m > 1e-5f ? this / m : Zero;
        }
    }

    public void Normalize() => this = Normalized;

    public static float Dot(Vec3 a, Vec3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

    /// <summary>
    /// Cross product by the left-hand rule of this frame: Cross(Right, Up) = Forward,
    /// Cross(Up, Forward) = Right, Cross(Forward, Right) = Up.
    /// </summary>
    public static Vec3 Cross(Vec3 a, Vec3 b) =>
        new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);

    public static float Distance(Vec3 a, Vec3 b) => (a - b).Magnitude;
    public static Vec3 Scale(Vec3 a, Vec3 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);
    public static Vec3 Min(Vec3 a, Vec3 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Min(a.Z, b.Z));
    public static Vec3 Max(Vec3 a, Vec3 b) => new(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y), MathF.Max(a.Z, b.Z));

    /// <summary>Interpolates with t clamped to [0, 1].</summary>
    public static Vec3 Lerp(Vec3 a, Vec3 b, float t) => LerpUnclamped(a, b, MathX.Clamp01(t));

    public static Vec3 LerpUnclamped(Vec3 a, Vec3 b, float t) =>
        new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t);

    /// <summary>Unsigned angle between a and b in degrees, 0..180; 0 when either is (nearly) zero.</summary>
    public static float Angle(Vec3 a, Vec3 b) =>
        VectorAngle.Unsigned(
            (double)a.X * b.X + (double)a.Y * b.Y + (double)a.Z * b.Z,
            (double)a.X * a.X + (double)a.Y * a.Y + (double)a.Z * a.Z,
            (double)b.X * b.X + (double)b.Y * b.Y + (double)b.Z * b.Z);

    /// <summary>
    /// Angle from a to b in degrees, -180..180, positive when the turn is clockwise looking along axis
    /// (the left-hand rule, as for rotations).
    /// </summary>
    public static float SignedAngle(Vec3 a, Vec3 b, Vec3 axis)
    {
        var u = Angle(a, b);
        return Dot(axis, Cross(a, b)) < 0f ? -u : u;
    }

    /// <summary>The part of v along onNormal (any length); zero when onNormal is zero.</summary>
    public static Vec3 Project(Vec3 v, Vec3 onNormal)
    {
        var sq = onNormal.SqrMagnitude;
        return sq <= MathX.Epsilon ? Zero : onNormal * (Dot(v, onNormal) / sq);
    }

    /// <summary>v with its part along planeNormal removed; v unchanged when the normal is zero.</summary>
    public static Vec3 ProjectOnPlane(Vec3 v, Vec3 planeNormal)
    {
        var sq = planeNormal.SqrMagnitude;
        return sq <= MathX.Epsilon ? v : v - planeNormal * (Dot(v, planeNormal) / sq);
    }

    /// <summary>Mirror of direction in the plane with the given unit normal.</summary>
    public static Vec3 Reflect(Vec3 direction, Vec3 normal) => direction - normal * (2f * Dot(normal, direction));

    public static Vec3 ClampMagnitude(Vec3 v, float maxLength)
    {
        var sq = v.SqrMagnitude;
        return sq > maxLength * maxLength ? v * (maxLength / MathF.Sqrt(sq)) : v;
    }

    public static Vec3 MoveTowards(Vec3 current, Vec3 target, float maxDistance)
    {
        var d = target - current;
        var m = d.Magnitude;
        return m <= maxDistance || m == 0f ? target : current + d / m * maxDistance;
    }

    public static Vec3 operator +(Vec3 a, Vec3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Vec3 operator -(Vec3 a, Vec3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static Vec3 operator -(Vec3 a) => new(-a.X, -a.Y, -a.Z);
    public static Vec3 operator *(Vec3 a, float s) => new(a.X * s, a.Y * s, a.Z * s);
    public static Vec3 operator *(float s, Vec3 a) => new(a.X * s, a.Y * s, a.Z * s);
    public static Vec3 operator /(Vec3 a, float s) => new(a.X / s, a.Y / s, a.Z / s);

    /// <summary>Tolerant equality: squared distance below <see cref="EqualityThresholdSqr"/>.</summary>
    public static bool operator ==(Vec3 a, Vec3 b) => (a - b).SqrMagnitude < EqualityThresholdSqr;
    public static bool operator !=(Vec3 a, Vec3 b) => !(a == b);

    public static implicit operator Vec4(Vec3 v) => new(v.X, v.Y, v.Z, 0f);
    public static implicit operator Vec3(Vec4 v) => new(v.X, v.Y, v.Z);

    /// <summary>Exact component equality (unlike ==), so hashing stays consistent.</summary>
    public readonly bool Equals(Vec3 other) => X.Equals(other.X) && Y.Equals(other.Y) && Z.Equals(other.Z);
    public override readonly bool Equals(object? obj) => obj is Vec3 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z);

    public override readonly string ToString() => ToString("F2");
    public readonly string ToString(string format) => MathFormat.Join(format, X, Y, Z);
}
