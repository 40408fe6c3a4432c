namespace Qim.Engine.Mathematics;

/// <summary>
/// A plane as a unit Normal and a Distance, holding the points p with Dot(Normal, p) + Distance = 0;
/// so Distance is minus the signed distance of the plane from the origin along Normal.
/// </summary>
public struct Plane3
{
    public Vec3 Normal;
    public float Distance;

    /// <summary>The plane with the given normal (normalised) and distance term.</summary>
    public Plane3(Vec3 normal, float distance)
    {
        Normal = normal.Normalized;
        Distance = distance;
    }

    /// <summary>The plane with the given normal (normalised) through point.</summary>
    public Plane3(Vec3 normal, Vec3 point)
    {
        Normal = normal.Normalized;
        Distance = -Vec3.Dot(Normal, point);
    }

    /// <summary>
    /// The plane through a, b and c with Normal = normalised Cross(b - a, c - a): in this left-handed
    /// frame the normal faces the side from which a, b, c appear clockwise. Collinear points give a zero
    /// normal.
    /// </summary>
    public Plane3(Vec3 a, Vec3 b, Vec3 c)
    {
        Normal = Vec3.Cross(b - a, c - a).Normalized;
        Distance = -Vec3.Dot(Normal, a);
    }

    /// <summary>The same plane facing the other way.</summary>
    public readonly Plane3 Flipped => new() { Normal = -Normal, Distance = -Distance };

    public void Flip() => this = Flipped;

    /// <summary>Signed distance of point: positive on the side Normal points to.</summary>
    public readonly float GetDistanceToPoint(Vec3 point) => Vec3.Dot(Normal, point) + Distance;

    /// <summary>True when point lies strictly on the side Normal points to.</summary>
    public readonly bool GetSide(Vec3 point) => GetDistanceToPoint(point) > 0f;

    public readonly bool SameSide(Vec3 a, Vec3 b) => GetSide(a) == GetSide(b);

    public readonly Vec3 ClosestPointOnPlane(Vec3 point) => point - Normal * GetDistanceToPoint(point);

    /// <summary>
    /// Where ray meets the plane: true with the distance along the ray when it hits in front of the
    /// origin. A ray parallel to the plane gives false and 0; a hit behind the origin gives false and
    /// that (negative) distance.
    /// </summary>
    public readonly bool Raycast(Ray3 ray, out float distance)
    {
        var denom = Vec3.Dot(ray.Direction, Normal);
        var offset = -GetDistanceToPoint(ray.Origin);
        if (MathF.Abs(denom) < 1e-12f)
        {
            distance = 0f;
            return false;
        }

        distance = offset / denom;
        return distance > 0f;
    }

    public override readonly string ToString() => $"(normal: {Normal}, distance: {Distance.ToString("F2", System.Globalization.CultureInfo.InvariantCulture)})";
}
