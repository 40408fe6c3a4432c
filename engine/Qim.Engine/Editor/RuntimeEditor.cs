using Qim.Engine.Frames;
using Qim.Engine.Input;
using Qim.Engine.Mathematics;
using Qim.Engine.Physics;
using Qim.Engine.Rendering;
using Qim.Engine.Scenes;

namespace Qim.Engine.Editor;

/// <summary>
/// The run-time scene editor of one world: selection, pointer, tool state, colours, and the drag loop of its handles.
/// Each frame, after the UI has taken its pointer events, a press of the editor's pointer asks every enabled handle
/// for a hit and starts a drag on the nearest one that answers with an axis; while the pointer stays held the handle
/// is dragged, and its release drops it. Main thread only.
/// </summary>
public sealed class RuntimeEditor
{
    /// <summary>The layer of the editor's own hit-test colliders, which the scene's cameras need not draw.</summary>
    public const int DefaultRaycastLayer = 31;

    private readonly World _world;
    private readonly List<EditorHandle> _handles = [];
    private EditorHandle? _dragging;

    private RuntimeEditor(World world)
    {
        _world = world;
        Pointer = new EditorPointer(InputState.Of(world));
        ShaderLibrary.Of(world).AddSource(new EditorShaders());
        world.AddFrameHook(FramePhase.PointerEvents, Update);
    }

    public static RuntimeEditor Of(World world) => world.GetOrAddService(static w => new RuntimeEditor(w));

    public EditorSelection Selection { get; } = new();

    public EditorPointer Pointer { get; }

    public EditorToolState Tools { get; } = new();

    public HandleColors Colors { get; } = new();

    /// <summary>The camera the editor works through; the world's main camera when none is set.</summary>
    public Camera? Camera
    {
        get => field is { IsDestroyed: false } ? field : RenderSystem.Of(_world).MainCamera;
        set;
    }

    public int RaycastLayer { get; set; } = DefaultRaycastLayer;

    /// <summary>A press that no handle takes selects the exposed object under the pointer, or clears the selection.</summary>
    public bool PickOnPress { get; set; } = true;

    /// <summary>Layers a pick sees: every layer but the editor's own.</summary>
    public int PickLayers => ~(1 << RaycastLayer);

    /// <summary>Raised when a press selected an object (or cleared the selection, with null).</summary>
    public event Action<Node?>? Picked;

    /// <summary>The handle being dragged, or null.</summary>
    public EditorHandle? Dragging => _dragging;

    /// <summary>The pointer's ray through <see cref="Camera"/>; a ray along +z from the origin without a camera.</summary>
    public Ray3 PointerRay => Camera is { } c ? Pointer.RayFrom(c) : new Ray3(Vec3.Zero, Vec3.Forward);

    internal void Add(EditorHandle handle)
    {
        if (!_handles.Contains(handle)) _handles.Add(handle);
    }

    internal void Remove(EditorHandle handle)
    {
        _handles.Remove(handle);
        if (_dragging == handle) _dragging = null;
    }

    private void Update()
    {
        Pointer.Update();
        if (_dragging is { } dragging)
        {
            if (Pointer.IsHeld)
            {
                dragging.Drag();
            }
            else
            {
                _dragging = null;
                dragging.Drop();
            }
            return;
        }
        if (!Pointer.Pressed) return;

        var ray = PointerRay;
        EditorHandle? best = null;
        var bestAxis = HandleAxis.None;
        var bestDistance = float.PositiveInfinity;
        foreach (var handle in _handles.ToArray())
        {
            if (!handle.IsActiveAndEnabled) continue;
            var axis = handle.HitTest(ray, out var distance);
            if (axis != HandleAxis.None && distance < bestDistance)
            {
                best = handle;
                bestAxis = axis;
                bestDistance = distance;
            }
        }
        if (best is not null)
        {
            best.SelectedAxis = bestAxis;
            if (best.BeginDrag()) _dragging = best;
            return;
        }
        if (PickOnPress) Pick(ray);
    }

    private void Pick(Ray3 ray)
    {
        Node? picked = null;
        if (PhysicsScene.Of(_world).Raycast(ray, out var hit, 300f, PickLayers, TriggerQuery.Ignore))
            picked = hit.Collider!.GetComponentInParent<ExposeToEditor>()?.Node;
        if (picked is null) Selection.Clear();
        else if (Selection.First?.Node != picked) Selection.Select(picked);
        Picked?.Invoke(picked);
    }
}
