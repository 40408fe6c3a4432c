using Qim.Engine.Editor;
using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;

namespace Qim;

/// <summary>
/// A wire wedge column for the game code: a slice of <c>angle</c> degrees about forward (+z), of radius <c>radius</c>
/// and height <c>height</c>, centred on <c>center</c> in the object's space. The column keeps the world orientation;
/// the object's rotation and scale only move where the centre lands. Display only.
/// </summary>
public sealed class SectorColumnsGizmo : EditorGizmo
{
    private Vec3 center;
    private float radius;
    private float height;
    private float angle;
    private Mesh? mesh;
    private bool isDirty = true;

    /// <summary>The straight edges: both radial edges of top and bottom, the axis and the two outer verticals.</summary>
    internal Mesh? EdgeMesh => mesh;

    protected override void OnCreated()
    {
        base.OnCreated();
        mesh = new Mesh("sector column");
        Rebuild();
        mesh.SetIndices([0, 1, 0, 2, 0, 3, 3, 4, 3, 5, 2, 5, 1, 4], MeshTopology.Lines);
    }

    public void SetData(Vec3 c, float r, float h, float a)
    {
        center = c;
        radius = r;
        height = h;
        angle = a;
        isDirty = true;
        Refresh();
    }

    protected override void Record(GizmoDrawing drawing, Camera camera)
    {
        if (isDirty) Rebuild();
        var p = Transform.TransformPoint(center);
        var arc = GizmoDrawing.Arc(radius, 64, 0f, angle * MathF.PI / 180f);
        // The arc routine draws in the x-y plane; laid flat and turned so that it joins the slice's radial edges.
        var turn = Quat.AngleAxis(-90f - angle * 0.5f, Vec3.Up) * Quat.AngleAxis(-90f, Vec3.Right);
        var up = Vec3.Up * (height * 0.5f);
        drawing.Strip(arc, Mat4.TRS(p + up, turn, Vec3.One));
        drawing.Strip(arc, Mat4.TRS(p - up, turn, Vec3.One));
        drawing.Mesh(mesh!, Mat4.Translate(p));
    }

    private void Rebuild()
    {
        var h2 = height * 0.5f;
        var t = angle / 180f * 3.1415927f * 0.5f;
        float s = radius * MathF.Sin(t), c = radius * MathF.Cos(t);
        var vertices = mesh!.VertexCount == 6 ? mesh.Vertices : new Vec3[6];
        vertices[0] = new Vec3(0f, h2, 0f);
        vertices[1] = new Vec3(s, h2, c);
        vertices[2] = new Vec3(-s, h2, c);
        vertices[3] = new Vec3(0f, -h2, 0f);
        vertices[4] = new Vec3(s, -h2, c);
        vertices[5] = new Vec3(-s, -h2, c);
        var normals = mesh.Normals.Length == 6 ? mesh.Normals : new Vec3[6];
        for (var i = 0; i < 6; i++) normals[i] = i < 3 ? Vec3.Up : Vec3.Down;
        mesh.Vertices = vertices;
        mesh.Normals = normals;
        isDirty = false;
    }
}
