using Qim.Engine.Editor;
using Qim.Engine.Input;
using Qim.Engine.Logging;
using Qim.Engine.Mathematics;
using Qim.Engine.Physics;
using Qim.Engine.Scenes;

namespace Qim;

/// <summary>
/// The handle that lets the user grab the selected object itself and slide it over the scene: while dragging, the
/// handle goes where the pointer's ray meets another object, corrected so that the dragged object rests on the
/// surface it is over; over empty space it floats 30 units along the ray. The dragged objects' colliders are off for
/// the drag so the ray passes through them. A drag that ends within 0.15 s is a click of the handle.
/// </summary>
public sealed class SelectDragHandle : EditorHandle
{
    public bool AbsoluteGrid;
    public int RayCastLayer = 0x6C1;
    public float GridSize = 1f;
    public float raycastTimeInterval = 0.05f;
    private double lastRaycastTime;
    private Vec3 screenPos;
    private RaycastHit hitInfo;
    private Vec3 lastTargetPlaneNormal;
    private Box3 bounds;
    private Vec2 lastScreenPoint;
    private Node? lastHitObject;
    private readonly Dictionary<Collider, bool> activeTargetsCollidersState = [];
    private GetDragPointByBounds? gdp;
    private double beginDragTime = -1;
    private bool m_isUniform;
    private QimBoundingBox? targetBoundingBox;
    private bool _dragBegun;

    /// <summary>Hit radius of the handle without a model, in world units at scale 1.</summary>
    public float FallbackHitRadius = 0.25f;

    public bool SnapToGrid
    {
        get => AbsoluteGrid;
        set => AbsoluteGrid = value;
    }

    public float SizeOfGrid
    {
        get => GridSize;
        set => GridSize = value;
    }

    public float CurrentGridUnitSize => SizeOfGrid;

    public bool IsUniform
    {
        get => m_isUniform;
        set
        {
            if (m_isUniform == value) return;
            m_isUniform = value;
            if (DragModel is { } model) model.IsUniform = value;
        }
    }

    public override EditorTool Tool => EditorTool.Scale;

    public Quat Rotation => ActiveTargets.Count > 0 ? ActiveTargets[0].Rotation : Quat.Identity;

    internal int SwitchedOffColliders => activeTargetsCollidersState.Count;

