using Qim.Engine.Editor;
using Qim.Engine.Logging;
using Qim.Engine.Mathematics;
using Qim.Engine.Physics;
using Qim.Engine.Rendering;
using Qim.Engine.Scenes;
using Qim.Engine.UI.Rich;

namespace Qim;

/// <summary>
/// The box of a drag target, and the placement of a dragged object on it: the dragged object rests one of its faces
/// on the target's face that the pointer's ray hit, with its grab point snapped to the grid on that face and its
/// rotation relative to the target snapped to quarter turns; in place-item mode it stands upright on floors and
/// slopes, facing the player. The placement state is static: one drag at a time, main thread only.
/// </summary>
public sealed class QimBoundingBox : BoundingBoxBase
{
    /// <summary>The name that asks for a target's box from its box collider.</summary>
    public const string ColliderBoxName = "10010";

    private static Node? lastHitSceneobject;
    private static Vec3 lastTargetPlaneNormal;
    private static readonly List<Vec3> sixNormals = [];
    private static Vec3 oriLocalEurlerAngle;
    private static float minAngle = 10000f;
    private static int minIndex;
    private static QimBoundingBox? targetBoundingBox;
    private static RaycastHit hitPlane;
    private static readonly float projectionLenth = 0.067f;
    private static readonly float projectionLenth2 = 0.933f;

    /// <summary>Face index of the dragged object's direction closest to the target face (0 up ... 5 -right).</summary>
    internal static int MinIndex => minIndex;

    internal static QimBoundingBox? Target => targetBoundingBox;

    /// <summary>Forgets the last target and face normal, then records the dragged object's rotation.</summary>
    public static void ResetSomething(NodeTransform? DragTransform, bool needSetDefaultPointer)
    {
        lastHitSceneobject = null;
        lastTargetPlaneNormal = Vec3.Zero;
        ResetOriTransform(DragTransform, needSetDefaultPointer);
    }

    /// <summary>Records the dragged object's local rotation as the one placement starts from, and measures it again.</summary>
    public static void ResetOriTransform(NodeTransform? DragTransform, bool needSetDefaultPointer)
    {
        if (DragTransform is null) return;
        oriLocalEurlerAngle = DragTransform.LocalEulerAngles;
        if (DragTransform.Node.GetComponent<GetDragPointByBounds>() is not { } gdp) return;
        gdp.GetBounds(-1);
        if (needSetDefaultPointer) gdp.SetDefaultPointer();
    }

    public static bool TryRotateToRightDirThenGetCorrectDragPoint(RaycastHit hitInfo, NodeTransform DragTransform, out Vec3 resultPoint, float gridSize, bool isPlaceItemMode, Vec3 playerPos)
    {
        ResetSomething(null, false);
        return TryGetCorrectDragPoint(hitInfo, DragTransform, out resultPoint, gridSize, isPlaceItemMode, playerPos);
    }

    /// <summary>
    /// Where the dragged object goes for the pointer ray's hit; false, with a zero point, when the hit object has no
    /// mesh renderer (nor any other renderer) on itself or its ancestors, or its box has no face.
    /// </summary>
    public static bool TryGetCorrectDragPoint(RaycastHit hitInfo, NodeTransform DragTransform, out Vec3 resultPoint, float gridSize, bool isPlaceItemMode, Vec3 playerPos)
    {
        resultPoint = Vec3.Zero;
        var collider = hitInfo.Collider;
        if (collider is null) return false;
        var hitObject = collider.Node;
        if (hitObject != lastHitSceneobject)
        {
            lastHitSceneobject = hitObject;
            var renderer = (Renderer?)hitObject.GetComponentInParent<MeshRenderer>() ?? hitObject.GetComponentInParent<Renderer>();
            if (renderer is null)
            {
                targetBoundingBox = null;
                return false;
            }
            targetBoundingBox = renderer.GetComponent<QimBoundingBox>() ?? renderer.Node.AddComponent<QimBoundingBox>();
            targetBoundingBox.Cal(hitObject.Name == ColliderBoxName);
        }

        if (targetBoundingBox is null || targetBoundingBox.Node.IsDestroyed) return false;
        var plane = targetBoundingBox.GetDirNeareastPlane(hitInfo.Normal);
        if (plane is null) return false;
        var n = plane.normal;

        bool flag;
        Vec3 g;
        if (isPlaceItemMode)
        {
            flag = PlayModeUpdateRotation(plane, DragTransform, playerPos - hitInfo.Point);
            g = hitInfo.Point;
        }
        else
        {
            TryUpdateRotation(n, DragTransform, targetBoundingBox.Transform);
            g = plane.GetGridPointOnPlane(plane._Plane.ClosestPointOnPlane(hitInfo.Point), gridSize);
            var fitsBox = collider is BoxCollider && collider.Bounds.Size == targetBoundingBox.Size && collider.Bounds.Center == targetBoundingBox.Center;
            if (!fitsBox)
            {
                // Back onto the collider's surface: the grid point of the box face may float off a rounder shape.
                if (collider.Raycast(new Ray3(g + n, -n), out hitPlane, 300f)) g = hitPlane.Point;
                else if (collider.ClosestPoint(g) is var closest && closest != g) g = closest;
            }
            flag = false;
        }

        var mask = isPlaceItemMode ? 64 : -1;
        var gdp = DragTransform.Node.GetComponent<GetDragPointByBounds>();
        if (gdp is null)
        {
            gdp = DragTransform.Node.AddComponent<GetDragPointByBounds>();
            gdp.GetBounds(mask);
            if (gdp.IsAllText(DragTransform.Node) && DragTransform.Node.GetComponentInChildren<Text3D>() is { } text)
                WhenTextIsBuilt(text, gdp, mask);
            gdp.SetDefaultPointer();
        }
        if (gdp.BoundsNeedCal) gdp.GetBounds(mask);

        if (flag)
        {
            var e = gdp.Bounds.Extents;
            var o = gdp.ModelOffset;
            resultPoint = n.Y > 0f ? g + Vec3.Up * (e.Y - o.Y) : g - Vec3.Up * (e.Y - o.Y);
        }
        else
        {
            resultPoint = g + gdp.GetDelta(n, minIndex) + gdp.GetPlaneDelta(minIndex);
        }
        return true;
    }

