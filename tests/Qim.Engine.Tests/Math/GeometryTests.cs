using Qim.Engine.Mathematics;

namespace Qim.Engine.Tests.Mathematics;

public sealed class GeometryTests
{
    [Fact]
    public void Plane_from_three_points_faces_the_side_that_sees_them_clockwise()
    {
        // Seen from z < 0 (looking forward), (0,0,2) -> up -> right turns clockwise.
        var plane = new Plane3(new Vec3(0f, 0f, 2f), new Vec3(0f, 1f, 2f), new Vec3(1f, 0f, 2f));

        Assert.Equal(Vec3.Back, plane.Normal);
        Assert.Equal(2f, plane.Distance);
        Assert.Equal(2f, plane.GetDistanceToPoint(Vec3.Zero));
        Assert.True(plane.GetSide(Vec3.Zero));
        Assert.False(plane.GetSide(new Vec3(0f, 0f, 3f)));
        Assert.Equal(new Vec3(5f, 6f, 2f), plane.ClosestPointOnPlane(new Vec3(5f, 6f, -7f)));

        plane.Flip();
        Assert.Equal(Vec3.Forward, plane.Normal);
        Assert.Equal(-2f, plane.GetDistanceToPoint(Vec3.Zero));
    }

    [Fact]
    public void Plane_from_normal_and_point_normalises_the_normal()
    {
        var plane = new Plane3(new Vec3(0f, 3f, 0f), new Vec3(4f, 1f, 4f));

        Assert.Equal(Vec3.Up, plane.Normal);
        Assert.Equal(-1f, plane.Distance);
        Assert.Equal(4f, plane.GetDistanceToPoint(new Vec3(0f, 5f, 0f)));
    }

    public static TheoryData<Vec3, Vec3, bool, float> PlaneRays => new()
    {
        // origin, direction, hit, distance; the plane is y = 1 facing up.
        { Vec3.Zero, Vec3.Up, true, 1f },
        { new Vec3(0f, 5f, 0f), Vec3.Down, true, 4f },
        { Vec3.Zero, new Vec3(1f, 1f, 0f), true, MathF.Sqrt(2f) },
        { Vec3.Zero, Vec3.Down, false, -1f },
        { Vec3.Zero, Vec3.Right, false, 0f },
    };

    [Theory]
    [MemberData(nameof(PlaneRays))]
    public void Plane_raycast_reports_hits_in_front_only(Vec3 origin, Vec3 direction, bool hit, float distance)
    {
        var plane = new Plane3(Vec3.Up, new Vec3(0f, 1f, 0f));

        Assert.Equal(hit, plane.Raycast(new Ray3(origin, direction), out var d));
        MathAssert.Near(distance, d);
    }

    [Fact]
    public void Ray_direction_is_normalised()
    {
        var ray = new Ray3(new Vec3(1f, 0f, 0f), new Vec3(0f, 0f, 10f));
        Assert.Equal(Vec3.Forward, ray.Direction);
        Assert.Equal(new Vec3(1f, 0f, 3f), ray.GetPoint(3f));

        ray.Direction = new Vec3(0f, -4f, 0f);
        Assert.Equal(Vec3.Down, ray.Direction);
    }

    public static TheoryData<Vec3, Vec3, bool, float> BoxRays => new()
    {
        // origin, direction, hit, distance; the box spans -1..1 on every axis.
        { new Vec3(-5f, 0f, 0f), Vec3.Right, true, 4f },
        { new Vec3(0f, 0f, 5f), Vec3.Back, true, 4f },
        { Vec3.Zero, Vec3.Up, true, 0f },
        { new Vec3(-5f, -5f, 0f), new Vec3(1f, 1f, 0f), true, 4f * MathF.Sqrt(2f) },
        { new Vec3(-5f, 1f, 0f), Vec3.Right, true, 4f }, // grazing a face
        { new Vec3(-5f, 2f, 0f), Vec3.Right, false, 0f },
        { new Vec3(5f, 0f, 0f), Vec3.Right, false, 0f }, // box behind the origin
        { new Vec3(-5f, -5f, 0f), new Vec3(1f, 0.2f, 0f), false, 0f },
    };

    [Theory]
    [MemberData(nameof(BoxRays))]
    public void Box_ray_intersection(Vec3 origin, Vec3 direction, bool hit, float distance)
    {
        var box = new Box3(Vec3.Zero, new Vec3(2f, 2f, 2f));

        Assert.Equal(hit, box.IntersectRay(new Ray3(origin, direction), out var d));
        MathAssert.Near(distance, d, 1e-5f);
    }

    [Fact]
    public void Box_min_max_encapsulate_and_expand()
    {
        var box = Box3.FromMinMax(new Vec3(0f, 0f, 0f), new Vec3(2f, 4f, 6f));
        Assert.Equal(new Vec3(1f, 2f, 3f), box.Center);
        Assert.Equal(new Vec3(1f, 2f, 3f), box.Extents);
        Assert.Equal(new Vec3(2f, 4f, 6f), box.Size);

        box.Encapsulate(new Vec3(-2f, 1f, 10f));
        Assert.Equal(new Vec3(-2f, 0f, 0f), box.Min);
        Assert.Equal(new Vec3(2f, 4f, 10f), box.Max);

        box.Encapsulate(Box3.FromMinMax(new Vec3(0f, -1f, 0f), new Vec3(3f, 0f, 1f)));
        Assert.Equal(new Vec3(-2f, -1f, 0f), box.Min);
        Assert.Equal(new Vec3(3f, 4f, 10f), box.Max);

        box.Expand(2f);
        Assert.Equal(new Vec3(-3f, -2f, -1f), box.Min);

        box.Max = new Vec3(5f, 5f, 5f);
        Assert.Equal(new Vec3(-3f, -2f, -1f), box.Min);
        Assert.Equal(new Vec3(5f, 5f, 5f), box.Max);
    }

    [Fact]
    public void Box_contains_intersects_and_closest_point_include_the_surface()
    {
        var box = new Box3(Vec3.Zero, new Vec3(2f, 2f, 2f));

        Assert.True(box.Contains(new Vec3(1f, 1f, 1f)));
        Assert.False(box.Contains(new Vec3(1.01f, 0f, 0f)));
        Assert.True(box.Intersects(Box3.FromMinMax(new Vec3(1f, 1f, 1f), new Vec3(3f, 3f, 3f))));
        Assert.False(box.Intersects(Box3.FromMinMax(new Vec3(1.5f, 0f, 0f), new Vec3(3f, 3f, 3f))));
        Assert.Equal(new Vec3(1f, 0.5f, -1f), box.ClosestPoint(new Vec3(4f, 0.5f, -9f)));
        Assert.Equal(new Vec3(0.2f, 0.3f, 0.4f), box.ClosestPoint(new Vec3(0.2f, 0.3f, 0.4f)));
    }
}
