using System.Globalization;
using Qim.Engine.Editor;
using Qim.Engine.Input;
using Qim.Engine.Logging;
using Qim.Engine.Mathematics;
using Qim.Engine.Scenes;
using Qim.Engine.UI;

namespace Qim.Player.Demos;

/// <summary>
/// The editor's edit mode as a demo: click an object to select it, drag it over the others (it rests on the face it is
/// over, on the grid when snapping), turn it on the rings in rotate mode, pinch and turn it with two fingers (with a
/// mouse: hold Ctrl while dragging). Keys: M move, R rotate, G grid snap, Esc deselect.
/// </summary>
public sealed class EditorDemo : Component
{
    public MulTouchHandler? Touch;
    public SelectDragHandle? DragHandle;
    public RotationHandle? RotateHandle;
    public BoxGizmo? SelectionBox;
    public Node? Marker;
    public Label? Status;

    /// <summary>Grid of the snapping, in world units.</summary>
    public float Grid = 0.5f;

    private RuntimeEditor Editor => RuntimeEditor.Of(World);

    private bool _rotating;

    protected override void OnFirstFrame()
    {
        var editor = Editor;
        editor.Pointer.Fingers = Touch;
        editor.Picked += picked => Log.Info($"[EditorDemo] selected {picked?.Name ?? "nothing"}");
        if (DragHandle is not null)
        {
            DragHandle.SizeOfGrid = Grid;
            DragHandle.DragHandleDropped += _ => Dropped();
        }
        if (RotateHandle is not null)
        {
            RotateHandle.AngleGrid = 15f;
            RotateHandle.DragHandleDropped += _ => Turned();
        }
        if (Touch is not null) Touch.OnFingerAdded += OnFingers;
        if (Marker is not null)
        {
            Marker.GetComponent<SectorColumnsGizmo>()?.SetData(Vec3.Zero, 1.6f, 1f, 90f);
            if (Marker.GetComponent<QimSphereGizmo>() is { } sphere)
            {
                sphere.Target = Marker.Transform;
                sphere.SetData(new Vec3(0f, 0.5f, 0f), 0.9f);
            }
        }
        SetMode(rotating: false);
    }

    protected override void OnFrame()
    {
        var input = InputState.Of(World);
        if (input.KeyPressedThisFrame(Key.M)) SetMode(rotating: false);
        if (input.KeyPressedThisFrame(Key.R)) SetMode(rotating: true);
        if (input.KeyPressedThisFrame(Key.G) && DragHandle is not null) DragHandle.SnapToGrid = !DragHandle.SnapToGrid;
        if (input.KeyPressedThisFrame(Key.Escape)) Editor.Selection.Clear();
    }

    protected override void OnLateFrame()
    {
        var first = Editor.Selection.First;
        if (SelectionBox is not null)
        {
            SelectionBox.Node.SetActive(first is not null);
            if (first is not null)
            {
                var box = first.Node.GetComponent<QimBoundingBox>() ?? first.Node.AddComponent<QimBoundingBox>();
                box.Cal(false);
                SelectionBox.Transform.SetPositionAndRotation(first.Position, first.Rotation);
                SelectionBox.Center = first.Rotation.Inverse * (box.Center - first.Position);
                SelectionBox.Size = box.Size;
            }
        }
        if (Status is not null)
            Status.Text = $"{(_rotating ? "Rotate" : "Move")} · grid snap {(DragHandle?.SnapToGrid == true ? "on" : "off")} · " +
                $"selected: {first?.Node.Name ?? "nothing"}    (click to select, drag to move; M move, R rotate, G snap, Ctrl+drag pinch)";
    }

    private void SetMode(bool rotating)
    {
        _rotating = rotating;
        if (DragHandle is not null) DragHandle.Enabled = !rotating;
        if (RotateHandle is not null) RotateHandle.Enabled = rotating;
    }

    private void Dropped()
    {
        if (Editor.Selection.First is not { } t) return;
        var p = t.Position;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"[EditorDemo] dropped {t.Node.Name} at ({p.X:0.00}, {p.Y:0.00}, {p.Z:0.00})"));
    }

    private void Turned()
    {
        if (Editor.Selection.First is not { } t) return;
        var e = t.EulerAngles;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"[EditorDemo] turned {t.Node.Name} to ({e.X:0}, {e.Y:0}, {e.Z:0})"));
    }

    private void OnFingers(int count, MulTouchHandler handler)
    {
        if (count != 2) return;
        var pinch = handler.GetFingerCombination([0, 1]);
        pinch.OnChange += (gesture, _) =>
        {
            if (Editor.Selection.First is not { } t || !float.IsFinite(gesture.SizeDelta) || gesture.SizeDelta <= 0f) return;
            t.LocalScale *= Math.Clamp(gesture.SizeDelta, 0.5f, 2f);
            t.Rotation = Quat.AngleAxis(-gesture.AngleDelta, Vec3.Up) * t.Rotation;
        };
    }
}