    /// <summary>The 90-degree rounding of one rotation angle: whole degrees toward zero, then to the nearer quarter turn.</summary>
    internal static float RoundToQuarter(float angle)
    {
        var v = (int)MathF.Truncate(angle);
        while (v < 0) v += 360;
        var r = v % 90;
        if (r > 44) v += 90;
        v -= r;
        return v;
    }

    // Measured again once the text has its glyphs, since a text object has no size before that.
    private static void WhenTextIsBuilt(Text3D text, GetDragPointByBounds gdp, int mask)
    {
        void Once(Text3D _)
        {
            text.VerticesChanged.RemoveListener(Once);
            if (gdp.Node.IsDestroyed) return;
            gdp.GetBounds(mask);
            gdp.SetDefaultPointer();
            var gizmo = gdp.GetComponent<BoxGizmo>();
            if (gizmo is null)
            {
                gizmo = gdp.Node.AddComponent<BoxGizmo>();
                gizmo.LineColor = new Color4(1f, 235f / 255f, 4f / 255f, 0.6f);
                gizmo.HandleColor = new Color4(0f, 0f, 0f, 0f);
                gizmo.SelectionColor = new Color4(0f, 0f, 0f, 0f);
            }
            gizmo.Center = gdp.Bounds.Center - gdp.Transform.Position;
            gizmo.Size = gdp.Bounds.Size;
        }
        text.VerticesChanged.AddListener(Once);
    }

    private static bool PlayModeUpdateRotation(BoundingBoxPlane curPlane, NodeTransform DragTransform, Vec3 dir)
    {
        var n = curPlane._Plane.Normal;
        n = n.Magnitude <= 1e-5f ? Vec3.Zero : n.Normalized;
        var q = n.X * n.X + n.Z * n.Z;
        var target = targetBoundingBox!.Transform;
        if (q > projectionLenth2)
        {
            // A wall: the object faces out of it, turned in quarter turns to the wall, kept upright.
            SetForward(DragTransform, n);
            oriLocalEurlerAngle = DragTransform.LocalEulerAngles;
            TryUpdateRotation(curPlane.normal, DragTransform, target);
            var scale = DragTransform.LocalScale;
            var parent = DragTransform.Parent;
            DragTransform.SetParent(target, keepWorld: true);
            var e = DragTransform.EulerAngles;
            DragTransform.EulerAngles = new Vec3(e.X, e.Y, 0f);
            DragTransform.SetParent(parent, keepWorld: true);
            DragTransform.LocalScale = scale;
            return false;
        }
        if (q > projectionLenth)
        {
            SetForward(DragTransform, n);
            DragTransform.LocalEulerAngles = new Vec3(0f, DragTransform.LocalEulerAngles.Y, 0f);
            oriLocalEurlerAngle = DragTransform.LocalEulerAngles;
            TryUpdateRotation(curPlane.normal, DragTransform, target);
            DragTransform.LocalEulerAngles = new Vec3(0f, DragTransform.LocalEulerAngles.Y, 0f);
            return true;
        }
        SetForward(DragTransform, dir);
        DragTransform.LocalEulerAngles = new Vec3(0f, DragTransform.LocalEulerAngles.Y, 0f);
        minIndex = 0;
        return true;
    }

    private static void TryUpdateRotation(Vec3 curNormal, NodeTransform rotationTransform, NodeTransform beAdsorbedTransform)
    {
        if ((curNormal - lastTargetPlaneNormal).SqrMagnitude < 9.9999994e-11f) return;
        minAngle = 10000f;
        sixNormals.Clear();
        lastTargetPlaneNormal = curNormal;
        rotationTransform.LocalEulerAngles = oriLocalEurlerAngle;

        var scale = rotationTransform.LocalScale;
        var parent = rotationTransform.Parent;
        rotationTransform.SetParent(beAdsorbedTransform, keepWorld: true);
        var e = rotationTransform.LocalEulerAngles;
        rotationTransform.LocalEulerAngles = new Vec3(RoundToQuarter(e.X), RoundToQuarter(e.Y), RoundToQuarter(e.Z));
        rotationTransform.SetParent(parent, keepWorld: true);
        rotationTransform.LocalScale = scale;

        sixNormals.AddRange([rotationTransform.Up, -rotationTransform.Up, rotationTransform.Forward, -rotationTransform.Forward, rotationTransform.Right, -rotationTransform.Right]);
        for (var i = 0; i < sixNormals.Count; i++)
        {
            var product = curNormal.Magnitude * sixNormals[i].Magnitude;
            var a = product < 1e-15f ? 0f : MathF.Acos(Math.Clamp(Vec3.Dot(curNormal, sixNormals[i]) / product, -1f, 1f)) * 57.29578f;
            if (MathF.Abs(a) < MathF.Abs(minAngle))
            {
                minIndex = i;
                minAngle = a;
            }
        }
    }

    private static void SetForward(NodeTransform t, Vec3 forward)
    {
        if (forward.SqrMagnitude < 1e-12f) return;
        t.Rotation = Quat.LookRotation(forward.Normalized, MathF.Abs(forward.Normalized.Y) > 0.999f ? Vec3.Forward : Vec3.Up);
    }
}
