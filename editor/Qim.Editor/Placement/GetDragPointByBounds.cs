using Qim.Engine.Editor;
using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;
using Qim.Engine.Scenes;
using Qim.Engine.UI.Rich;

namespace Qim;

/// <summary>
/// On a dragged object: measures its bounds along its own axes and keeps the point where the user grabbed it, so
/// that the placement can rest the right face on a target and keep the grab point on the grid. Works only when called.
/// </summary>
public sealed class GetDragPointByBounds : Component
{
    /// <summary>The layer of the editor's helpers, which the exposure's bounds leave out.</summary>
    private const int HelperLayer = 6;

    private Box3 bounds;
    private Vec3 modelOffset;
    private Vec3 hitPositionOnActiveTarget;
    private bool isBoundsError;
    private int getBoundsTimes;

    /// <summary>Centre of the measured bounds minus the object's position.</summary>
    public Vec3 ModelOffset => modelOffset;

    /// <summary>Nothing was found to measure and fewer than four measurements were made.</summary>
    public bool BoundsNeedCal => getBoundsTimes <= 3 && isBoundsError;

    internal Box3 Bounds => bounds;

    /// <summary>The grab point from the object's position, along its right, up and forward.</summary>
    internal Vec3 HitPosition => hitPositionOnActiveTarget;

    /// <summary>
    /// Measures the object with its rotation set to zero: the union of its renderers' world bounds (leaving out those
    /// on a layer of <paramref name="maskLayer"/> when it is 1 or more), or the editor's exposure bounds. Sizes of 0
    /// become 0.1. The object's parent, place among its siblings and placement are put back on every path.
    /// </summary>
    public Box3 GetBounds(int maskLayer)
    {
        isBoundsError = false;
        getBoundsTimes++;
        var t = Transform;
        var angles = t.EulerAngles;
        var scale = t.LocalScale;
        var position = t.LocalPosition;
        Box3 box;
        using (new DetachedForMeasure(t))
        {
            try
            {
                t.EulerAngles = Vec3.Zero;
                box = Measure(maskLayer, angles);
            }
            finally
            {
                t.EulerAngles = angles;
            }
        }
        t.LocalPosition = position;
        t.LocalScale = scale;
        t.EulerAngles = angles;
        modelOffset = box.Center - t.Position;
        bounds = box;
        return box;
    }

    private Box3 Measure(int maskLayer, Vec3 angles)
    {
        Box3? measured = null;
        if (GetComponent<ExposeToEditor>() is not { } exposure)
        {
            foreach (var r in Node.GetComponentsInChildren<Renderer>())
            {
                if (maskLayer >= 1 && (maskLayer & (1 << r.Layer)) != 0) continue;
                if (measured is { } sum)
                {
                    sum.Encapsulate(r.Bounds);
                    measured = sum;
                }
                else
                {
                    measured = r.Bounds;
                }
            }
        }
        else if (!IsAllText(Node))
        {
            measured = exposure.GetBounds(HelperLayer);
        }
        else
        {
            Transform.EulerAngles = angles;
            var b = exposure.GetBounds(HelperLayer);
            var c = b.Center;
            b.Center = Vec3.Zero;
            b = MathMatrixLib.Translate(Mat4.Rotate(Transform.Rotation.Inverse), b);
            b.Center = c;
            measured = b;
        }

        var box = measured ?? default;
        if (box.Size.X == 0f && box.Size.Y == 0f && box.Size.Z == 0f)
        {
            if (Node.GetComponentInChildren<Renderer>() is { } first)
            {
                box = first.Bounds;
            }
            else
            {
                isBoundsError = true;
                box = new Box3(Transform.Position, Vec3.Zero);
            }
        }
        var size = box.Size;
        if (size.X == 0f) size.X = 0.1f;
        if (size.Y == 0f) size.Y = 0.1f;
        if (size.Z == 0f) size.Z = 0.1f;
        return new Box3(box.Center, size);
    }

    /// <summary>True when every renderer of this object and its children carries 3D text, and when there is none.</summary>
    public bool IsAllText(Node obj)
    {
        foreach (var r in Node.GetComponentsInChildren<Renderer>())
            if (r.GetComponent<Text3D>() is null) return false;
        return true;
    }

    /// <summary>The grab point at the box corner on the object's +right, -up, +forward side.</summary>
    public void SetDefaultPointer()
    {
        var e = bounds.Extents;
        hitPositionOnActiveTarget = bounds.Center - Transform.Position + new Vec3(e.X, -e.Y, e.Z);
    }

    /// <summary>The grab point at a world point.</summary>
    public void SetPointerPointer(Vec3 point)
    {
        var d = point - Transform.Position;
        hitPositionOnActiveTarget = new Vec3(Vec3.Dot(d, Transform.Right), Vec3.Dot(d, Transform.Up), Vec3.Dot(d, Transform.Forward));
    }

    /// <summary>Moves the grab point to the nearest grid line counted from the box face on its side.</summary>
    public void SetHitPositionOnActiveTargetWhenSnapToGrid(float sizeOfGrid)
    {
        var e = bounds.Extents;
        for (var a = 0; a < 3; a++)
        {
            var h = hitPositionOnActiveTarget[a];
            var s = h >= 0f ? 1f : -1f;
            var f = e[a] + s * modelOffset[a];
            var n = (float)Math.Round((f - MathF.Abs(h)) / sizeOfGrid, MidpointRounding.ToEven);
            hitPositionOnActiveTarget[a] = s * (f - n * sizeOfGrid);
        }
    }

    /// <summary>
    /// <paramref name="normal"/> times the distance from the object's position to the face that rests on the target,
    /// for the face index 0 up, 1 -up, 2 forward, 3 -forward, 4 right, 5 -right; zero for another index.
    /// </summary>
    public Vec3 GetDelta(Vec3 normal, int index)
    {
        var e = bounds.Extents;
        var o = modelOffset;
        return normal * index switch
        {
            0 => e.Y - o.Y,
            1 => o.Y + e.Y,
            2 => e.Z - o.Z,
            3 => o.Z + e.Z,
            4 => e.X - o.X,
            5 => o.X + e.X,
            _ => 0f,
        };
    }

    /// <summary>Minus the grab point's offset within the resting face of the face index.</summary>
    public Vec3 GetPlaneDelta(int index)
    {
        var h = hitPositionOnActiveTarget;
        var t = Transform;
        return index switch
        {
            0 or 1 => -(t.Forward * h.Z) - t.Right * h.X,
            2 or 3 => -(t.Up * h.Y) - t.Right * h.X,
            4 or 5 => -(t.Up * h.Y) - t.Forward * h.Z,
            _ => Vec3.Zero,
        };
    }
}
