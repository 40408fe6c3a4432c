using Qim.Engine.Scenes;

namespace Qim.Engine.Rendering;

/// <summary>
/// Holds the mesh its node's <see cref="MeshRenderer"/> draws. A scene file can name a built-in shape in
/// <see cref="Shape"/> ("Cube", "Sphere" or "Quad"); a mesh set in code takes precedence.
/// </summary>
public sealed class MeshFilter : Component
{
    private Mesh? _mesh;

    /// <summary>Built-in shape made when no mesh was set.</summary>
    public string Shape = "";

    public Mesh? Mesh
    {
        get
        {
            if (_mesh is null && Shape.Length > 0) _mesh = MakeShape(Shape);
            return _mesh;
        }
        set => _mesh = value;
    }

    private Mesh MakeShape(string shape) => shape.ToLowerInvariant() switch
    {
        "cube" => MeshShapes.Cube(),
        "sphere" => MeshShapes.Sphere(),
        "quad" => MeshShapes.Quad(),
        _ => throw new InvalidOperationException($"{Node.Path}: '{shape}' is no built-in shape (Cube, Sphere or Quad)"),
    };
}