    private SelectDragHandleModel? DragModel => Model as SelectDragHandleModel;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Editor.Selection.Changed += InitDragModel;
        InitDragModel();
    }

    protected override void OnDisabled()
    {
        Editor.Selection.Changed -= InitDragModel;
        ResetColliders();
        base.OnDisabled();
    }

    // A new selection is set up as an enable would: the editor shows its handles for the objects selected.
    protected override void OnFirstFrame()
    {
        if (DragModel is { } model) model.IsUniform = IsUniform;
        InitDragModel();
    }

    protected override void OnLateFrame()
    {
        if (DragModel is { } model) model.Transform.LocalScale = Vec3.One;
    }

    /// <summary>Casts the pointer's current ray against <see cref="RayCastLayer"/>; the two arguments are not read.</summary>
    public bool RaycastFromScreen(Vec3 screenPosition, int layer, out RaycastHit hit) =>
        PhysicsScene.Of(World).Raycast(Editor.PointerRay, out hit, 300f, RayCastLayer, TriggerQuery.Ignore);

    public override HandleAxis HitTest(Ray3 ray, out float distance)
    {
        if (DragModel is { } model) return model.HitTest(ray, out distance);
        // Without a model: a small sphere around the handle.
        distance = float.PositiveInfinity;
        var r = FallbackHitRadius * Transform.LossyScale.X;
        var to = Transform.Position - ray.Origin;
        var along = Vec3.Dot(to, ray.Direction);
        if (along < 0f || (to - ray.Direction * along).SqrMagnitude > r * r) return HandleAxis.None;
        distance = along;
        return HandleAxis.Free;
    }

    public override bool BeginDrag()
    {
        if (!base.BeginDrag() || DragModel is not { } model || ActiveTargets.Count == 0) return false;
        var first = ActiveTargets[0];
        var g = first.Node.GetComponent<GetDragPointByBounds>();
        if (g is null || (model.GetModelScale() - g.GetBounds(-1).Size).SqrMagnitude >= 1e-10f) InitDragModel();
        else QimBoundingBox.ResetOriTransform(first, false);
        // The set-up above has added the drag-point component; the next press can start.
        if (g is null) return false;
        lastScreenPoint = PointerScreen;
        if (SelectedAxis != HandleAxis.Free) return false;
        beginDragTime = World.Time.Time;
        model.HideRenderer = false;
        var p = GetHitPoint();
        g.SetPointerPointer(p);
        if (SnapToGrid) g.SetHitPositionOnActiveTargetWhenSnapToGrid(SizeOfGrid);
        FollowFromHere();
        return true;
    }

    public override void Drag()
    {
        base.Drag();
        var width = InputState.Of(World).ScreenWidth;
        if ((PointerScreen - lastScreenPoint).Magnitude < width * 0.0015f / 1280f) return;
        if (!_dragBegun)
        {
            _dragBegun = true;
            RaiseBeginDragHandle();
        }
        if (activeTargetsCollidersState.Count == 0) return;
        var now = World.Time.RealTimeSinceStart;
        if (now - lastRaycastTime <= raycastTimeInterval) return;
        lastRaycastTime = now;

        var physics = PhysicsScene.Of(World);
        if (!physics.Raycast(Editor.PointerRay, out hitInfo, 300f, RayCastLayer, TriggerQuery.Ignore))
        {
            targetBoundingBox = null;
            lastHitObject = null;
            if (FirstTouch() is { } touch) screenPos = new Vec3(touch.X, touch.Y, 0f);
            if (Editor.Camera is { } camera) Transform.Position = camera.ScreenPointToRay(new Vec2(screenPos.X, screenPos.Y)).GetPoint(30f);
            return;
        }
        lastHitObject = hitInfo.Collider!.Node;
        var grid = SnapToGrid ? SizeOfGrid : 0f;
        if (QimBoundingBox.TryGetCorrectDragPoint(hitInfo, ActiveTargets[0], out var point, grid, false, Vec3.Zero))
        {
            targetBoundingBox = QimBoundingBox.Target;
            Transform.Position = point;
        }
        else
        {
            Log.Info("TryGetCorrectDragPoint error");
        }
    }

    public override void Drop()
    {
        base.Drop();
        QimBoundingBox.ResetSomething(null, false);
        if (DragModel is { } model) model.HideRenderer = true;
        lastTargetPlaneNormal = Vec3.Zero;
        lastHitObject = null;
        targetBoundingBox = null;
        ResetColliders();
        DragModel?.UpdateModel();
        if (_dragBegun)
        {
            _dragBegun = false;
            RaiseDropDragHandle();
        }
        if (World.Time.Time - beginDragTime < 0.15) Editor.Tools.NotifyHandleClicked(this);
    }

    private Vec2 PointerScreen => new(Editor.Pointer.ScreenPosition.X, Editor.Pointer.ScreenPosition.Y);

    /// <summary>The first finger that is down; on the desktop the held mouse counts as one.</summary>
    private Vec2? FirstTouch()
    {
        var input = InputState.Of(World);
        foreach (var p in input.Pointers)
            if (!p.IsMouse && p.IsDown) return p.Position;
        return input.IsMouseButtonDown(PointerButton.Primary) ? input.MousePosition : null;
    }

    private void InitDragModel()
    {
        if (DragModel is not { } model) return;
        model.RayCastLayer = RayCastLayer;
        QimBoundingBox.ResetSomething(ActiveTargets.Count > 0 ? ActiveTargets[0] : null, false);
        ResetColliders();
        foreach (var target in ActiveTargets)
        {
            if (target.Node.GetComponent<ExposeToEditor>() is null) continue;
            var g = target.Node.GetComponent<GetDragPointByBounds>() ?? target.Node.AddComponent<GetDragPointByBounds>();
            var b = g.GetBounds(-1);
            Transform.SetPositionAndRotation(target.Position, target.Rotation);
            model.SetModelOffset(b.Center - target.Position);
            model.SetModelScale(b.Size);
            bounds = b;
            model.TargetObject = target.Node;
            gdp = g;
        }
    }

    private Vec3 GetHitPoint()
    {
        ResetColliders();
        var first = ActiveTargets[0];
        var p = first.Position;
        var best = float.MaxValue;
        var ray = Editor.PointerRay;
        foreach (var c in first.Node.GetComponentsInChildren<Collider>())
            if (c.Raycast(ray, out var h, 300f) && h.Distance < best)
            {
                p = h.Point;
                best = h.Distance;
            }
        foreach (var target in ActiveTargets)
            foreach (var c in target.Node.GetComponentsInChildren<Collider>(includeInactive: true))
                activeTargetsCollidersState.TryAdd(c, c.Enabled);
        foreach (var c in activeTargetsCollidersState.Keys) c.Enabled = false;
        return p;
    }

    private void ResetColliders()
    {
        foreach (var (c, enabled) in activeTargetsCollidersState)
            if (!c.IsDestroyed) c.Enabled = enabled;
        activeTargetsCollidersState.Clear();
    }
}
