namespace Qim.Engine.Mathematics;

/// <summary>
/// A rotation as a unit quaternion (x, y, z vector part, w scalar part). Angles are degrees.
/// Rotations follow the left-hand rule of the engine's frame: a positive angle about an axis turns
/// clockwise when looking along the axis, so AngleAxis(90, Up) turns Forward into Right.
/// Product order: <c>a * b</c> applies b first, then a; <c>q * v</c> rotates the vector v by q.
/// </summary>
public struct Quat : IEquatable<Quat>
{
    public float X;
    public float Y;
    public float Z;
    public float W;

    public Quat(float x, float y, float z, float w)
    {
        X = x;
        Y = y;
        Z = z;
        W = w;
    }

    public static Quat Identity => new(0f, 0f, 0f, 1f);

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => X,
            1 => Y,
            2 => Z,
            3 => W,
            _ => throw new IndexOutOfRangeException($"Quat index {index} is outside 0..3."),
        };
        set
        {
            switch (index)
            {
                case 0: X = value; break;
                case 1: Y = value; break;
                case 2: Z = value; break;
                case 3: W = value; break;
                default: throw new IndexOutOfRangeException($"Quat index {index} is outside 0..3.");
            }
        }
    }

    /// <summary>The rotation that undoes this one (the conjugate over the squared norm).</summary>
    public readonly Quat Inverse
    {
        get
        {
            var n = X * X + Y * Y + Z * Z + W * W;
            if (n <= MathX.Epsilon)
            {
                return Identity;
            }

            var inv = 1f / n;
            return new Quat(-X * inv, -Y * inv, -Z * inv, W * inv);
        }
    }

    /// <summary>This quaternion scaled to unit length; the identity when it is (nearly) zero.</summary>
    public readonly Quat Normalized
    {
        get
        {
            var m = MathF.Sqrt(Dot(this, this));
            return m < 1e-10f ? Identity : new Quat(X / m, Y / m, Z / m, W / m);
        }
    }

    public void Normalize() => this = Normalized;

    /// <summary>
    /// Euler angles in degrees, each in [0, 360). Convention of <see cref="Euler(float, float, float)"/>:
    /// the rotation turns about Z first, then X, then Y. At the poles (x = 90 or 270) z is 0 and y
    /// carries the whole turn about the vertical.
    /// </summary>
    public readonly Vec3 EulerAngles
    {
        get
        {
            var q = Normalized;
            double x = q.X, y = q.Y, z = q.Z, w = q.W;

            // Entries of the rotation matrix R = Ry * Rx * Rz that the angles are read from.
            var r12 = 2.0 * (y * z - w * x);
            var sinX = System.Math.Clamp(-r12, -1.0, 1.0);
            double ax, ay, az;
            if (System.Math.Abs(sinX) < 0.999999)
            {
                ax = System.Math.Asin(sinX);
                ay = System.Math.Atan2(2.0 * (x * z + w * y), 1.0 - 2.0 * (x * x + y * y));
                az = System.Math.Atan2(2.0 * (x * y + w * z), 1.0 - 2.0 * (x * x + z * z));
            }
            else
            {
                // Gimbal lock: Y and Z turn about the same axis, so all of it goes to Y.
                ax = System.Math.CopySign(System.Math.PI / 2.0, sinX);
                ay = System.Math.Atan2(-2.0 * (x * z - w * y), 1.0 - 2.0 * (y * y + z * z));
                az = 0.0;
            }

            return new Vec3(WrapDegrees(ax), WrapDegrees(ay), WrapDegrees(az));
        }
    }

    public static float Dot(Quat a, Quat b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;

    /// <summary>Rotation by angle degrees about axis (normalised here); the identity for a zero axis.</summary>
    public static Quat AngleAxis(float angle, Vec3 axis)
    {
        var n = axis.Normalized;
        if (n.SqrMagnitude == 0f)
        {
            return Identity;
        }

        var half = angle * MathX.Deg2Rad * 0.5f;
        var s = MathF.Sin(half);
        return new Quat(n.X * s, n.Y * s, n.Z * s, MathF.Cos(half));
    }

    /// <summary>
    /// Rotation from Euler angles in degrees, applied about Z first, then X, then Y:
    /// q = AngleAxis(y, Up) * AngleAxis(x, Right) * AngleAxis(z, Forward).
    /// </summary>
    public static Quat Euler(float x, float y, float z)
    {
        var hx = x * MathX.Deg2Rad * 0.5f;
        var hy = y * MathX.Deg2Rad * 0.5f;
        var hz = z * MathX.Deg2Rad * 0.5f;
        var qx = new Quat(MathF.Sin(hx), 0f, 0f, MathF.Cos(hx));
        var qy = new Quat(0f, MathF.Sin(hy), 0f, MathF.Cos(hy));
        var qz = new Quat(0f, 0f, MathF.Sin(hz), MathF.Cos(hz));
        return qy * qx * qz;
    }

    /// <inheritdoc cref="Euler(float, float, float)"/>
    public static Quat Euler(Vec3 angles) => Euler(angles.X, angles.Y, angles.Z);

    /// <summary>
    /// Shortest-arc rotation turning direction from into direction to. Opposite directions give a half
    /// turn about an axis perpendicular to from; a zero direction gives the identity.
    /// </summary>
    public static Quat FromToRotation(Vec3 from, Vec3 to)
    {
        var a = from.Normalized;
        var b = to.Normalized;
        if (a.SqrMagnitude == 0f || b.SqrMagnitude == 0f)
        {
            return Identity;
        }

        var d = Vec3.Dot(a, b);
        if (d >= 1f - 1e-6f)
        {
            return Identity;
        }

        if (d <= -1f + 1e-6f)
        {
            var axis = Vec3.Cross(Vec3.Right, a);
            if (axis.SqrMagnitude < 1e-6f)
            {
                axis = Vec3.Cross(Vec3.Up, a);
            }

            axis = axis.Normalized;
            return new Quat(axis.X, axis.Y, axis.Z, 0f);
        }

        var c = Vec3.Cross(a, b);
        return new Quat(c.X, c.Y, c.Z, 1f + d).Normalized;
    }

    /// <summary>
    /// Rotation whose forward (+z) is along forward and whose up (+y) lies in the plane of forward and
    /// up. The identity for a zero forward; when up is parallel to forward, the shortest arc from +z.
    /// </summary>
    public static Quat LookRotation(Vec3 forward, Vec3 up)
    {
        var f = forward.Normalized;
        if (f.SqrMagnitude == 0f)
        {
            return Identity;
        }

        var r = Vec3.Cross(up, f);
        if (r.SqrMagnitude < 1e-12f)
        {
            return FromToRotation(Vec3.Forward, f);
        }

        r = r.Normalized;
        var u = Vec3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    /// <summary>LookRotation with world up (+y).</summary>
    public static Quat LookRotation(Vec3 forward) => LookRotation(forward, Vec3.Up);

    /// <summary>Unsigned angle in degrees (0..180) of the rotation that turns a into b.</summary>
    public static float Angle(Quat a, Quat b)
    {
        var d = MathF.Min(MathF.Abs(Dot(a.Normalized, b.Normalized)), 1f);
        return d > 1f - 1e-7f ? 0f : 2f * MathF.Acos(d) * MathX.Rad2Deg;
    }

    /// <summary>Spherical interpolation along the shortest path, t clamped to [0, 1].</summary>
    public static Quat Slerp(Quat a, Quat b, float t) => SlerpUnclamped(a, b, MathX.Clamp01(t));

    /// <summary>Spherical interpolation along the shortest path; t outside [0, 1] extrapolates.</summary>
    public static Quat SlerpUnclamped(Quat a, Quat b, float t)
    {
        a = a.Normalized;
        b = b.Normalized;
        var d = Dot(a, b);
        if (d < 0f)
        {
            b = new Quat(-b.X, -b.Y, -b.Z, -b.W);
            d = -d;
        }

        if (d > 0.9995f)
        {
            // Nearly the same rotation: the arc is flat enough to interpolate linearly.
            return Blend(a, b, t).Normalized;
        }

        var theta = MathF.Acos(d);
        var sinTheta = MathF.Sin(theta);
        var wa = MathF.Sin((1f - t) * theta) / sinTheta;
        var wb = MathF.Sin(t * theta) / sinTheta;
        return new Quat(a.X * wa + b.X * wb, a.Y * wa + b.Y * wb, a.Z * wa + b.Z * wb, a.W * wa + b.W * wb).Normalized;
    }

    /// <summary>Normalised linear interpolation along the shortest path, t clamped to [0, 1].</summary>
    public static Quat Lerp(Quat a, Quat b, float t)
    {
        t = MathX.Clamp01(t);
        if (Dot(a, b) < 0f)
        {
            b = new Quat(-b.X, -b.Y, -b.Z, -b.W);
        }

        return Blend(a, b, t).Normalized;
    }

    /// <summary>Turns from toward to by at most maxDegrees (a negative step turns away).</summary>
    public static Quat RotateTowards(Quat from, Quat to, float maxDegrees)
    {
        var angle = Angle(from, to);
        return angle == 0f ? to : SlerpUnclamped(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>
    /// This rotation as an angle in degrees (0..360) about a unit axis. A rotation of (nearly) zero
    /// gives the angle 0 about Right.
    /// </summary>
    public readonly void ToAngleAxis(out float angle, out Vec3 axis)
    {
        var q = Normalized;
        var w = MathX.Clamp(q.W, -1f, 1f);
        angle = 2f * MathF.Acos(w) * MathX.Rad2Deg;
        var s = MathF.Sqrt(MathF.Max(0f, 1f - w * w));
        if (s < 1e-6f)
        {
            angle = 0f;
            axis = Vec3.Right;
            return;
        }

        axis = new Vec3(q.X / s, q.Y / s, q.Z / s);
    }

    /// <summary>Product that applies b first, then a.</summary>
    public static Quat operator *(Quat a, Quat b) =>
        new(
            a.W * b.X + a.X * b.W + a.Y * b.Z - a.Z * b.Y,
            a.W * b.Y + a.Y * b.W + a.Z * b.X - a.X * b.Z,
            a.W * b.Z + a.Z * b.W + a.X * b.Y - a.Y * b.X,
            a.W * b.W - a.X * b.X - a.Y * b.Y - a.Z * b.Z);

    /// <summary>Rotates v by q.</summary>
    public static Vec3 operator *(Quat q, Vec3 v)
    {
        // v + 2w(u x v) + 2 u x (u x v), u the vector part: the sandwich q v q^-1 for a unit q.
        var u = new Vec3(q.X, q.Y, q.Z);
        var t = Vec3.Cross(u, v) * 2f;
        return v + t * q.W + Vec3.Cross(u, t);
    }

    /// <summary>True when a and b are the same rotation within about 0.16 degree (q and -q included).</summary>
    public static bool operator ==(Quat a, Quat b) => MathF.Abs(Dot(a, b)) > 0.999999f;
    public static bool operator !=(Quat a, Quat b) => !(a == b);

    /// <summary>Exact component equality (unlike ==), so hashing stays consistent.</summary>
    public readonly bool Equals(Quat other) =>
        X.Equals(other.X) && Y.Equals(other.Y) && Z.Equals(other.Z) && W.Equals(other.W);

    public override readonly bool Equals(object? obj) => obj is Quat q && Equals(q);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z, W);

    public override readonly string ToString() => ToString("F5");
    public readonly string ToString(string format) => MathFormat.Join(format, X, Y, Z, W);

    /// <summary>Rotation whose columns are the orthonormal axes right, up, forward.</summary>
    internal static Quat FromBasis(Vec3 r, Vec3 u, Vec3 f)
    {
        // Matrix entries m{row}{col} with columns r, u, f; the largest of the four diagonal sums
        // picks the component computed by square root, which keeps the division well away from zero.
        float m00 = r.X, m10 = r.Y, m20 = r.Z;
        float m01 = u.X, m11 = u.Y, m21 = u.Z;
        float m02 = f.X, m12 = f.Y, m22 = f.Z;
        var trace = m00 + m11 + m22;
        Quat q;
        if (trace > 0f)
        {
            var s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quat((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            var s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quat(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            var s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quat((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            var s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quat((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }

        return q.Normalized;
    }

    private static Quat Blend(Quat a, Quat b, float t) =>
        new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t);

    private static float WrapDegrees(double radians)
    {
        var d = (float)(radians * (180.0 / System.Math.PI));
        d %= 360f;
        if (d < 0f)
        {
            d += 360f;
        }

        return d >= 360f ? 0f : d;
    }
}
