using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;
using Qim.Engine.Scenes;

namespace Qim.Engine.Editor;

/// <summary>
/// A display of the editor drawn with lines. The framework owns the line material and asks the gizmo to record its
/// drawing for the editor's camera once per frame (and at once through <see cref="Refresh"/>); the recording is shown
/// by a line mesh on a child object kept on the editor's layer.
/// </summary>
public abstract class EditorGizmo : Component
{
    private Node? _lines;
    private Mesh? _mesh;

    /// <summary>Colour of the lines.</summary>
    public Color4 LineColor = new(1f, 1f, 1f, 0.8f);

    /// <summary>The lines last recorded.</summary>
    public GizmoDrawing Drawing { get; } = new();

    /// <summary>The camera the drawing is recorded for; null when the editor has none.</summary>
    public Camera? Camera => RuntimeEditor.Of(World).Camera;

    public Material? LineMaterial { get; private set; }

    /// <summary>Gizmos are display only unless a derived one says otherwise.</summary>
    public virtual bool HitTest(Ray3 ray, out float distance)
    {
        distance = float.PositiveInfinity;
        return false;
    }

    /// <summary>Records the drawing again now, when there is a camera.</summary>
    public void Refresh()
    {
        if (Camera is { } camera) RecordFor(camera);
    }

    /// <summary>Records the lines for <paramref name="camera"/> into <paramref name="drawing"/> (cleared, colour set).</summary>
    protected abstract void Record(GizmoDrawing drawing, Camera camera);

    protected internal override void OnCreated()
    {
        RuntimeEditor.Of(World);
        LineMaterial = new Material(EditorShaders.Lines) { Name = "gizmo lines" };
        _lines = new Node(Node.Name + " lines", Node.Scene!) { Layer = RuntimeEditor.Of(World).RaycastLayer };
        _lines.AddComponent<MeshFilter>().Mesh = _mesh = new Mesh("gizmo lines");
        _lines.AddComponent<MeshRenderer>().SharedMaterial = LineMaterial;
    }

    protected internal override void OnEnabled() => _lines?.SetActive(true);

    protected internal override void OnDisabled()
    {
        if (_lines is { IsDestroyed: false }) _lines.SetActive(false);
    }

    protected internal override void OnLateFrame() => Refresh();

    protected internal override void OnDestroyed()
    {
        if (_lines is { IsDestroyed: false }) _lines.Destroy();
    }

    private void RecordFor(Camera camera)
    {
        Drawing.Clear();
        Drawing.Color = LineColor;
        Record(Drawing, camera);
        if (_mesh is not null) Drawing.WriteTo(_mesh);
    }
}
