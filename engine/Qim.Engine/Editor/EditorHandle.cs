using Qim.Engine.Mathematics;
using Qim.Engine.Scenes;

namespace Qim.Engine.Editor;

/// <summary>
/// A transform handle of the editor. The editor's drag loop asks it for a hit, then calls <see cref="BeginDrag"/>,
/// <see cref="Drag"/> each held frame and <see cref="Drop"/> at the release. The base moves the selected objects with
/// the handle: while a drag is under way each target keeps its offset to the handle's position at the drag's start.
/// Handles that turn or scale the targets themselves set <see cref="MovesTargets"/> to false.
/// </summary>
public abstract class EditorHandle : Component
{
    private readonly List<(NodeTransform Target, Vec3 Start)> _moved = [];
    private Vec3 _handleStart;
    private LockObject _lock = new();
    private EditorMode _mode;

    public HandleAxis SelectedAxis { get; set; }

    /// <summary>The tool this handle stands for.</summary>
    public virtual EditorTool Tool => EditorTool.Move;

    protected virtual bool MovesTargets => true;

    protected RuntimeEditor Editor => RuntimeEditor.Of(World);

    public IReadOnlyList<NodeTransform> ActiveTargets => Editor.Selection.ActiveTargets;

    /// <summary>The handle's model among its children, if it has one.</summary>
    public EditorHandleModel? Model => GetComponentInChildren<EditorHandleModel>(includeInactive: true);

    /// <summary>The lock shared by the editor's handles; a 2D mode passes on a copy that also locks scaling along its normal.</summary>
    public virtual LockObject LockObject
    {
        get => _lock;
        set
        {
            _lock = value ?? new LockObject();
            Model?.SetLock(_lock.ForMode(_mode));
        }
    }

    public EditorMode Mode
    {
        get => _mode;
        set
        {
            if (_mode == value) return;
            _mode = value;
            LockObject = _lock;
        }
    }

    /// <summary>Raised when a drag really begins moving (the first drag step past the handle's threshold).</summary>
    public event Action<EditorHandle>? DragHandleBegan;

    /// <summary>Raised at the drop of a drag that had begun.</summary>
    public event Action<EditorHandle>? DragHandleDropped;

    protected void RaiseBeginDragHandle() => DragHandleBegan?.Invoke(this);

    protected void RaiseDropDragHandle() => DragHandleDropped?.Invoke(this);

    /// <summary>The axis the ray hits: the model's answer, or none without a model.</summary>
    public virtual HandleAxis HitTest(Ray3 ray, out float distance)
    {
        if (Model is { } model) return model.HitTest(ray, out distance);
        distance = float.PositiveInfinity;
        return HandleAxis.None;
    }

    /// <summary>The framework's part of a drag start: there must be a target and an axis. Derived handles add theirs.</summary>
    public virtual bool BeginDrag()
    {
        if (ActiveTargets.Count == 0 || SelectedAxis == HandleAxis.None) return false;
        FollowFromHere();
        Model?.Select(SelectedAxis);
        return true;
    }

    /// <summary>The targets keep their offsets to the handle as they are now (after a handle moved itself to them).</summary>
    protected void FollowFromHere()
    {
        _handleStart = Transform.Position;
        _moved.Clear();
        foreach (var t in ActiveTargets) _moved.Add((t, t.Position));
    }

    /// <summary>The framework's part of a drag step: the targets follow the handle's position.</summary>
    public virtual void Drag() => FollowHandle();

    public virtual void Drop()
    {
        FollowHandle();
        _moved.Clear();
        SelectedAxis = HandleAxis.None;
        Model?.Select(HandleAxis.None);
    }

    private void FollowHandle()
    {
        if (!MovesTargets || LockObject.IsPositionLocked) return;
        var delta = Transform.Position - _handleStart;
        foreach (var (target, start) in _moved)
            if (!target.Node.IsDestroyed) target.Position = start + delta;
    }

    protected internal override void OnEnabled() => Editor.Add(this);

    protected internal override void OnDisabled() => Editor.Remove(this);
}
