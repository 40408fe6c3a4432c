/*
 * Builds a six-faced box in world space and answers which face is nearest to a point or looks most
 * along a direction. Cal is the entry point and takes one of two routes. On the mesh route the
 * base class computes axes and ranges, then calls back into AfterCalculate, which turns them into
 * faces. On the other, FromBounds makes eight corners and CalculatePlanes2 groups them into faces.
 * The queries read the stored planes without recomputing, so Cal must run first, and again after
 * the object moves.
 */
using Qim.Engine.Logging;
using Qim.Engine.Mathematics;
using Qim.Engine.Physics;
using Qim.Engine.Rendering;
using Qim.Engine.Scenes;

namespace Qim;

/// <summary>
/// A box around this object as six face planes. The box comes from the mesh's principal axes when the object sits
/// under a turned parent and a non-uniformly scaled grandparent, else from its box collider (when asked) or its
/// renderer's bounds measured along the object's own axes. Main thread only.
/// </summary>
public class BoundingBoxBase : QimOBB
{
    /// <summary>
    /// On the mesh route the components run along the principal axes Vs[0] to Vs[2]; on the bounds
    /// route they run along the object's own right, up and forward.
    /// </summary>
    public Vec3 Size;
    public Vec3 Center;
    /// <summary>
    /// Parallel to normals: entry 2k is the high end of axis k and 2k+1 the low end. Only the mesh
    /// route fills the two lists, so after a bounds run they may hold older values.
    /// </summary>
    private readonly List<float> distances = new(6);
    private readonly List<Vec3> normals = new(6);
    public List<BoundingBoxPlane> planes = new(6);

    public override void Cal(bool byColliderBox)
    {
        if (Node.IsDestroyed) return;
        if (UsesMesh(byColliderBox))
        {
            try
            {
                base.Cal(false);
            }
            catch (Exception e)
            {
                // The retry passes true, which makes UsesMesh return false, so it goes to
                // FromBounds and cannot recurse again. It also sets Center, hence the return.
                Log.Info(e);
                Cal(true);
                return;
            }
            if (CalFailedByMesh)
            {
                Cal(true);
                return;
            }
        }
        else
        {
            FromBounds(byColliderBox);
        }
        Center = MeanCenter();
    }

    /// <summary>Calls <see cref="Cal"/> with the mesh or renderer choice.</summary>
    public void TestCal() => Cal(false);

    public override void AfterCalculate()
    {
        base.AfterCalculate();
        var r = VRange;
        Size = new Vec3(r[0].Y - r[0].X, r[1].Y - r[1].X, r[2].Y - r[2].X);
        normals.Clear();
        distances.Clear();
        planes.Clear();
        // A range of (-1, 3) on axis k gives distances 3 and -1, normals +Vs[k] and -Vs[k], and a
        // Size of 4 on that axis.
        for (var k = 0; k < 3; k++)
        {
            distances.Add(r[k].Y);
            distances.Add(r[k].X);
            normals.Add(Vs[k]);
            normals.Add(-Vs[k]);
        }
        // Needs Size set and planes emptied beforehand: it reads the one and appends to the other.
        CalculatePlanes();
    }

