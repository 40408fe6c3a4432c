using Qim.Engine.Mathematics;
using Qim.Engine.Scenes;

namespace Qim.Engine.Editor;

/// <summary>
/// Turns the selected objects about one of three axis rings around the handle (its own right, up and forward). The
/// step from one pointer position to the next is folded into (-180, 180], snapped to <see cref="AngleGrid"/> degrees
/// when that is above 0, and dropped on a locked axis. A sector display among its children shows the sweep.
/// </summary>
public sealed class RotationHandle : EditorHandle
{
    /// <summary>Ring radius in world units at scale 1.</summary>
    public float RingRadius = 1f;

    /// <summary>How far from the ring line a ray still counts as a hit, in world units at scale 1.</summary>
    public float RingWidth = 0.12f;

    /// <summary>Snap of each step in degrees; 0 turns freely.</summary>
    public float AngleGrid;

    private IRotationSectorDisplay? _sector;
    private float _current;
    private float _start;
    private float _snapRest;

    public override EditorTool Tool => EditorTool.Rotate;

    protected override bool MovesTargets => false;

    public float CurrentAngle => _current;

    public float StartAngle => _start;

    protected internal override void OnFirstFrame()
    {
        _sector = GetComponentInChildren<IRotationSectorDisplay>(includeInactive: true);
        SyncModel();
    }

    public override HandleAxis HitTest(Ray3 ray, out float distance)
    {
        distance = float.PositiveInfinity;
        var best = HandleAxis.None;
        foreach (var axis in (ReadOnlySpan<HandleAxis>)[HandleAxis.X, HandleAxis.Y, HandleAxis.Z])
            if (RingPoint(ray, axis, onRing: true, out var d, out _) && d < distance)
            {
                distance = d;
                best = axis;
            }
        return best;
    }

    public override bool BeginDrag()
    {
        if (!base.BeginDrag()) return false;
        if (SelectedAxis is not (HandleAxis.X or HandleAxis.Y or HandleAxis.Z)) return true;
        if (!RingPoint(Editor.PointerRay, SelectedAxis, onRing: true, out _, out var hit)) return true;
        var d = hit - Transform.Position;
        _sector ??= GetComponentInChildren<IRotationSectorDisplay>(includeInactive: true);
        _sector?.BeginSector(d, SelectedAxis);
        _current = _start = _sector?.AngleOf(d) ?? 0f;
        _snapRest = 0f;
        _sector?.ShowTicks(true);
        _sector?.AlignTicks(_start);
        RaiseBeginDragHandle();
        return true;
    }

    public override void Drag()
    {
        base.Drag();
        if (SelectedAxis is not (HandleAxis.X or HandleAxis.Y or HandleAxis.Z) || _sector is null) return;
        if (!RingPoint(Editor.PointerRay, SelectedAxis, onRing: false, out _, out var p)) return;
        var step = Fold(_sector.AngleOf(p - Transform.Position) - _current);
        if (AngleGrid > 0f)
        {
            // Whole grid steps only; the rest waits for the next move.
            _snapRest += step;
            step = MathF.Truncate(_snapRest / AngleGrid) * AngleGrid;
            _snapRest -= step;
        }
        if (LockObject.IsRotationLocked(SelectedAxis)) step = 0f;
        if (step != 0f) Turn(step);
        _current += step;
        _sector.DrawSweep(_current - _start);
        _current %= 360f;
    }

    public override void Drop()
    {
        var axis = SelectedAxis;
        base.Drop();
        _sector?.EndSector();
        _sector?.ShowTicks(false);
        if (axis is HandleAxis.X or HandleAxis.Y or HandleAxis.Z) RaiseDropDragHandle();
    }

    /// <summary>Moves the sector display to the handle model.</summary>
    public void SyncModel()
    {
        if (_sector?.Anchor is { } anchor) anchor.Position = (Model?.Transform ?? Transform).Position;
    }

    /// <summary>Between drags the handle stands on the first selected object, turned with it.</summary>
    protected internal override void OnLateFrame()
    {
        if (Editor.Dragging != this && ActiveTargets.Count > 0) Transform.SetPositionAndRotation(ActiveTargets[0].Position, ActiveTargets[0].Rotation);
        SyncModel();
    }

    /// <summary>a folded into (-180, 180]: above 180 it goes down a turn, below -180 up a turn.</summary>
    public static float Fold(float a)
    {
        if (a > 180f) a = a % 360f - 360f;
        if (a < -180f) a = a % 360f + 360f;
        return a;
    }

    private Vec3 AxisDirection(HandleAxis axis) => axis switch
    {
        HandleAxis.X => Transform.Right,
        HandleAxis.Y => Transform.Up,
        _ => Transform.Forward,
    };

    private void Turn(float degrees)
    {
        var axis = AxisDirection(SelectedAxis);
        var q = Quat.AngleAxis(degrees, axis);
        var pivot = Transform.Position;
        foreach (var t in ActiveTargets)
        {
            t.Rotation = q * t.Rotation;
            t.Position = pivot + q * (t.Position - pivot);
        }
    }

    /// <summary>Where the ray meets the plane of a ring; with <paramref name="onRing"/> only near the ring line.</summary>
    private bool RingPoint(Ray3 ray, HandleAxis axis, bool onRing, out float distance, out Vec3 point)
    {
        point = default;
        distance = float.PositiveInfinity;
        var plane = new Plane3(AxisDirection(axis), Transform.Position);
        if (!plane.Raycast(ray, out var t) || t > 300f) return false;
        point = ray.GetPoint(t);
        distance = t;
        if (!onRing) return true;
        var scale = Transform.LossyScale.X;
        var r = (point - Transform.Position).Magnitude;
        return MathF.Abs(r - RingRadius * scale) <= RingWidth * scale;
    }
}
