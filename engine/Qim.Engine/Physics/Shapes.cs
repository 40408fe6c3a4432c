using Qim.Engine.Mathematics;

namespace Qim.Engine.Physics;

/// <summary>The intersection and distance routines the colliders share.</summary>
internal static class Shapes
{
    /// <summary>
    /// Slab test of the ray origin + t·direction against the box [min, max]: the entry t, the axis entered through
    /// and the sign of its outward normal. A ray starting inside the box is no hit.
    /// </summary>
    public static bool Slab(Vec3 origin, Vec3 direction, Vec3 min, Vec3 max, out float t, out int axis, out float sign)
    {
        var near = float.NegativeInfinity;
        var far = float.PositiveInfinity;
        axis = 0;
        sign = 0f;
        t = 0f;
        for (var k = 0; k < 3; k++)
        {
            var o = origin[k];
            var d = direction[k];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[k] || o > max[k]) return false;
                continue;
            }
            var t0 = (min[k] - o) / d;
            var t1 = (max[k] - o) / d;
            var s = -1f;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
                s = 1f;
            }
            if (t0 > near)
            {
                near = t0;
                axis = k;
                sign = s;
            }
            far = MathF.Min(far, t1);
            if (near > far) return false;
        }
        if (near < 0f || float.IsNegativeInfinity(near)) return false;
        t = near;
        return true;
    }

    /// <summary>Both-sided ray-triangle test; t is the distance along the (unit) ray direction.</summary>
    public static bool RayTriangle(Ray3 ray, Vec3 a, Vec3 b, Vec3 c, out float t)
    {
        t = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vec3.Cross(ray.Direction, e2);
        var det = Vec3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        var inv = 1f / det;
        var s = ray.Origin - a;
        var u = Vec3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vec3.Cross(s, e1);
        var v = Vec3.Dot(ray.Direction, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        t = Vec3.Dot(e2, q) * inv;
        return t >= 0f;
    }

    /// <summary>The point of triangle abc nearest to p, by the triangle's Voronoi regions.</summary>
    public static Vec3 ClosestOnTriangle(Vec3 p, Vec3 a, Vec3 b, Vec3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vec3.Dot(ab, ap), d2 = Vec3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = Vec3.Dot(ab, bp), d4 = Vec3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        var vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vec3.Dot(ab, cp), d6 = Vec3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        var vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        var va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        var denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