    /// <summary>The face with the smallest absolute distance to <paramref name="point"/>; the first of equals.</summary>
    public BoundingBoxPlane? GetNearestPlane(Vec3 point)
    {
        BoundingBoxPlane? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var plane in planes)
        {
            // Measured to the face's infinite plane, not to its rectangle. With no planes the
            // result is null.
            var d = MathF.Abs(plane._Plane.GetDistanceToPoint(point));
            if (best is null || d < bestDistance)
            {
                best = plane;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>The face whose normal points most along <paramref name="dir"/>; the first of equals.</summary>
    public BoundingBoxPlane? GetDirNeareastPlane(Vec3 dir)
    {
        BoundingBoxPlane? best = null;
        var bestDot = float.NegativeInfinity;
        foreach (var plane in planes)
        {
            // The length of dir does not affect the choice; a zero dir ties all the dots and
            // yields the first face.
            var d = Vec3.Dot(plane.normal, dir);
            if (best is null || d > bestDot)
            {
                best = plane;
                bestDot = d;
            }
        }
        return best;
    }

    private bool UsesMesh(bool byColliderBox)
    {
        if (byColliderBox) return false;
        var parent = Transform.Parent;
        var grand = parent?.Parent;
        if (parent is null || grand is null) return false;
        var scale = grand.LossyScale;
        // Dividing by X tests for uniform scale: (2, 2, 2) becomes (1, 1, 1) and fails, (1, 2, 1)
        // stays unequal and passes. A turn below such a scale can shear the object, so a box along
        // its own axes may no longer fit.
        return scale / scale.X != Vec3.One && parent.LocalEulerAngles != Vec3.Zero;
    }

    private void FromBounds(bool byColliderBox)
    {
        Span<Vec3> corners = stackalloc Vec3[8];
        if (byColliderBox && GetComponent<BoxCollider>() is { } collider)
        {
            // The collider's own box, carried to world space with the object's placement and scale.
            var toWorld = Transform.LocalToWorld;
            var e = collider.Size * 0.5f;
            CornersOf(e, corners);
            for (var i = 0; i < 8; i++) corners[i] = toWorld.MultiplyPoint3x4(collider.Center + corners[i]);
            CalculatePlanes2(corners);
            Size = Vec3.Scale(Abs(collider.Size), Abs(Transform.LossyScale));
            return;
        }

        if (GetComponent<Renderer>() is not { } renderer)
        {
            // Nothing to measure: an empty box at the object, with no faces to rest on.
            planes.Clear();
            // With planes empty, MeanCenter then puts Center at the object's position.
            Size = Vec3.Zero;
            return;
        }

        var (box, offset, angles) = MeasureUnturned(renderer);
        var rotation = Quat.Euler(angles);
        // Scale is one because the measured bounds already include the object's scale. The offset
        // was taken unturned, so it is rotated too: (0, 1, 0) under a half turn about z becomes
        // (0, -1, 0).
        var m = Mat4.TRS(Transform.Position, rotation, Vec3.One);
        CornersOf(box.Extents, corners);
        for (var i = 0; i < 8; i++) corners[i] = m.MultiplyPoint3x4(corners[i]) + rotation * offset;
        CalculatePlanes2(corners);
        Size = box.Size;
    }

    /// <summary>The renderer's world bounds with the object detached and unturned; both are put back on every path.</summary>
    private (Box3 Box, Vec3 Offset, Vec3 Angles) MeasureUnturned(Renderer renderer)
    {
        var angles = Transform.EulerAngles;
        // Disposed after the finally block, so the rotation is restored while still detached, and
        // only then is the parent set again with the world placement kept.
        using var detached = new DetachedForMeasure(Transform);
        try
        {
            Transform.EulerAngles = Vec3.Zero;
            var box = renderer.Bounds;
            return (box, box.Center - Transform.Position, angles);
        }
        finally
        {
            Transform.EulerAngles = angles;
        }
    }

    /// <summary>
    /// The index bits give the signs: 1 means -x, 2 means -y, 4 means -z. Corner 5 is therefore
    /// (-x, +y, -z). CalculatePlanes2 relies on this order.
    /// </summary>
    private static void CornersOf(Vec3 e, Span<Vec3> corners)
    {
        corners[0] = new Vec3(e.X, e.Y, e.Z);
        corners[1] = new Vec3(-e.X, e.Y, e.Z);
        corners[2] = new Vec3(e.X, -e.Y, e.Z);
        corners[3] = new Vec3(-e.X, -e.Y, e.Z);
        corners[4] = new Vec3(e.X, e.Y, -e.Z);
        corners[5] = new Vec3(-e.X, e.Y, -e.Z);
        corners[6] = new Vec3(e.X, -e.Y, -e.Z);
        corners[7] = new Vec3(-e.X, -e.Y, -e.Z);
    }

    private void CalculatePlanes()
    {
        var r = VRange;
        var t = Transform.Position;
        for (var i = 0; i < 6; i++)
        {
            // Face 3 has k = 1, u = 0, w = 2: the low side of axis 1, spanned by axes 0 and 2.
            // Corners 0 and 3 are diagonal, as are 1 and 2, and opposite faces swap the w ends.
            int k = i / 2, u = (k + 2) % 3, w = (k + 1) % 3;
            var f = t + Vs[k] * distances[i];
            var plane = new BoundingBoxPlane { _Plane = new Plane3(normals[i], f), normal = normals[i], PlaneSize = new Vec2(Size[w], Size[u]) };
            Vec3 au = Vs[u], aw = Vs[w];
            float lu = r[u].X, hu = r[u].Y, lw = r[w].X, hw = r[w].Y;
            if (i % 2 == 0)
                plane.CornerPoints.AddRange([f + au * lu + aw * hw, f + au * hu + aw * hw, f + au * lu + aw * lw, f + au * hu + aw * lw]);
            else
                plane.CornerPoints.AddRange([f + au * lu + aw * lw, f + au * hu + aw * lw, f + au * lu + aw * hw, f + au * hu + aw * hw]);
            plane.CalCenter();
            planes.Add(plane);
        }
    }

    private void CalculatePlanes2(ReadOnlySpan<Vec3> c)
    {
        planes.Clear();
        Vec3 forward = Transform.Forward, right = Transform.Right, up = Transform.Up;
        Add(forward, c[0], c[0], c[1], c[2], c[3]);
        Add(-forward, c[5], c[5], c[4], c[7], c[6]);
        Add(right, c[4], c[4], c[0], c[6], c[2]);
        Add(-right, c[1], c[1], c[5], c[3], c[7]);
        Add(up, c[1], c[1], c[0], c[5], c[4]);
        Add(-up, c[7], c[7], c[6], c[3], c[2]);

        void Add(Vec3 n, Vec3 point, Vec3 a, Vec3 b, Vec3 d, Vec3 e)
        {
            var plane = new BoundingBoxPlane { _Plane = new Plane3(n, point) };
            plane.CornerPoints.AddRange([a, b, d, e]);
            plane.normal = plane._Plane.Normal;
            plane.CalCenter();
            plane.CalSize();
            planes.Add(plane);
        }
    }

    private Vec3 MeanCenter()
    {
        if (planes.Count == 0) return Transform.Position;
        var sum = Vec3.Zero;
        foreach (var p in planes) sum += p.PlaneCenter;
        return sum / planes.Count;
    }

    private static Vec3 Abs(Vec3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
