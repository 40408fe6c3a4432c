namespace Qim.Engine.Mathematics;

/// <summary>A two-float vector (screen positions in pixels, ranges, UV coordinates).</summary>
public struct Vec2 : IEquatable<Vec2>
{
    /// <summary>Two vectors compare equal with == when their squared distance is below this.</summary>
    public const float EqualityThresholdSqr = 9.9999994e-11f;

    public float X;
    public float Y;

    public Vec2(float x, float y)
    {
        X = x;
        Y = y;
    }

    public static Vec2 Zero => new(0f, 0f);
    public static Vec2 One => new(1f, 1f);
    public static Vec2 Up => new(0f, 1f);
    public static Vec2 Down => new(0f, -1f);
    public static Vec2 Left => new(-1f, 0f);
    public static Vec2 Right => new(1f, 0f);

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => X,
            1 => Y,
            _ => throw new IndexOutOfRangeException($"Vec2 index {index} is outside 0..1."),
        };
        set
        {
            switch (index)
            {
                case 0: X = value; break;
                case 1: Y = value; break;
                default: throw new IndexOutOfRangeException($"Vec2 index {index} is outside 0..1.");
            }
        }
    }

    public readonly float SqrMagnitude => X * X + Y * Y;
    public readonly float Magnitude => MathF.Sqrt(SqrMagnitude);
    public readonly float Length => Magnitude;

    /// <summary>This vector scaled to length 1; the zero vector when its length is 1e-5 or less.</summary>
    public readonly Vec2 Normalized
    {
        get
        {
            var m = Magnitude;
            return m > 1e-5f ? this / m : Zero;
        }
    }

    public void Normalize() => this = Normalized;

    public static float Dot(Vec2 a, Vec2 b) => a.X * b.X + a.Y * b.Y;
    public static float Distance(Vec2 a, Vec2 b) => (a - b).Magnitude;
    public static Vec2 Scale(Vec2 a, Vec2 b) => new(a.X * b.X, a.Y * b.Y);
    public static Vec2 Min(Vec2 a, Vec2 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
    public static Vec2 Max(Vec2 a, Vec2 b) => new(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));

    /// <summary>Interpolates with t clamped to [0, 1].</summary>
    public static Vec2 Lerp(Vec2 a, Vec2 b, float t) => LerpUnclamped(a, b, MathX.Clamp01(t));
    public static Vec2 LerpUnclamped(Vec2 a, Vec2 b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    /// <summary>Unsigned angle between a and b in degrees, 0..180; 0 when either is (nearly) zero.</summary>
    public static float Angle(Vec2 a, Vec2 b) =>
        VectorAngle.Unsigned(
            (double)a.X * b.X + (double)a.Y * b.Y,
            (double)a.X * a.X + (double)a.Y * a.Y,
            (double)b.X * b.X + (double)b.Y * b.Y);

    public static Vec2 MoveTowards(Vec2 current, Vec2 target, float maxDistance)
    {
        var d = target - current;
        var m = d.Magnitude;
        return m <= maxDistance || m == 0f ? target : current + d / m * maxDistance;
    }

    /// <summary>The part of v along onNormal; zero when onNormal is zero.</summary>
    public static Vec2 Project(Vec2 v, Vec2 onNormal)
    {
        var sq = onNormal.SqrMagnitude;
        return sq <= MathX.Epsilon ? Zero : onNormal * (Dot(v, onNormal) / sq);
    }

    /// <summary>v with its part along planeNormal removed; v unchanged when the normal is zero.</summary>
    public static Vec2 ProjectOnPlane(Vec2 v, Vec2 planeNormal) => v - Project(v, planeNormal);

    public static Vec2 operator +(Vec2 a, Vec2 b) => new(a.X + b.X, a.Y + b.Y);
    public static Vec2 operator -(Vec2 a, Vec2 b) => new(a.X - b.X, a.Y - b.Y);
    public static Vec2 operator -(Vec2 a) => new(-a.X, -a.Y);
    public static Vec2 operator *(Vec2 a, float s) => new(a.X * s, a.Y * s);
    public static Vec2 operator *(float s, Vec2 a) => new(a.X * s, a.Y * s);
    public static Vec2 operator /(Vec2 a, float s) => new(a.X / s, a.Y / s);

    /// <summary>Tolerant equality: squared distance below <see cref="EqualityThresholdSqr"/>.</summary>
    public static bool operator ==(Vec2 a, Vec2 b) => (a - b).SqrMagnitude < EqualityThresholdSqr;
    public static bool operator !=(Vec2 a, Vec2 b) => !(a == b);

    public static implicit operator Vec3(Vec2 v) => new(v.X, v.Y, 0f);
    public static implicit operator Vec2(Vec3 v) => new(v.X, v.Y);
    public static implicit operator Vec4(Vec2 v) => new(v.X, v.Y, 0f, 0f);
    public static implicit operator Vec2(Vec4 v) => new(v.X, v.Y);

    /// <summary>Exact component equality (unlike ==), so hashing stays consistent.</summary>
    public readonly bool Equals(Vec2 other) => X.Equals(other.X) && Y.Equals(other.Y);
    public override readonly bool Equals(object? obj) => obj is Vec2 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y);

    public override readonly string ToString() => ToString("F2");

    public readonly string ToString(string format) => MathFormat.Join(format, X, Y);
}
