namespace Qim.Engine.Rendering;

/// <summary>How a sub-mesh's indices are read.</summary>
public enum MeshTopology
{
    /// <summary>Every three indices make a triangle, clockwise when seen from the front (the left-handed frame's winding).</summary>
    Triangles = 0,
    /// <summary>Every two indices make a line segment.</summary>
    Lines = 1,
}
