using Qim.Engine.Mathematics;

namespace Qim;

/// <summary>One face of a bounding box: its plane, four corners, centre, side lengths and outward normal.</summary>
public sealed class BoundingBoxPlane
{
    public Plane3 _Plane;
    public Vec2 PlaneSize;
    public Vec3 PlaneCenter;
    public List<Vec3> CornerPoints = new(4);
    public Vec3 normal;

    internal List<Vec3> dirs = new(2);

    private int minIndex;
    private float minDis = float.MaxValue;
    private int maxIndex;
    private float maxDis = -float.MaxValue;
    private float tempDistance;
    private Vec3 resultPoint;

    /// <summary>The mean of the corners.</summary>
    public void CalCenter()
    {
        var sum = Vec3.Zero;
        foreach (var c in CornerPoints) sum += c;
        PlaneCenter = sum / CornerPoints.Count;
    }

    /// <summary>The side lengths: corner 0 to corner 1, corner 0 to corner 2.</summary>
    public void CalSize() => PlaneSize = new Vec2(Vec3.Distance(CornerPoints[0], CornerPoints[1]), Vec3.Distance(CornerPoints[0], CornerPoints[2]));

    /// <summary>
    /// The grid point nearest to <paramref name="pointInput"/>, counted in whole steps of <paramref name="gridSize"/>
    /// from the nearest corner along the face's two edges; the input itself for a grid of 0.01 or less.
    /// </summary>
    public Vec3 GetGridPointOnPlane(Vec3 pointInput, float gridSize)
    {
        if (gridSize <= 0.01f) return pointInput;
        dirs.Clear();
        minIndex = 0;
        maxIndex = 0;
        minDis = float.MaxValue;
        maxDis = -float.MaxValue;
        resultPoint = Vec3.Zero;
        for (var i = 0; i < CornerPoints.Count; i++)
        {
            tempDistance = Vec3.Distance(CornerPoints[i], pointInput);
            if (tempDistance < minDis)
            {
                minDis = tempDistance;
                minIndex = i;
            }
            if (tempDistance > maxDis)
            {
                maxDis = tempDistance;
                maxIndex = i;
            }
        }

        var nearest = CornerPoints[minIndex];
        for (var i = 0; i < CornerPoints.Count; i++)
        {
            if (i == minIndex || i == maxIndex) continue;
            var edge = CornerPoints[i] - nearest;
            var length = edge.Magnitude;
            var e = length <= 1e-5f ? Vec3.Zero : edge / length;
            var s = MathF.Abs(Vec3.Dot(e, pointInput - nearest));
            var n = (int)Math.Round((double)s / gridSize, MidpointRounding.ToEven);
            dirs.Add(e * (n * gridSize));
        }
        resultPoint = nearest + dirs[0] + dirs[1];
        return resultPoint;
    }
}
