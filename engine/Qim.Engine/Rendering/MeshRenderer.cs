using Qim.Engine.Mathematics;

namespace Qim.Engine.Rendering;

/// <summary>
/// Draws the mesh of its node's <see cref="MeshFilter"/> with its materials. A scene file can give it a material of
/// a named shader and colour through <see cref="ShaderName"/> and <see cref="Color"/>; materials set in code take
/// precedence.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>Shader of the material made at creation when none was set; empty for none.</summary>
    public string ShaderName = "";

    public Color4 Color = Color4.White;

    public override Mesh? SourceMesh => GetComponent<MeshFilter>()?.Mesh;

    /// <summary>The mesh's bounds carried into world space (the box around its transformed corners).</summary>
    public override Box3 Bounds
    {
        get
        {
            var matrix = Transform.LocalToWorld;
            if (SourceMesh is not { } mesh) return new Box3(matrix.MultiplyPoint3x4(Vec3.Zero), Vec3.Zero);
            return mesh.Bounds.Transformed(matrix);
        }
    }

    protected internal override void OnCreated()
    {
        if (MaterialCount == 0 && ShaderName.Length > 0)
            SharedMaterial = new Material(ShaderLibrary.Of(World).Find(ShaderName)) { Color = Color };
    }
}
