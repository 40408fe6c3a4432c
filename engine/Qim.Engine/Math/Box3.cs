namespace Qim.Engine.Mathematics;

/// <summary>
/// An axis-aligned box given by its Center and Extents (half-sizes): Min = Center - Extents,
/// Max = Center + Extents.
/// </summary>
public struct Box3 : IEquatable<Box3>
{
    public Vec3 Center;
    public Vec3 Extents;

    /// <summary>A box of the given centre and full size (the extents are half of it).</summary>
    public Box3(Vec3 center, Vec3 size)
    {
        Center = center;
        Extents = size * 0.5f;
    }

    public static Box3 FromMinMax(Vec3 min, Vec3 max) => new((min + max) * 0.5f, max - min);

    /// <summary>The smallest box holding every point; the zero box at the origin for none.</summary>
    public static Box3 Around(ReadOnlySpan<Vec3> points)
    {
        if (points.IsEmpty) return default;
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vec3.Min(min, p);
            max = Vec3.Max(max, p);
        }
        return FromMinMax(min, max);
    }

    public static Box3 FromCenterExtents(Vec3 center, Vec3 extents) => new() { Center = center, Extents = extents };

    /// <summary>Corner <paramref name="index"/> (0..7): bit 0 picks max x, bit 1 max y, bit 2 max z.</summary>
    public readonly Vec3 Corner(int index) => Center + new Vec3(
        (index & 1) == 0 ? -Extents.X : Extents.X,
        (index & 2) == 0 ? -Extents.Y : Extents.Y,
        (index & 4) == 0 ? -Extents.Z : Extents.Z);

    /// <summary>The axis-aligned box around the eight corners carried by <paramref name="matrix"/>.</summary>
    public readonly Box3 Transformed(Mat4 matrix)
    {
        var min = new Vec3(float.MaxValue, float.MaxValue, float.MaxValue);
        var max = -min;
        for (var i = 0; i < 8; i++)
        {
            var p = matrix.MultiplyPoint3x4(Corner(i));
            min = Vec3.Min(min, p);
            max = Vec3.Max(max, p);
        }
        return FromMinMax(min, max);
    }

    /// <summary>Full size: twice the extents.</summary>
    public Vec3 Size
    {
        readonly get => Extents * 2f;
        set => Extents = value * 0.5f;
    }

    public Vec3 Min
    {
        readonly get => Center - Extents;
        set => SetMinMax(value, Max);
    }

    public Vec3 Max
    {
        readonly get => Center + Extents;
        set => SetMinMax(Min, value);
    }

    public void SetMinMax(Vec3 min, Vec3 max)
    {
        Extents = (max - min) * 0.5f;
        Center = min + Extents;
    }

    /// <summary>Grows the box just enough to hold point.</summary>
    public void Encapsulate(Vec3 point) => SetMinMax(Vec3.Min(Min, point), Vec3.Max(Max, point));

    /// <summary>Grows the box just enough to hold box.</summary>
    public void Encapsulate(Box3 box) => SetMinMax(Vec3.Min(Min, box.Min), Vec3.Max(Max, box.Max));

    /// <summary>Adds amount to the full size on every axis (half of it on each side).</summary>
    public void Expand(float amount) => Extents += Vec3.One * (amount * 0.5f);

    public void Expand(Vec3 amount) => Extents += amount * 0.5f;

    /// <summary>True when point lies inside or on the surface.</summary>
    public readonly bool Contains(Vec3 point)
    {
        Vec3 lo = Min, hi = Max;
        return point.X >= lo.X && point.X <= hi.X && point.Y >= lo.Y && point.Y <= hi.Y && point.Z >= lo.Z && point.Z <= hi.Z;
    }

    /// <summary>True when the boxes overlap or touch.</summary>
    public readonly bool Intersects(Box3 other)
    {
        Vec3 lo = Min, hi = Max, olo = other.Min, ohi = other.Max;
        return lo.X <= ohi.X && hi.X >= olo.X && lo.Y <= ohi.Y && hi.Y >= olo.Y && lo.Z <= ohi.Z && hi.Z >= olo.Z;
    }

    /// <summary>The point of the box nearest to point (point itself when inside).</summary>
    public readonly Vec3 ClosestPoint(Vec3 point) => Vec3.Min(Vec3.Max(point, Min), Max);

    /// <summary>Squared distance from point to the box; 0 inside.</summary>
    public readonly float SqrDistance(Vec3 point) => (ClosestPoint(point) - point).SqrMagnitude;

    public readonly bool IntersectRay(Ray3 ray) => IntersectRay(ray, out _);

    /// <summary>
    /// Slab test of ray against the box. On a hit, distance is how far along the ray the box begins,
    /// 0 when the origin is inside. Boxes wholly behind the origin are missed.
    /// </summary>
    public readonly bool IntersectRay(Ray3 ray, out float distance)
    {
        Vec3 lo = Min, hi = Max, o = ray.Origin, d = ray.Direction;
        var tMin = 0f;
        var tMax = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            if (MathF.Abs(d[axis]) < 1e-12f)
            {
                // Parallel to this slab: the origin must already lie between its faces.
                if (o[axis] < lo[axis] || o[axis] > hi[axis])
                {
                    distance = 0f;
                    return false;
                }

                continue;
            }

            var inv = 1f / d[axis];
            var t1 = (lo[axis] - o[axis]) * inv;
            var t2 = (hi[axis] - o[axis]) * inv;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                distance = 0f;
                return false;
            }
        }

        distance = tMin;
        return true;
    }

    /// <summary>Tolerant equality of centre and extents (the vector rule).</summary>
    public static bool operator ==(Box3 a, Box3 b) => a.Center == b.Center && a.Extents == b.Extents;
    public static bool operator !=(Box3 a, Box3 b) => !(a == b);

    public readonly bool Equals(Box3 other) => Center.Equals(other.Center) && Extents.Equals(other.Extents);
    public override readonly bool Equals(object? obj) => obj is Box3 b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);

    public override readonly string ToString() => $"Center: {Center}, Extents: {Extents}";
}
